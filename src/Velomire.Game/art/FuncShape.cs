using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>A shape given by any distance function, for one-off outlines.</summary>
public readonly struct FuncShape(Func<float, float, float> distance, ShapeBounds bounds) : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y) => distance(x, y);
    public ShapeBounds Bounds => bounds;
}
