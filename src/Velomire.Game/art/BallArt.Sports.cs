/*
 * Colours the sports balls, using the same scheme of a function from a point p on the unit sphere
 * to a colour, passed to BallKit.Sphere with a light and a tilt. The face centres and the seam
 * curve are computed once, when the class is initialised, and are only read afterwards; Tennis and
 * Baseball share one seam. Markings come from distances: to the nearest face centre, to the seam,
 * to a plane or to a panel border. BallKit.Edge softens these distances, which are negative inside
 * a marking.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BallArt
{
    private static readonly Vector3[] Pentagons = MakePentagons();
    private static readonly Vector3[] Hexagons = MakeHexagons();
    private static readonly Vector3[] Seam = BallKit.SeamCurve(480);

    /// <summary>
    /// Returns the 12 corners of an icosahedron, built from the golden ratio as three groups of
    /// four. Normalising makes dot products with them comparable in Soccer.
    /// </summary>
    private static Vector3[] MakePentagons()
    {
        var phi = (1 + MathF.Sqrt(5)) / 2;
        var list = new List<Vector3>();
        foreach (var a in new[] { -1f, 1f })
        foreach (var b in new[] { -phi, phi })
        {
            list.Add(new Vector3(0, a, b)); list.Add(new Vector3(a, b, 0)); list.Add(new Vector3(b, 0, a));
        }
        return list.Select(Vector3.Normalize).ToArray();
    }

    /// <summary>
    /// Returns the 20 corners of a regular dodecahedron: 8 from a cube and 12 from three
    /// rectangles. They too are scaled to length 1.
    /// </summary>
    private static Vector3[] MakeHexagons()
    {
        var phi = (1 + MathF.Sqrt(5)) / 2;
        var ip = 1 / phi;
        var list = new List<Vector3>();
        foreach (var x in new[] { -1f, 1f }) foreach (var y in new[] { -1f, 1f }) foreach (var z in new[] { -1f, 1f }) list.Add(new Vector3(x, y, z));
        foreach (var a in new[] { -ip, ip })
        foreach (var b in new[] { -phi, phi })
        {
            list.Add(new Vector3(0, a, b)); list.Add(new Vector3(a, b, 0)); list.Add(new Vector3(b, 0, a));
        }
        return list.Select(Vector3.Normalize).ToArray();
    }

    private static Sprite Soccer(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        // Both loops share b1 and b2, so faces of either kind compete for nearest. The start value
        // lies below the lowest score, -1.045. A pentagon at 0.95 scores 0.905 and loses to a
        // hexagon at 0.92.
        float b1 = -2, b2 = -2; var penta = false;
        // Pentagon faces are weighted down a little so they come out the right size.
        foreach (var c in Pentagons) { var d = Vector3.Dot(p, c) - 0.045f; if (d > b1) { b2 = b1; b1 = d; penta = true; } else if (d > b2) b2 = d; }
        foreach (var c in Hexagons) { var d = Vector3.Dot(p, c); if (d > b1) { b2 = b1; b1 = d; penta = false; } else if (d > b2) b2 = d; }
        var face = penta ? C("#1C1D24") : C("#F7F7F4");
        // The gap between the best and second-best score is 0 on a face border, so small gaps mark
        // the seam.
        var seam = BallKit.Edge(b1 - b2 - 0.018f, 0.012f);
        return Ink.Mix(face, C("#6B6E78"), seam * (penta ? 0.3f : 0.75f));
    }, SphereLight.Satin, BallKit.Tilt(18, -22, 8));

    private static Sprite Basketball(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var pebble = Noise.Value(p.X * 40, p.Y * 40, p.Z * 40, 7);
        var baseCol = Ink.Mix(C("#D9621F"), C("#F08A3C"), pebble * 0.6f + 0.2f);
        var w = 0.028f;
        // The planes x = 0 and y = 0 cut the ball in two great circles, which make the straight
        // lines.
        var d = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y));
        // A cylinder of radius 0.74 round the z axis adds two more circles, at z of about ±0.67.
        d = MathF.Min(d, MathF.Abs(MathF.Sqrt(p.X * p.X + p.Y * p.Y) - 0.74f));
        return Ink.Mix(baseCol, C("#2A1510"), BallKit.Edge(d - w, 0.014f));
    }, SphereLight.Satin, BallKit.Tilt(28, 24, 12));

    private static Sprite Tennis(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var fuzz = Noise.Fbm(p.X * 14, p.Y * 14, p.Z * 14, 3, 11);
        var felt = Ink.Mix(C("#B7D431"), C("#E4F25A"), fuzz);
        var (d, _) = BallKit.Nearest(p, Seam);
        return Ink.Mix(felt, C("#FBFBF2"), BallKit.Edge(d - 0.05f, 0.03f));
    }, SphereLight.Matte, BallKit.Tilt(20, 35, 10));

    private static Sprite Baseball(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var leather = Ink.Mix(C("#EFE8DA"), C("#FFFDF6"), Noise.Value(p.X * 30, p.Y * 30, p.Z * 30, 3));
        var (d, i) = BallKit.Nearest(p, Seam);
        var col = Ink.Mix(leather, C("#C9BFAE"), BallKit.Edge(d - 0.012f, 0.01f));
        // Stitches: short slanted dashes on both sides of the seam.
        var phase = i / (float)Seam.Length * 72 + d * 9;
        var dash = MathF.Abs(phase - MathF.Round(phase));
        var band = MathF.Abs(d - 0.058f) - 0.03f;
        // The larger of two signed distances is their intersection: inside the strip beside the
        // seam and also within 0.22 of a dash centre, which leaves 44% of a stitch length
        // coloured.
        var stitch = BallKit.Edge(MathF.Max(band, dash - 0.22f), 0.02f);
        return Ink.Mix(col, C("#D4232E"), stitch);
    }, SphereLight.Satin, BallKit.Tilt(-25, 30, 0));

    private static Sprite EightBall(string name)
    {
        var centre = Vector3.Normalize(new Vector3(0.1f, 0.2f, 1f));
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            var uv = BallKit.Decal(p, centre, Vector3.UnitY);
            // A NaN means there is no decal position for this point. It has to be tested first,
            // because comparisons with NaN are false and the disc test below would let it through.
            if (float.IsNaN(uv.X)) return C("#101218");
            var disc = uv.Length() - 0.44f;
            if (disc > 0.02f) return C("#101218");
            var col = Ink.Mix(C("#101218"), C("#FAFAF6"), BallKit.Edge(disc));
            // The figure 8: two stacked rings.
            var top = MathF.Abs(Vector2.Distance(uv, new Vector2(0, 0.12f)) - 0.095f) - 0.042f;
            var bot = MathF.Abs(Vector2.Distance(uv, new Vector2(0, -0.11f)) - 0.115f) - 0.045f;
            return Ink.Mix(col, C("#101218"), BallKit.Edge(MathF.Min(top, bot)));
        }, SphereLight.Glossy, Front, 0.2f);
    }

    private static Sprite BeachBall(string name)
    {
        Color[] panels = [C("#F2333D"), C("#FFFFFF"), C("#1E7BE0"), C("#FFD23A"), C("#FFFFFF"), C("#22B573")];
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            // The cap round the pole is white above 0.975 with a red ring beneath it, and it
            // covers the point where the panels meet.
            if (p.Y > 0.93f) return Ink.Mix(C("#FFFFFF"), C("#F2333D"), BallKit.Edge(p.Y - 0.975f, 0.01f));
            var lon = MathF.Atan2(p.X, p.Z) / MathF.Tau + 0.5f;
            var f = lon * panels.Length;
            // The remainder matters when lon is exactly 1: f is then 6, which wraps to panel 0.
            var idx = (int)f % panels.Length;
            // Panels narrow towards the poles, so the gap in longitude is scaled by the circle's
            // radius at this height. The colour seam then keeps its width.
            var edge = MathF.Min(f - MathF.Floor(f), MathF.Ceiling(f) - f) * MathF.Sqrt(1 - p.Y * p.Y);
            // Picks the neighbour across the closer border. Adding Length - 1 in place of
            // subtracting 1 keeps the index from going negative: panel 0 gives 5.
            var nxt = panels[(idx + (f - MathF.Floor(f) > 0.5f ? 1 : panels.Length - 1)) % panels.Length];
            return Ink.Mix(panels[idx], nxt, 0.5f * BallKit.Edge(edge * 0.9f, 0.03f));
        }, SphereLight.Glossy, BallKit.Tilt(15, 32, 0));
    }

    private static Sprite Golf(string name)
    {
        var dimples = BallKit.Fibonacci(220);
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            var best = -2f; var bc = Vector3.Zero;
            // The largest dot product marks the nearest dimple centre, as the points have length
            // 1.
            foreach (var c in dimples) { var d = Vector3.Dot(p, c); if (d > best) { best = d; bc = c; } }
            var off = p - bc;
            var dist = off.Length();
            const float r = 0.105f;
            if (dist > r) return C("#F6F7F3");
            // A dimple is lit on the side facing away from the light.
            var shade = Vector3.Dot(off / MathF.Max(1e-4f, dist), Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0)));
            var depth = 1 - dist / r;
            // Shading ramps up over the outer quarter of the dimple, so it meets the plain surface
            // without a hard edge.
            var k = Ink.SmoothStep(0, 0.25f, depth);
            return Ink.Mix(C("#F6F7F3"), shade > 0 ? C("#FFFFFF") : C("#C9CCC4"), k * MathF.Abs(shade) * 0.9f);
        }, SphereLight.Satin, BallKit.Tilt(10, 10, 0), 0.35f);
    }

    private static Sprite Volleyball(string name)
    {
        Color[] pal = [C("#FFFFFF"), C("#2D6FD6"), C("#FFD23A")];
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            var a = new Vector3(MathF.Abs(p.X), MathF.Abs(p.Y), MathF.Abs(p.Z));
            int g; float t, o1, o2;
            // The largest coordinate picks a face of an imagined cube. Dividing by it keeps t
            // within -1 to 1, and o1 and o2 are 0 on the cube's edges. A different coordinate
            // feeds t for each axis, so stripes change direction from face to face.
            if (a.X >= a.Y && a.X >= a.Z) { g = 0; t = p.Y / a.X; o1 = a.X - a.Y; o2 = a.X - a.Z; }
            else if (a.Y >= a.Z) { g = 1; t = p.Z / a.Y; o1 = a.Y - a.X; o2 = a.Y - a.Z; }
            else { g = 2; t = p.X / a.Z; o1 = a.Z - a.X; o2 = a.Z - a.Y; }
            var stripe = t < -0.34f ? 0 : t < 0.34f ? 1 : 2;
            // The offset g starts the stripes on a different colour per axis. For p = (0.8, 0.3,
            // 0.52), g is 0 and t is 0.375, so stripe 2 gives yellow.
            var col = pal[(g + stripe) % 3];
            var seam = MathF.Min(MathF.Min(o1, o2), MathF.Min(MathF.Abs(t - 0.34f), MathF.Abs(t + 0.34f)) * 0.6f);
            return Ink.Mix(col, C("#3A3F52"), BallKit.Edge(seam - 0.012f, 0.012f) * 0.8f);
        }, SphereLight.Satin, BallKit.Tilt(35, -28, 15));
    }
}
