using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>A gradient by distance from a centre, optionally squashed into an ellipse.</summary>
public readonly struct RadialPaint(float cx, float cy, float rx, float ry, Gradient g) : IPaint
{
    public RadialPaint(float cx, float cy, float r, Gradient g) : this(cx, cy, r, r, g) { }

    [MethodImpl(Hot)]
    public Color At(float x, float y)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        return g.Eval(MathF.Sqrt(u * u + v * v));
    }
}
