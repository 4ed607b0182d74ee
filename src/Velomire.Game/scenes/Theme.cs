using Velomire.Engine;

namespace Velomire.Game.Scenes;

/// <summary>The colours and sizes every screen shares.</summary>
public static class Theme
{
    public static readonly Color Ink = Hex("#1E2140");
    public static readonly Color InkSoft = Hex("#4A4F7A");
    public static readonly Color Paper = Hex("#FFFFFF");
    // Deep enough that the white labels of the buttons read on it (3.8:1).
    public static readonly Color Accent = Hex("#E0553A");
    public static readonly Color AccentDark = Hex("#C2452B");
    /// <summary>The accent as text on white cards: deep enough to read.</summary>
    public static readonly Color AccentText = Hex("#B3371A");
    public static readonly Color Teal = Hex("#1E9C91");
    /// <summary>The bright teal, for text and marks on dark grounds.</summary>
    public static readonly Color TealLight = Hex("#2EC4B6");
    public static readonly Color Violet = Hex("#7B61FF");
    public static readonly Color Gold = Hex("#FFC83D");
    public static readonly Color Danger = Hex("#FF4D6D");
    public static readonly Color Dim = new(0.07f, 0.08f, 0.18f, 0.62f);
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color ScreenTop = Hex("#6C63FF");
    public static readonly Color ScreenBottom = Hex("#3A2F8F");

    /// <summary>Ink or white, whichever reads better on <paramref name="face"/>.</summary>
    public static Color ReadableOn(Color face) => Luminance(face) > 0.18 ? Ink : Paper;

    /// <summary>Relative luminance of an sRGB colour, as contrast ratios use it.</summary>
    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    public static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.White;
}
