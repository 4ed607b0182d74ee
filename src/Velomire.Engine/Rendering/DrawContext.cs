using System.Numerics;

namespace Velomire.Engine;

/// <summary>The renderer plus the mapping from world units to logical screen pixels for one frame.</summary>
public sealed class DrawContext
{
    public required IRenderer Renderer { get; init; }
    public required Camera Camera { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }
    /// <summary>Extra shake offset in pixels (haptics feedback on the desktop).</summary>
    public Vector2 Shake { get; init; }

    /// <summary>Pixels per world unit on this screen.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * Camera.orthographicSize);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.transform.position;
        var ppu = PixelsPerUnit;
        return new Vector2(ScreenWidth / 2f + (world.X - cam.X) * ppu + Shake.X, ScreenHeight / 2f - (world.Y - cam.Y) * ppu + Shake.Y);
    }
}
