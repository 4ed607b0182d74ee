namespace Velomire.Desktop;

/// <summary>
/// The off-screen canvas sized to the real pixels the letterboxed picture covers (window points
/// times the display's scale, 125 % to 200 % on high-DPI screens), times the supersampling factor
/// that smooths shape edges when the canvas is scaled down. So the picture stays sharp at any
/// window size and display scale, and the canvas never outgrows what a GPU texture may be.
/// </summary>
public readonly record struct CanvasSize(int Width, int Height, float Scale)
{
    public const int MaxSide = 4096;
    /// <summary>Below this the canvas would be coarser than the logical screen's own half pixels.</summary>
    public const float MinScale = 0.5f;

    public static CanvasSize For(Letterbox box, float dpiScale, int supersample)
    {
        var dpi = float.IsFinite(dpiScale) && dpiScale > 0 ? dpiScale : 1f;
        var pixels = box.Scale * dpi;
        var scale = pixels * Math.Max(1, supersample);
        var side = Math.Max(box.LogicalWidth, box.LogicalHeight);
        scale = Math.Clamp(scale, MinScale, MaxSide / (float)Math.Max(1, side));
        // Whole pixels, and the scale taken back from them so both axes agree with the texture.
        var h = Math.Max(1, (int)MathF.Round(box.LogicalHeight * scale));
        scale = h / (float)box.LogicalHeight;
        var w = Math.Max(1, (int)MathF.Round(box.LogicalWidth * scale));
        return new CanvasSize(w, h, scale);
    }

    /// <summary>Font atlas size for this canvas: large enough that big titles are not magnified, in steps so a resize rarely rebakes.</summary>
    public int FontPixels => Math.Clamp((int)MathF.Round(40 * Scale / 16f) * 16, 64, 192);
}
