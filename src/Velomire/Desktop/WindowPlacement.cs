using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// The window's size and full-screen state, remembered in the preference store between runs.
/// A stored size is only a wish: it is kept within the monitor and above the smallest size.
/// </summary>
public static class WindowPlacement
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullscreenKey = "windowFullscreen";

    /// <summary>The stored windowed size, or null when none (or a damaged one) is stored.</summary>
    public static (int Width, int Height)? StoredSize(PreferenceStore prefs)
    {
        var w = prefs.GetInt(WidthKey, 0);
        var h = prefs.GetInt(HeightKey, 0);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    public static bool StoredFullscreen(PreferenceStore prefs) => prefs.GetInt(FullscreenKey, 0) == 1;

    /// <summary>A size that fits the monitor (with room for the title bar) and is not below the minimum.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        if (monitorWidth > 0) width = Math.Min(width, monitorWidth);
        if (monitorHeight > 0) height = Math.Min(height, (int)(monitorHeight * 0.95f));
        return (Math.Max(width, minWidth), Math.Max(height, minHeight));
    }

    /// <summary>Writes only what changed, so a run that never touched the window writes nothing.</summary>
    public static void Save(PreferenceStore prefs, int width, int height, bool fullscreen)
    {
        if (width > 0 && height > 0)
        {
            if (prefs.GetInt(WidthKey, 0) != width) prefs.SetInt(WidthKey, width);
            if (prefs.GetInt(HeightKey, 0) != height) prefs.SetInt(HeightKey, height);
        }
        if (StoredFullscreen(prefs) != fullscreen) prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }
}
