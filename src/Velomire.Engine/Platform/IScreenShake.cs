using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// The current camera shake, in logical screen pixels. The game registers one as a host service;
/// the window adds its offset to the world each frame it draws.
/// </summary>
public interface IScreenShake
{
    Vector2 Offset { get; }
}
