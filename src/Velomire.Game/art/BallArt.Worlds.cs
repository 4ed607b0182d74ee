/*
 * Builds planet-like ball sprites by handing BallKit.Sphere a colour function that layers noise
 * into a surface. BallKit calls it with a unit normal already rotated by the design's tilt, for
 * pixels the ball covers on the supersampled canvas, then shades the result. Large fills run on
 * several threads, so the functions read captured data but change none. Later mixes paint over
 * earlier ones, so their order is the layer order.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BallArt
{
    private static Sprite Earth(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var h = Noise.Fbm(p.X * 1.7f + 5, p.Y * 1.7f, p.Z * 1.7f, 5, 21);
        Color col;
        if (h < 0.5f) col = Ink.Mix(C("#123F8C"), C("#2F8FD8"), Ink.SmoothStep(0.3f, 0.5f, h));
        else col = Ink.Mix(C("#3E9A3C"), C("#9A8A4E"), Ink.SmoothStep(0.56f, 0.7f, h));
        // Coast strength is 1 within 0.001 of the 0.5 shoreline, one half at 0.006 and 0 from
        // 0.011 outwards.
        var coast = BallKit.Edge(MathF.Abs(h - 0.5f) - 0.006f, 0.01f);
        col = Ink.Mix(col, C("#E7D9A0"), coast * 0.6f);
        // Height shifts the ice edge: at h = 0.7 the sum gains 0.06, so ice begins at |Y| = 0.74
        // instead of 0.8.
        var ice = Ink.SmoothStep(0.8f, 0.88f, MathF.Abs(p.Y) + (h - 0.5f) * 0.3f);
        col = Ink.Mix(col, C("#F4F8FF"), ice);
        var cloud = Noise.Fbm(p.X * 2.6f, p.Y * 4.2f, p.Z * 2.6f, 4, 33);
        return Ink.Mix(col, C("#FFFFFF"), Ink.SmoothStep(0.56f, 0.72f, cloud) * 0.85f);
    }, new SphereLight(0.35f, 0.85f, 0.3f, 30, 0.55f), BallKit.Tilt(40, 18, -12));

    private static Sprite GasGiant(string name)
    {
        var bands = new Gradient(C("#F3E2C0"), C("#D9A066"), C("#B86B3C"), C("#EBC992"), C("#8E5A3A"), C("#F1D6A8"));
        var spot = Vector3.Normalize(new Vector3(0.35f, -0.3f, 0.88f));
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            var turb = Noise.Fbm(p.X * 3, p.Y * 6, p.Z * 3, 4, 5);
            var t = 0.5f + 0.5f * MathF.Sin(p.Y * 8.5f + turb * 3.2f);
            var col = bands.Eval(t);
            var uv = BallKit.Decal(p, spot, Vector3.UnitY);
            if (!float.IsNaN(uv.X))
            {
                // e is 1 on an ellipse with half-axes 0.2 and 0.11; the spot is solid up to 0.6
                // and gone at 1.1.
                var e = (uv.X * uv.X) / (0.2f * 0.2f) + (uv.Y * uv.Y) / (0.11f * 0.11f);
                var k = Ink.SmoothStep(1.1f, 0.6f, e);
                // Doubling the angle hides the atan2 jump: 2π becomes 4π, a whole number of sine
                // periods.
                var swirl = 0.5f + 0.5f * MathF.Sin(e * 5 + MathF.Atan2(uv.Y, uv.X) * 2);
                col = Ink.Mix(col, Ink.Mix(C("#C2452D"), C("#E8835A"), swirl), k);
            }
            return col;
        }, new SphereLight(0.4f, 0.8f, 0.18f, 20, 0.3f), BallKit.Tilt(0, 0, -14));
    }

    private static Sprite Moon(string name)
    {
        var rng = new Random(10);
        // ToArray fixes the list once; a lazy query would draw new craters from rng on each
        // surface call. The seed and the order of the four draws decide the layout.
        var craters = Enumerable.Range(0, 22).Select(_ =>
        {
            var v = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            return (v, r: 0.05f + (float)rng.NextDouble() * 0.16f);
        }).ToArray();
        return BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
        {
            var n = Noise.Fbm(p.X * 5, p.Y * 5, p.Z * 5, 4, 2);
            var mare = Ink.SmoothStep(0.47f, 0.4f, Noise.Fbm(p.X * 1.5f, p.Y * 1.5f, p.Z * 1.5f, 3, 9));
            var col = Ink.Mix(C("#C9C6BE"), C("#8E8C88"), mare * 0.7f);
            col = Ink.Scale(col, 0.85f + n * 0.3f);
            foreach (var (v, r) in craters)
            {
                var d = Vector3.Distance(p, v);
                if (d > r * 1.25f) continue;
                var q = d / r;
                // The small offset keeps Normalize from dividing by zero when p equals v.
                var side = Vector3.Dot(Vector3.Normalize(p - v + new Vector3(1e-5f)), Vector3.Normalize(new Vector3(-0.6f, 0.7f, 0)));
                // The floor starts at 0.82 and reaches 0.84 to 1.04 at the rim, depending on side;
                // the outer ring falls from 1.08 to 0.98.
                if (q < 1) col = Ink.Scale(col, 0.82f + 0.12f * q + 0.1f * side * q);
                else col = Ink.Scale(col, 1.08f - 0.1f * (q - 1) * 4);
            }
            return col;
        }, SphereLight.Matte, BallKit.Tilt(0, 0, 0), 0.35f);
    }

    private static Sprite Lava(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var (f1, f2) = Noise.Cells(p.X * 3.4f, p.Y * 3.4f, p.Z * 3.4f, 41);
        var crack = f2 - f1;
        var rock = Ink.Mix(C("#221A1C"), C("#4A3633"), Noise.Fbm(p.X * 8, p.Y * 8, p.Z * 8, 3, 4));
        // Edges given high to low make a falling step: heat is 1 where the two cell values meet
        // and 0 from a gap of 0.16.
        var heat = Ink.SmoothStep(0.16f, 0.0f, crack);
        var core = Ink.SmoothStep(0.05f, 0.0f, crack);
        // Over-bright so the glow survives the shading: the cracks give off their own light.
        var glow = new Color(2.6f, 0.9f + core * 1.2f, 0.15f + core * 0.6f);
        return Ink.Mix(rock, glow, heat * 0.9f);
    }, new SphereLight(0.45f, 0.65f, 0.25f, 25, 0.2f), BallKit.Tilt(10, 20, 0));

    private static Sprite Galaxy(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        var neb = Noise.Fbm(p.X * 2.2f, p.Y * 2.2f, p.Z * 2.2f, 5, 71);
        var neb2 = Noise.Fbm(p.X * 3.1f + 9, p.Y * 3.1f, p.Z * 3.1f, 4, 72);
        var col = Ink.Mix(C("#0C0A2A"), C("#5B2A9E"), Ink.SmoothStep(0.42f, 0.7f, neb));
        col = Ink.Mix(col, C("#E5469A"), Ink.SmoothStep(0.6f, 0.78f, neb2) * 0.8f);
        col = Ink.Mix(col, C("#3CC8F0"), Ink.SmoothStep(0.62f, 0.8f, neb) * 0.5f);
        var gx = p.X * 26; var gy = p.Y * 26; var gz = p.Z * 26;
        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy), iz = (int)MathF.Floor(gz);
        if (Noise.Rand(ix, iy, iz, 5) > 0.86f)
        {
            // Separate noise channels place the star in its cell; the offsets to it are in cell
            // units, so the 0.32 below is about 0.012 of the radius.
            var sx = ix + Noise.Rand(ix, iy, iz, 6) - gx; var sy = iy + Noise.Rand(ix, iy, iz, 7) - gy; var sz = iz + Noise.Rand(ix, iy, iz, 8) - gz;
            var d = MathF.Sqrt(sx * sx + sy * sy + sz * sz);
            col = Ink.Mix(col, new Color(1.8f, 1.8f, 1.9f), Ink.SmoothStep(0.32f, 0.05f, d));
        }
        return col;
    }, new SphereLight(0.8f, 0.3f, 0.7f, 50, 0.6f), BallKit.Tilt(0, 0, 0), 0.2f);
}
