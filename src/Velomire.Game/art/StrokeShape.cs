using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>The outline of another shape, <c>width</c> pixels wide, centred on its edge.</summary>
public readonly struct StrokeShape<T>(T inner, float width) : IShape where T : struct, IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;
    public ShapeBounds Bounds => inner.Bounds.Grow(width / 2);
}
