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

    public Vector2 WorldToScreen(Vector3 world) => Mapping().ToScreen(world.X, world.Y);

    /// <summary>The mapping as it stands, read once for drawing many points (particles, trails).</summary>
    public WorldToScreenMapping Mapping() =>
        new(Camera.transform.position, PixelsPerUnit, ScreenWidth / 2f, ScreenHeight / 2f, Shake);
}

/// <summary>World units to logical screen pixels for one camera position, scale and shake.</summary>
public readonly struct WorldToScreenMapping(Vector3 camera, float pixelsPerUnit, float halfWidth, float halfHeight, Vector2 shake)
{
    public Vector2 ToScreen(float x, float y) =>
        new(halfWidth + (x - camera.X) * pixelsPerUnit + shake.X, halfHeight - (y - camera.Y) * pixelsPerUnit + shake.Y);
}
