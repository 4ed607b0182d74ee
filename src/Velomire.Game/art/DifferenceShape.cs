using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Shape A with shape B cut out of it.</summary>
public readonly struct DifferenceShape<TA, TB>(TA a, TB b) : IShape where TA : struct, IShape where TB : struct, IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public ShapeBounds Bounds => a.Bounds;
}
