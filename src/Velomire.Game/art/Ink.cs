/*
 * Turns text or HSV values into colours and blends, lightens, darkens or scales them, holding no
 * state, so calls can come per pixel and in any order. Mix clamps t and Scale clamps the channels,
 * while Lighter and Darker use t as given.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Colour helpers for the art code.</summary>
public static class Ink
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA"; a bad text is a programming error here, so it throws.</summary>
    [MethodImpl(Hot)]
    public static Color Hex(string html, float alpha = 1)
    {
        if (!Color.TryParseHtml(html, out var c)) throw new ArgumentException($"not a colour: {html}", nameof(html));
        // Seven characters means the text has no alpha digits, so the parameter applies; otherwise
        // the alpha in the text wins.
        return html.Length == 7 ? c.WithAlpha(alpha) : c;
    }

    [MethodImpl(Hot)]
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));
    [MethodImpl(Hot)]
    public static Color Lighter(Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
    [MethodImpl(Hot)]
    public static Color Darker(Color c, float t) => new(c.r * (1 - t), c.g * (1 - t), c.b * (1 - t), c.a);
    [MethodImpl(Hot)]
    public static Color Scale(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    /// <summary>Hue in turns (0..1), saturation and value in 0..1.</summary>
    [MethodImpl(Hot)]
    public static Color Hsv(float h, float s, float v, float a = 1)
    {
        // The double remainder wraps negative hues too: -0.25 becomes 0.75, then 4.5, which is
        // sector 4 with f at 0.5.
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)h; var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    [MethodImpl(Hot)]
    public static float SmoothStep(float e0, float e1, float x)
    {
        // The edges must differ, but e0 may exceed e1 for a falling curve: (0.28, 0, 0.07) gives t
        // 0.75 and returns 0.84.
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
