/*
 * Holds an immutable colour and derives new ones by blending, scaling bytes or parsing hex text;
 * the arithmetic never clamps, so channels can leave 0..1 when the inputs do.
 */
namespace Velomire.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is blended like the other channels, and a t outside 0..1 extrapolates past the end
    /// colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary><paramref name="top"/> laid over an opaque <paramref name="below"/> by its alpha; opaque.</summary>
    public static Color Over(Color below, Color top) => new(
        below.r + (top.r - below.r) * top.a, below.g + (top.g - below.g) * top.a, below.b + (top.b - below.b) * top.a, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" (alpha 1) or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // On failure the caller gets alpha 0 too, because default bypasses the constructor's alpha
        // of 1.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber,
                System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        // Appends a full alpha byte so both lengths unpack alike: "#FF8000" becomes 0xFF8000FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
