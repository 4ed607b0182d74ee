/*
 * Subtracts the radius from the distance to the centre, giving 0 on the rim and -r at the centre.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

public readonly struct CircleShape(float cx, float cy, float r) : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public ShapeBounds Bounds => new(cx - r, cy - r, cx + r, cy + r);
}
