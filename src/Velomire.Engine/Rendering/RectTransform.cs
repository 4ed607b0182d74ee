using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// A layout rectangle on a world object. It draws nothing and moves nothing: its owner decides
/// the unit of <see cref="sizeDelta"/> and what follows the size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta { get; set; } = new(1, 1);
}
