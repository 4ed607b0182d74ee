/*
 * Turns a catalogue image name into a finished ball sprite. Make picks the design method, which in
 * the designs here passes a colour function, light, tilt and optional outline strength to
 * BallKit.Sphere; that draws, shades, shrinks and converts the ball. Make itself stores nothing,
 * so a repeated call runs the design method again.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>The 32 ball designs, keyed by their catalogue image names.</summary>
internal static partial class BallArt
{
    /// <summary>
    /// The energyBall names have no arm in Make and reach Energy through its default; a new name
    /// here needs its own arm to get another design.
    /// </summary>
    public static readonly IReadOnlyList<string> ImageNames =
    [
        "ball1_svg", "energyBall6_svg", "ball2_svg", "ball3_svg", "ball4_svg", "ball5_svg", "ball6_svg", "ball7_svg",
        "ball8_svg", "ball9_svg", "ball10_svg", "ball11_svg", "ball12_svg", "ball13_svg", "ball14_svg", "ball15_svg",
        "ball16_svg", "ball17_svg", "ball18_svg", "ball19_svg", "ball20_svg", "ball21_svg", "ball22_svg", "ball23_svg",
        "ball24_svg", "ball25_svg", "ball26_svg", "energyBall1_svg", "energyBall2_svg", "energyBall3_svg",
        "energyBall4_svg", "energyBall5_svg",
    ];

    /// <summary>
    /// An unknown or null name does not fail in the switch; it falls through to Energy.
    /// </summary>
    public static Sprite Make(string imageName) => imageName switch
    {
        "ball1_svg" => Pearl(imageName),
        "ball2_svg" => Ruby(imageName),
        "ball3_svg" => Soccer(imageName),
        "ball4_svg" => Basketball(imageName),
        "ball5_svg" => Tennis(imageName),
        "ball6_svg" => EightBall(imageName),
        "ball7_svg" => BeachBall(imageName),
        "ball8_svg" => Earth(imageName),
        "ball9_svg" => GasGiant(imageName),
        "ball10_svg" => Moon(imageName),
        "ball11_svg" => Smiley(imageName),
        "ball12_svg" => Peppermint(imageName),
        "ball13_svg" => Emerald(imageName),
        "ball14_svg" => Disco(imageName),
        "ball15_svg" => Golf(imageName),
        "ball16_svg" => Baseball(imageName),
        "ball17_svg" => Volleyball(imageName),
        "ball18_svg" => Marble(imageName),
        "ball19_svg" => YinYang(imageName),
        "ball20_svg" => Target(imageName),
        "ball21_svg" => Ladybug(imageName),
        "ball22_svg" => Lava(imageName),
        "ball23_svg" => Galaxy(imageName),
        "ball24_svg" => Watermelon(imageName),
        "ball25_svg" => Honeycomb(imageName),
        "ball26_svg" => Rainbow(imageName),
        _ => Energy(imageName),
    };

    private static Color C(string hex) => Ink.Hex(hex);
    private static float Sat(float v) => Math.Clamp(v, 0, 1);
    private static readonly Matrix4x4 Front = Matrix4x4.Identity;

    private static Sprite Pearl(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        // Pearlescent: a faint pink-to-blue sheen that follows the surface.
        var t = 0.5f + 0.5f * (p.X * 0.6f - p.Y * 0.8f);
        // (0.6, -0.8) is a unit vector, so t stays in 0 to 1: 0 at the upper left rim, 0.5 facing
        // the viewer, 1 at the lower right.
        return Ink.Mix(C("#FFF4F8"), C("#E8F1FF"), t);
    }, new SphereLight(0.62f, 0.45f, 0.9f, 70, 0.35f), Front, 0.38f);

    private static Sprite Ruby(string name) => BallKit.Sphere(name, [MethodImpl(Hot)] (p) =>
    {
        // With no tilt, visible points have Z from 0 to 1, so deep runs from 0.5 at the rim to 1
        // in the middle.
        var deep = 0.5f + 0.5f * p.Z;
        return Ink.Mix(C("#8E0A22"), C("#F0304E"), deep);
    }, SphereLight.Glossy, Front);
}
