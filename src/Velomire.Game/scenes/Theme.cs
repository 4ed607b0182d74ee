using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The colours and sizes every screen shares.</summary>
public static class Theme
{
    public static readonly Color Ink = Hex("#1E2140");
    public static readonly Color InkSoft = Hex("#4A4F7A");
    public static readonly Color Paper = Hex("#FFFFFF");
    public static readonly Color Accent = Hex("#FF7A59");
    public static readonly Color AccentDark = Hex("#E0553A");
    /// <summary>The accent as text on white cards: deep enough to read.</summary>
    public static readonly Color AccentText = Hex("#C8401F");
    public static readonly Color Teal = Hex("#2EC4B6");
    public static readonly Color Violet = Hex("#7B61FF");
    public static readonly Color Gold = Hex("#FFC83D");
    public static readonly Color Danger = Hex("#FF4D6D");
    public static readonly Color Dim = new(0.07f, 0.08f, 0.18f, 0.62f);
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color ScreenTop = Hex("#6C63FF");
    public static readonly Color ScreenBottom = Hex("#3A2F8F");

    public static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.White;
}
