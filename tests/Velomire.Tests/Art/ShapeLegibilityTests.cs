/*
 * Loads sprites by path and compares them pair by pair through ArtProbe.MaskOverlap, failing when
 * two of them overlap too much. Each test picks the paths, the limit and the mask, which decides
 * whether the whole silhouette or just the glyph inside it counts. The constructor registers the
 * art first, because the sprites are looked up by path.
 */
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Tests.Art;

/// <summary>Colour-blind players must be able to tell pickups and power-ups apart by outline alone.</summary>
public class ShapeLegibilityTests
{
    public ShapeLegibilityTests() => GameArt.RegisterAll();

    private static bool Opaque(byte[] px, int i) => px[i + 3] > 128;

    // Inside a badge the glyph is the near-white part.
    private static bool White(byte[] px, int i) => px[i + 3] > 128 && px[i] > 225 && px[i + 1] > 225 && px[i + 2] > 225;

    private static void AssertDistinct(string[] paths, Func<byte[], int, bool> mask, double maxOverlap)
    {
        var sprites = paths.Select(p => Resources.LoadSprite(p)!).ToArray();
        // j starts after i, so each pair is compared once and no sprite with itself: six badges
        // make 15 pairs.
        for (var i = 0; i < sprites.Length; i++)
        for (var j = i + 1; j < sprites.Length; j++)
        {
            // Two empty masks give an overlap of 1, so sprites without any masked pixel fail here
            // instead of passing as distinct.
            var o = ArtProbe.MaskOverlap(sprites[i], sprites[j], mask);
            Assert.True(o < maxOverlap, $"{paths[i]} and {paths[j]} share {o:P0} of their outline");
        }
    }

    [Fact]
    public void Field_pickups_have_distinct_silhouettes() =>
        AssertDistinct([ArtPaths.Star, ArtPaths.MysteryBox, ArtPaths.Blocker1], Opaque, 0.75);

    [Fact]
    public void Power_up_badges_have_distinct_glyphs() =>
        AssertDistinct([ArtPaths.UiWidePaddle, ArtPaths.UiSlowBall, ArtPaths.UiBlockers, ArtPaths.UiWideIsland, ArtPaths.UiMoreBalls, ArtPaths.UiStar], White, 0.6);

    [Fact]
    public void Power_up_badges_have_distinct_outlines() =>
        AssertDistinct([ArtPaths.UiWidePaddle, ArtPaths.UiSlowBall, ArtPaths.UiBlockers, ArtPaths.UiWideIsland, ArtPaths.UiMoreBalls], Opaque, 0.85);

    [Fact]
    public void Switch_icons_differ_between_on_and_off() =>
        AssertDistinct([ArtPaths.UiSound, ArtPaths.UiSoundOff, ArtPaths.UiHaptic, ArtPaths.UiHapticOff], Opaque, 0.9);
}
