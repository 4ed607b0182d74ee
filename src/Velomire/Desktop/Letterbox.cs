using System.Numerics;

namespace Velomire.Desktop;

/// <summary>
/// Where the fixed logical screen sits in the window: scaled to fit, centred, bars on the other
/// axis. Maps window pixels (origin top-left) to the engine's screen pixels (origin bottom-left, y up).
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int LogicalWidth, int LogicalHeight)
{
    public float Width => LogicalWidth * Scale;
    public float Height => LogicalHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        // A minimised window reports 0 × 0; keep a usable mapping instead of dividing by zero.
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 1, logicalWidth, logicalHeight);
        var scale = MathF.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        // Whole-pixel offsets keep the blit from smearing by half a pixel.
        var ox = MathF.Floor((windowWidth - logicalWidth * scale) / 2);
        var oy = MathF.Floor((windowHeight - logicalHeight * scale) / 2);
        return new Letterbox(ox, oy, scale, logicalWidth, logicalHeight);
    }

    /// <summary>A window point as a logical screen point, origin bottom-left; points in the bars fall outside 0..size.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var x = (window.X - OffsetX) / Scale;
        var yDown = (window.Y - OffsetY) / Scale;
        return new Vector2(x, LogicalHeight - yDown);
    }

    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;
}
