using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>
/// Draws lit spheres: the surface is a colour function of the unit normal (x right, y up,
/// z towards the viewer, after the design's own tilt), lit per pixel and supersampled.
/// </summary>
internal static class BallKit
{
    public const int Size = 96;
    public const int Super = 2;
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.55f, 0.65f, 0.75f));

    /// <summary>A rotation from yaw/pitch/roll in degrees, so each design can show its pattern at a pleasing angle.</summary>
    [MethodImpl(Hot)]
    public static Matrix4x4 Tilt(float yaw, float pitch, float roll = 0) =>
        Matrix4x4.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);

    [MethodImpl(Hot)]
    public static Sprite Sphere(string name, Func<Vector3, Color> surface, SphereLight light, Matrix4x4 tilt, float outline = 0.3f)
        => Render(name, surface, light, tilt, outline).ToSprite(name);

    [MethodImpl(Hot)]
    public static Canvas Render(string name, Func<Vector3, Color> surface, SphereLight light, Matrix4x4 tilt, float outline = 0.3f)
    {
        var n = Size * Super;
        var c = new Canvas(n, n);
        float cx = n / 2f, cy = n / 2f, r = n / 2f - 1.5f * Super;
        var half = Vector3.Normalize(LightDir + Vector3.UnitZ);
        c.Fill(new CircleShape(cx, cy, r), new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var nx = (x - cx) / r; var ny = -(y - cy) / r;
            var d2 = nx * nx + ny * ny;
            if (d2 > 1) { var k = 1 / MathF.Sqrt(d2); nx *= k; ny *= k; d2 = 1; }
            var nrm = new Vector3(nx, ny, MathF.Sqrt(1 - d2));
            var local = Vector3.TransformNormal(nrm, tilt);
            var baseCol = surface(local);
            return Shade(baseCol, nrm, half, light);
        }));
        if (outline > 0) c.Fill(new StrokeShape<CircleShape>(new CircleShape(cx, cy, r - 0.5f * Super), 1.6f * Super), new Color(0.05f, 0.04f, 0.1f, outline));
        return c.Downsample(Super);
    }

    [MethodImpl(Hot)]
    public static Color Shade(Color baseCol, Vector3 nrm, Vector3 half, SphereLight light)
    {
        var diff = MathF.Max(0, Vector3.Dot(nrm, LightDir));
        var lit = light.Ambient + light.Diffuse * diff;
        var shine = light.Specular * MathF.Pow(MathF.Max(0, Vector3.Dot(nrm, half)), light.Shininess);
        var rim = light.Rim * MathF.Pow(1 - nrm.Z, 3) * MathF.Max(0, 0.4f - nrm.Y * 0.6f + 0.3f);
        return new Color(
            MathF.Min(1, baseCol.r * lit + shine + rim * 0.8f),
            MathF.Min(1, baseCol.g * lit + shine + rim * 0.85f),
            MathF.Min(1, baseCol.b * lit + shine + rim),
            baseCol.a);
    }

    /// <summary>
    /// Coordinates of a sphere point on the tangent plane at <paramref name="centre"/> (unit
    /// vector), for drawing flat marks (numbers, faces) onto the ball. Points on the far side get NaN.
    /// </summary>
    [MethodImpl(Hot)]
    public static Vector2 Decal(Vector3 p, Vector3 centre, Vector3 up)
    {
        var d = Vector3.Dot(p, centre);
        if (d <= 0.05f) return new Vector2(float.NaN, float.NaN);
        var right = Vector3.Normalize(Vector3.Cross(up, centre));
        var trueUp = Vector3.Cross(centre, right);
        return new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, trueUp));
    }

    /// <summary>Smooth 0..1 step across an edge at distance 0, <paramref name="w"/> wide: antialiasing inside patterns.</summary>
    [MethodImpl(Hot)]
    public static float Edge(float d, float w = 0.012f) => Math.Clamp(0.5f - d / w, 0, 1);

    /// <summary>Unit vectors spread evenly over the sphere.</summary>
    [MethodImpl(Hot)]
    public static Vector3[] Fibonacci(int count)
    {
        var pts = new Vector3[count];
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (var i = 0; i < count; i++)
        {
            var y = 1 - (i + 0.5f) / count * 2;
            var rr = MathF.Sqrt(1 - y * y);
            var a = golden * i;
            pts[i] = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
        }
        return pts;
    }

    /// <summary>The seam of a tennis ball or baseball, as points on the unit sphere.</summary>
    [MethodImpl(Hot)]
    public static Vector3[] SeamCurve(int count)
    {
        var pts = new Vector3[count];
        const float a = 0.72f, b = 0.28f;
        for (var i = 0; i < count; i++)
        {
            var t = i * MathF.Tau / count;
            var v = new Vector3(a * MathF.Cos(t) + b * MathF.Cos(3 * t), a * MathF.Sin(t) - b * MathF.Sin(3 * t), 2 * MathF.Sqrt(a * b) * MathF.Sin(2 * t));
            pts[i] = Vector3.Normalize(v);
        }
        return pts;
    }

    /// <summary>Distance (as a chord) from p to the nearest point of a closed curve, and that point's index; coarse search, then refined.</summary>
    [MethodImpl(Hot)]
    public static (float dist, int index) Nearest(Vector3 p, Vector3[] curve)
    {
        const int step = 8;
        var best = float.MaxValue; var bi = 0;
        for (var i = 0; i < curve.Length; i += step)
        {
            var d = Vector3.DistanceSquared(p, curve[i]);
            if (d < best) { best = d; bi = i; }
        }
        var centre = bi;
        for (var k = -step; k <= step; k++)
        {
            var i = ((centre + k) % curve.Length + curve.Length) % curve.Length;
            var d = Vector3.DistanceSquared(p, curve[i]);
            if (d < best) { best = d; bi = i; }
        }
        return (MathF.Sqrt(best), bi);
    }
}
