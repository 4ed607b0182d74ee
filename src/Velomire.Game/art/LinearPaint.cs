/*
 * Projects each point onto the gradient's axis and looks up the colour there.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>A gradient from (x0, y0) to (x1, y1), held flat beyond both ends.</summary>
public readonly struct LinearPaint : IPaint
{
    private readonly Gradient _g;
    private readonly float _x0, _y0, _dx, _dy;

    public LinearPaint(float x0, float y0, float x1, float y1, Gradient g)
    {
        _g = g; _x0 = x0; _y0 = y0;
        var len2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        // Coincident ends would divide by zero; this gives position 0 everywhere.
        if (len2 < 1e-9f) len2 = 1;
        // Dividing by the squared length makes 0 the start and 1 the end.
        _dx = (x1 - x0) / len2; _dy = (y1 - y0) / len2;
    }

    [MethodImpl(Hot)]
    public Color At(float x, float y) => _g.Eval((x - _x0) * _dx + (y - _y0) * _dy);
}
