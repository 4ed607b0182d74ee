/*
 * Draws the glowing energy balls from a table of styles. Energy looks up the style by name, paints
 * two halos, the core, a rim and a glint on an oversized canvas, and shrinks the result at the
 * end. For a point in the core, EnergyPattern returns a heat value that raises or lowers the base
 * temperature, which then picks a colour between the style's Edge, Mid and Hot. Patterns differ
 * only in how they compute that heat.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BallArt
{
    // Designs 1 and 4 share the orange fire, 3 and 6 the green one; their cores still differ.
    public static readonly IReadOnlyList<EnergyStyle> EnergyStyles =
    [
        new("energyBall1_svg", C("#FFF8D8"), C("#FFB020"), C("#E8420A"), C("#FFE070"), C("#FF4A10"), 0),
        new("energyBall2_svg", C("#F0FEFF"), C("#38D8FF"), C("#1A5BFF"), C("#B8F4FF"), C("#2A6BFF"), 1),
        new("energyBall3_svg", C("#F4FFE8"), C("#7CFF4A"), C("#0E9A52"), C("#D6FF9A"), C("#18B050"), 2),
        new("energyBall4_svg", C("#FFFFFF"), C("#FFE45C"), C("#FF7A1A"), C("#FFE070"), C("#FF4A10"), 3),
        new("energyBall5_svg", C("#FFE8FF"), C("#E05CFF"), C("#6A1AE0"), C("#F4B0FF"), C("#8A2AFF"), 4),
        new("energyBall6_svg", C("#EFFFFA"), C("#3CF0C8"), C("#0A8A9A"), C("#C0FFF0"), C("#10B0A0"), 5),
    ];

    /// <summary>The core fills this share of the sprite; the rest is its halo.</summary>
    public const float EnergyCore = 0.74f;

    private static Sprite Energy(string name)
    {
        // An unknown name falls back to the first style, but the sprite still carries the name
        // passed in.
        var style = EnergyStyles.FirstOrDefault(s => s.ImageName == name) ?? EnergyStyles[0];
        var n = BallKit.Size * BallKit.Super;
        var c = new Canvas(n, n);
        // Lengths from here on are in oversized pixels, so sizes meant in final pixels, such as
        // the rim width, are multiplied by BallKit.Super.
        float cx = n / 2f, cy = n / 2f, r = n / 2f * EnergyCore;
        c.Glow(cx, cy, n / 2f - 1, style.Edge, 0.9f);
        c.Glow(cx, cy, n / 2f * 0.9f, style.Mid, 0.5f);
        var seed = style.Pattern * 97 + 5;
        c.Fill(new CircleShape(cx, cy, r), new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            float u = (x - cx) / r, v = (y - cy) / r;
            var d = MathF.Sqrt(u * u + v * v);
            var a = MathF.Atan2(v, u);
            var heat = EnergyPattern(style.Pattern, u, v, d, a, seed);
            // Hot centre, saturated middle, darker glowing rim.
            var t = Math.Clamp(1 - d * d * 0.9f + heat * 0.55f - 0.25f, 0, 1);
            // Both branches give Mid at t = 0.5, so the two colour ramps join without a step.
            var col = t > 0.5f ? Ink.Mix(style.Mid, style.Hot, (t - 0.5f) * 2) : Ink.Mix(style.Edge, style.Mid, t * 2);
            return col;
        }));
        // A crisp hot rim and a small glint keep the core round and solid at game size.
        c.Fill(new StrokeShape<CircleShape>(new CircleShape(cx, cy, r - 1.5f * BallKit.Super), 2.5f * BallKit.Super), style.Hot.WithAlpha(0.55f), BlendMode.Normal, 1.5f);
        c.Fill(new EllipseShape(cx - r * 0.35f, cy - r * 0.42f, r * 0.28f, r * 0.16f), new Color(1, 1, 1, 0.55f), BlendMode.Normal, 6);
        return c.Downsample(BallKit.Super).ToSprite(name);
    }

    private static float EnergyPattern(int kind, float u, float v, float d, float a, int seed)
    {
        switch (kind)
        {
            case 0: // Solar: boiling granules.
            {
                var (f1, f2) = Noise.Cells(u * 4.5f, v * 4.5f, seed);
                // Where the two cell distances are equal, on the border between granules, heat is
                // -0.1; from a difference of 0.35 upwards it is 0.7.
                return Ink.SmoothStep(0.0f, 0.35f, f2 - f1) * 0.8f - 0.1f;
            }
            case 1: // Electric: bright ridged filaments.
            {
                var n = Noise.Fbm(u * 3 + 3, v * 3, 4, seed);
                // Peaks at 1 where the noise crosses 0.5 and reaches 0 once it is 1/9 away, which
                // leaves thin lines along that contour.
                var ridge = 1 - MathF.Abs(n - 0.5f) * 9;
                var n2 = Noise.Fbm(u * 4, v * 4 + 7, 3, seed + 1);
                var ridge2 = 1 - MathF.Abs(n2 - 0.5f) * 10;
                return MathF.Max(0, MathF.Max(ridge, ridge2)) * 1.2f - 0.2f;
            }
            case 2: // Toxic: swirling plasma.
            {
                // The angle is multiplied by a whole number, so the sine does not jump where Atan2
                // wraps from π to -π.
                var sw = Noise.Fbm(u * 2.5f + MathF.Sin(a * 2 + d * 4), v * 2.5f, 4, seed);
                return (sw - 0.45f) * 2.2f;
            }
            case 3: // White-hot with a turning ring.
            {
                // Stretching v by 3.2 flattens the circle into an ellipse of half-width 0.72 and
                // half-height 0.225.
                var ring = MathF.Abs(MathF.Sqrt(u * u + (v * 3.2f) * (v * 3.2f)) * 1 - 0.72f);
                // The limits are given in falling order: k is 1 on the ring and fades to 0 at 0.12
                // away from it.
                var k = Ink.SmoothStep(0.12f, 0.0f, ring);
                return k * 1.2f + (Noise.Fbm(u * 5, v * 5, 3, seed) - 0.5f) * 0.6f;
            }
            case 4: // Void: dark heart, bright spiral arms.
            {
                var spiral = MathF.Sin(a * 3 + d * 9);
                var arms = Ink.SmoothStep(0.2f, 1, spiral) * d;
                // Three arms, weakened towards the centre by d. At d = 0 only -1.3 remains, which
                // brings the temperature in Energy down to about 0.035, close to the Edge colour.
                return arms * 1.4f - Ink.SmoothStep(0.45f, 0.0f, d) * 1.3f;
            }
            default: // Pulse: concentric ripples.
            {
                // One ripple takes 2π / 22, about 0.29 of the radius, so some three and a half fit
                // between centre and rim.
                var rip = 0.5f + 0.5f * MathF.Cos(d * 22);
                return rip * 0.7f * (0.4f + d) - 0.15f + (Noise.Fbm(u * 4, v * 4, 2, seed) - 0.5f) * 0.3f;
            }
        }
    }
}
