/*
 * Colours the patterned balls one surface point at a time. A method passes BallKit.Sphere a
 * function from a point p to a colour, along with a light and an orientation. The functions treat
 * p as lying on a unit sphere with y up and z towards the front. Flat designs work on x and y
 * alone, so they must test or fade by p.Z if the back should differ; the others use angles,
 * nearest directions or 3D noise. BallKit.Edge turns a signed distance, negative inside, into a
 * soft mask for Ink.Mix.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BallArt
{
    /// <summary>
    /// Drops z, a straight view from the front. A point and its mirror image on the back get the
    /// same coordinates.
    /// </summary>
    private static Vector2 FrontUv(Vector3 p) => new(p.X, p.Y);

    private static Sprite Smiley(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var col = Ink.Mix(C("#F5B417"), C("#FFD84A"), 0.5f + 0.5f * p.Z);
        var uv = FrontUv(p);
        // Leaves the back plain yellow; without this the face would show there as well.
        if (p.Z < 0) return col;
        var eyeL = new EllipseShape(-0.28f, 0.2f, 0.085f, 0.15f).Distance(uv.X, uv.Y);
        var eyeR = new EllipseShape(0.28f, 0.2f, 0.085f, 0.15f).Distance(uv.X, uv.Y);
        // The arc starts at 216° and sweeps 108°, so it is centred on 270°, straight down, and
        // reads as a smile.
        var smile = new ArcShape(0, 0.05f, 0.48f, 0.085f, MathF.PI * 1.2f, MathF.PI * 0.6f).Distance(uv.X, uv.Y);
        var cheekL = new CircleShape(-0.5f, -0.18f, 0.11f).Distance(uv.X, uv.Y);
        var cheekR = new CircleShape(0.5f, -0.18f, 0.11f).Distance(uv.X, uv.Y);
        col = Ink.Mix(col, C("#FF8A6B"), BallKit.Edge(MathF.Min(cheekL, cheekR), 0.08f) * 0.6f);
        // The smallest of several signed distances is the distance to their union, so one mix
        // paints both eyes and the mouth. It follows the cheeks so that the dark features stay on
        // top.
        return Ink.Mix(col, C("#4A2A12"), BallKit.Edge(MathF.Min(MathF.Min(eyeL, eyeR), smile), 0.014f));
    }, SphereLight.Glossy, Front);

    private static Sprite Peppermint(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var uv = FrontUv(p);
        var r = uv.Length();
        var a = MathF.Atan2(uv.Y, uv.X);
        // Eight red and eight white stripes, twisted by r: from centre to rim they turn by 5.5 / 8
        // radians, about 39°. The factor on a must stay a whole number, or a break appears where
        // Atan2 wraps.
        var s = MathF.Sin(a * 8 + r * 5.5f);
        var col = Ink.Mix(C("#FFFFFF"), C("#E3203B"), BallKit.Edge(-s, 0.35f));
        // A red disc covers the middle, where the stripes would shrink to a point.
        return Ink.Mix(col, C("#E3203B"), BallKit.Edge(r - 0.16f, 0.015f));
    }, SphereLight.Glossy, Front, 0.35f);

    private static Sprite Emerald(string name)
    {
        var facets = BallKit.Fibonacci(46);
        var l = Vector3.Normalize(new Vector3(-0.55f, 0.65f, 0.75f));
        // Halfway between the light and the viewing direction; a facet whose normal points this
        // way shines brightest.
        var h = Vector3.Normalize(l + Vector3.UnitZ);
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            // The start value -2 lies below the smallest possible dot product of unit vectors, -1,
            // so the first facet is accepted.
            float b1 = -2, b2 = -2; var best = 0;
            for (var i = 0; i < facets.Length; i++)
            {
                var d = Vector3.Dot(p, facets[i]);
                // Keeps the two largest dot products. The largest names the facet, and b1 - b2
                // drops to 0 on the border to its neighbour, which is where the pale edge line is
                // drawn.
                if (d > b1) { b2 = b1; b1 = d; best = i; } else if (d > b2) b2 = d;
            }
            // Flat facets: each lit by its own normal, so the ball reads as a cut stone.
            var f = facets[best];
            var world = f;
            var lit = 0.35f + 0.75f * MathF.Max(0, Vector3.Dot(world, l));
            var shine = MathF.Pow(MathF.Max(0, Vector3.Dot(world, h)), 40) * 1.2f;
            // Depends only on the facet index, so a facet has one tone over its whole area.
            var tone = Noise.Rand(best, 0, 0, 3);
            var baseCol = Ink.Mix(C("#0A7A4A"), C("#35D38A"), tone);
            var col = new Color(baseCol.r * lit + shine, baseCol.g * lit + shine, baseCol.b * lit + shine);
            return Ink.Mix(col, C("#C8FFE6"), BallKit.Edge(b1 - b2 - 0.006f, 0.008f) * 0.7f);
        }, new SphereLight(1, 0, 0.25f, 80, 0.2f), BallKit.Tilt(15, 12, 0));
    }

    private static Sprite Disco(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        // Rounding may push p.Y slightly past 1, where Asin returns NaN, hence the clamp.
        var lat = MathF.Asin(Math.Clamp(p.Y, -1, 1));
        var lon = MathF.Atan2(p.X, p.Z);
        const float tile = 0.16f;
        var fy = lat / tile;
        // Rows near the poles are shorter, so tiles there must span more longitude to keep their
        // width. At the equator a tile spans about 0.16 radians; in row 6 the cosine is about 0.51
        // and it spans about 0.32. The floor of 0.2 caps the span at 0.8.
        var ring = MathF.Max(0.2f, MathF.Cos(MathF.Floor(fy) * tile + tile / 2));
        var fx = lon / (tile / ring);
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        var gx = MathF.Min(fx - ix, ix + 1 - fx);
        var gy = MathF.Min(fy - iy, iy + 1 - fy);
        var r = Noise.Rand(ix, iy, 0, 17);
        // The first random number picks the rare pink and blue tiles. Grey tiles draw a second
        // one, since r is already known to be at most 0.86 here and would not cover the full
        // range.
        Color col = r > 0.93f ? C("#FF7AD9") : r > 0.86f ? C("#7AE3FF") : Ink.Mix(C("#7E8494"), C("#F4F6FB"), Noise.Rand(ix, iy, 1, 17));
        return Ink.Mix(col, C("#2A2D38"), BallKit.Edge(MathF.Min(gx, gy) - 0.08f, 0.06f));
    }, new SphereLight(0.55f, 0.55f, 1.0f, 90, 0.3f), BallKit.Tilt(20, 15, 0));

    private static Sprite Marble(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var uv = FrontUv(p);
        var glass = Ink.Mix(C("#0F4E6E"), C("#3FB4D8"), 0.35f + 0.5f * (1 - p.Z) + 0.2f * uv.Y);
        // Distance to a sine curve minus a half-width that shrinks from 0.13 in the middle to 0 at
        // x = ±1, so the ribbon tapers off at the sides. Below, the factor p.Z fades it out
        // towards the rim and hides it on the back.
        var ribbon = MathF.Abs(uv.Y - 0.32f * MathF.Sin(uv.X * 3.3f + 0.6f)) - 0.13f * (1 - uv.X * uv.X);
        var col = Ink.Mix(glass, Ink.Mix(C("#FF7A2E"), C("#FFE0A0"), 0.5f + 0.5f * MathF.Sin(uv.X * 9)), BallKit.Edge(ribbon, 0.04f) * MathF.Max(0, p.Z));
        var ribbon2 = MathF.Abs(uv.X + 0.25f * MathF.Sin(uv.Y * 4 - 1)) - 0.06f * (1 - uv.Y * uv.Y);
        return Ink.Mix(col, C("#FFFFFF"), BallKit.Edge(ribbon2, 0.04f) * 0.55f * MathF.Max(0, p.Z));
    }, new SphereLight(0.75f, 0.35f, 1.1f, 110, 0.7f), Front, 0.3f);

    private static Sprite YinYang(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        Color dark = C("#16182A"), light = C("#F6F1E6");
        var uv = new Vector2(p.X, p.Y) / 0.97f;
        var top = Vector2.Distance(uv, new Vector2(0, 0.5f));
        var bot = Vector2.Distance(uv, new Vector2(0, -0.5f));
        // Left half light, right half dark, with the two half-size circles swapping them.
        var side = BallKit.Edge(-uv.X, 0.02f);
        // k is the share of light colour, near 1 where uv.X is positive and near 0 where it is
        // negative. The steps must keep their order, large circles before dots. At (0, 0.5) the
        // upper circle sets k to 1 and then its dot sets it to 0, so the dot is dark. The red
        // channel merely carries the number through Ink.Mix.
        var k = side;
        k = Ink.Mix(new Color(k, 0, 0), new Color(1, 0, 0), BallKit.Edge(top - 0.5f, 0.02f)).r;
        k = Ink.Mix(new Color(k, 0, 0), new Color(0, 0, 0), BallKit.Edge(bot - 0.5f, 0.02f)).r;
        k = Ink.Mix(new Color(k, 0, 0), new Color(0, 0, 0), BallKit.Edge(top - 0.15f, 0.02f)).r;
        k = Ink.Mix(new Color(k, 0, 0), new Color(1, 0, 0), BallKit.Edge(bot - 0.15f, 0.02f)).r;
        return p.Z < 0 ? dark : Ink.Mix(dark, light, k);
    }, SphereLight.Glossy, Front, 0.45f);

    private static Sprite Target(string name)
    {
        var axis = Vector3.Normalize(new Vector3(-0.15f, 0.1f, 1));
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            var t = MathF.Acos(Math.Clamp(Vector3.Dot(p, axis), -1, 1));
            // Rings are 0.23 radians wide, counted outwards from the axis: band 0 is gold, odd
            // bands are cream and even ones red.
            var f = t / 0.23f;
            var band = (int)MathF.Floor(f);
            var frac = MathF.Min(f - band, band + 1 - f);
            Color a = band == 0 ? C("#FFC93C") : band % 2 == 1 ? C("#F5F2EA") : C("#E0303E");
            // The colour of the next ring outwards. It is mixed in only in the outer half of a
            // band, so the softening sits on one side of a border.
            Color b = band == 0 ? C("#F5F2EA") : band % 2 == 1 ? C("#E0303E") : C("#F5F2EA");
            var near = f - band > 0.5f;
            return near ? Ink.Mix(a, b, BallKit.Edge(frac * 0.23f, 0.012f) * 0.5f) : a;
        }, SphereLight.Satin, Front);
    }

    private static Sprite Ladybug(string name)
    {
        Vector3[] spots =
        [
            new(0.45f, 0.25f, 0.85f), new(-0.45f, 0.25f, 0.85f), new(0.62f, -0.3f, 0.7f), new(-0.62f, -0.3f, 0.7f),
            new(0.22f, -0.62f, 0.75f), new(-0.22f, -0.62f, 0.75f), new(0.8f, 0.15f, -0.4f), new(-0.8f, 0.15f, -0.4f),
        ];
        // Spots must lie on the sphere, because the distances below run straight from p to the
        // spot's centre.
        for (var i = 0; i < spots.Length; i++) spots[i] = Vector3.Normalize(spots[i]);
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            Color black = C("#15131A");
            // Starts 0.02 below the head's edge at 0.64, so the soft transition falls inside this
            // branch.
            if (p.Y > 0.62f)
            {
                var eye = MathF.Min(Vector3.Distance(p, Vector3.Normalize(new Vector3(0.24f, 0.78f, 0.58f))),
                    Vector3.Distance(p, Vector3.Normalize(new Vector3(-0.24f, 0.78f, 0.58f))));
                var head = Ink.Mix(C("#E5262E"), black, BallKit.Edge(0.64f - p.Y, 0.02f));
                return Ink.Mix(head, C("#FFFFFF"), BallKit.Edge(eye - 0.075f, 0.015f));
            }
            var col = C("#E5262E");
            // A line of half-width 0.018 along x = 0 divides the wings; the loop then joins the
            // spots to it by taking the minimum.
            var d = MathF.Abs(p.X) - 0.018f;
            foreach (var s in spots) d = MathF.Min(d, Vector3.Distance(p, s) - 0.16f);
            return Ink.Mix(col, black, BallKit.Edge(d, 0.015f));
        }, SphereLight.Glossy, BallKit.Tilt(0, -20, -25));
    }

    private static Sprite Watermelon(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var lon = MathF.Atan2(p.X, p.Z);
        var wob = Noise.Fbm(p.X * 4, p.Y * 4, p.Z * 4, 3, 8);
        // Eight stripes round the ball, again a whole number to avoid a break at the back. The
        // noise bends them, and being sampled in 3D it has no break of its own.
        var s = MathF.Sin(lon * 8 + wob * 3 + p.Y * 1.5f);
        var col = Ink.Mix(C("#7BBF4E"), C("#1E5A25"), Ink.SmoothStep(-0.1f, 0.3f, s));
        var speck = Noise.Value(p.X * 45, p.Y * 45, p.Z * 45, 12);
        return Ink.Scale(col, 0.9f + speck * 0.2f);
    }, SphereLight.Glossy, BallKit.Tilt(0, 35, 20));

    private static Sprite Honeycomb(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        // Hex cells on the front view, foreshortened by the sphere.
        var x = p.X * 4.2f; var y = p.Y * 4.2f;
        var (d, id) = Pattern.Hex(x, y);
        // The cell id is the only input that varies, so a hexagon is one tone throughout. Walls
        // are where d, the distance from the cell border, is small.
        var tone = Noise.Rand(id.x, id.y, 0, 9);
        var cell = Ink.Mix(C("#E39A12"), C("#FFC840"), tone * 0.7f + 0.15f);
        cell = Ink.Mix(cell, C("#FFE38A"), Ink.SmoothStep(0.25f, 0.5f, d) * 0.5f);
        return Ink.Mix(C("#8A4A06"), cell, Ink.SmoothStep(0.04f, 0.1f, d));
    }, SphereLight.Glossy, Front);

    private static Sprite Rainbow(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var uv = FrontUv(p);
        var r = uv.Length();
        var a = MathF.Atan2(uv.Y, uv.X) / MathF.Tau;
        // a spans -0.5 to 0.5, so the jump behind the ball is one full turn of hue. This relies on
        // Ink.Hsv accepting negative hues and wrapping them.
        var hue = a + r * 0.9f;
        var col = Ink.Hsv(hue, 0.75f, 1);
        var swirl = MathF.Sin((a * 5 + r * 3.2f) * MathF.Tau);
        // White appears only where the five-armed sine exceeds about 0.85, which keeps the arms
        // narrow.
        return Ink.Mix(col, C("#FFFFFF"), BallKit.Edge(0.85f - swirl, 0.2f) * 0.7f * MathF.Max(0, p.Z));
    }, SphereLight.Glossy, Front);
}
