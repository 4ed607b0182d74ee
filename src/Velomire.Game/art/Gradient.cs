/*
 * Keeps stop positions and colours in two parallel arrays and blends the two stops around a
 * position; outside the stops the end colours hold. Eval searches forwards and nothing sorts the
 * stops, so callers must give them in ascending order.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Colour stops along 0..1; evenly spaced when built from colours alone.</summary>
public sealed class Gradient
{
    private readonly float[] _t;
    private readonly Color[] _c;

    public Gradient(params Color[] colors)
    {
        if (colors.Length == 0) throw new ArgumentException("a gradient needs a colour", nameof(colors));
        _c = colors;
        _t = new float[colors.Length];
        // Three colours land at 0, 0.5 and 1; a single colour is put at 0, avoiding a division by
        // zero.
        for (var i = 0; i < colors.Length; i++) _t[i] = colors.Length == 1 ? 0 : i / (float)(colors.Length - 1);
    }

    public Gradient(params (float t, Color c)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a stop", nameof(stops));
        _t = stops.Select(s => s.t).ToArray();
        _c = stops.Select(s => s.c).ToArray();
    }

    [MethodImpl(Hot)]
    public Color Eval(float t)
    {
        if (t <= _t[0]) return _c[0];
        var n = _t.Length - 1;
        if (t >= _t[n]) return _c[n];
        var i = 1;
        while (_t[i] < t) i++;
        var span = _t[i] - _t[i - 1];
        return Color.Lerp(_c[i - 1], _c[i], span <= 0 ? 1 : (t - _t[i - 1]) / span);
    }
}
