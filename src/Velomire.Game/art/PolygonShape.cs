/*
 * Measures how far a point lies from a polygon's edge, negative inside and positive outside, which
 * lets StrokeShape and RotatedShape build on it. The constructor takes the corners and works out
 * their box once; Distance then walks the closed outline for each query. Star and Regular only
 * compute corners and hand them to the constructor, so its minimum of three applies to them too.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>A simple (non-crossing) polygon, points in either winding order.</summary>
public readonly struct PolygonShape : IShape
{
    private readonly Vector2[] _p;
    private readonly ShapeBounds _bounds;

    public PolygonShape(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
        // The array is kept, not copied: changing it later would move the outline but not the
        // bounds.
        _p = points;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in points) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
        _bounds = new ShapeBounds(x0, y0, x1, y1);
    }

    public ShapeBounds Bounds => _bounds;

    [MethodImpl(Hot)]
    public float Distance(float x, float y)
    {
        var v = _p;
        var d = float.MaxValue;
        var inside = false;
        // j trails i by one corner and starts at the last, which closes the outline.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = x - v[i].X, wy = y - v[i].Y;
            var len2 = ex * ex + ey * ey;
            // Nearest point along the edge, held between its ends; an edge of almost no length
            // counts as its corner, avoiding a division by zero.
            var t = len2 <= 1e-9f ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0, 1);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Each edge crossed to the right of the point flips the side. In the square (0,0) to
            // (4,4), point (1,2) crosses only x = 4, so it is inside, at distance -1. Level edges
            // fail the first test and never reach the division.
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static PolygonShape Star(float cx, float cy, float outer, float inner, int points, float rotation = 0)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Y grows downwards, so -π/2 points up; five tips give ten corners 36 degrees apart,
            // outer and inner in turn.
            var a = -MathF.PI / 2 + rotation + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new PolygonShape(pts);
    }

    /// <summary>A regular polygon, the first corner pointing up.</summary>
    public static PolygonShape Regular(float cx, float cy, float r, int sides, float rotation = 0)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = -MathF.PI / 2 + rotation + i * MathF.Tau / sides;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new PolygonShape(pts);
    }
}
