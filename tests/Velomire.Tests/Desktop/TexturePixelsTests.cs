using Velomire.Engine;

namespace Velomire.Tests.Desktop;

public sealed class TexturePixelsTests
{
    [Fact]
    public void Transparent_pixels_take_the_colour_of_visible_neighbours_and_stay_transparent()
    {
        // 4 × 1: opaque red, then three clear black pixels.
        var px = new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        var bled = TexturePixels.BleedEdges(px, 4, 1, passes: 2);

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bled[..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, bled[4..8]);
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, bled[8..12]);
        // Two passes reach two pixels out, no further.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, bled[12..16]);
        // The sprite's own pixels are not touched.
        Assert.Equal(0, px[4]);
    }

    [Fact]
    public void Colours_of_two_neighbours_are_averaged()
    {
        var px = new byte[] { 200, 0, 0, 255, 9, 9, 9, 0, 0, 0, 100, 255 };
        var bled = TexturePixels.BleedEdges(px, 3, 1, passes: 1);
        Assert.Equal(new byte[] { 100, 0, 50, 0 }, bled[4..8]);
    }

    // 6 × 5 pictures: alpha of 1 at the listed pixels, everything else fully transparent.
    [Theory]
    [InlineData(new[] { 2, 2 }, 1, 1, 1, 3, 3)]
    [InlineData(new[] { 0, 0, 5, 4 }, 1, 0, 0, 6, 5)]
    [InlineData(new[] { 1, 1, 3, 2 }, 0, 1, 1, 3, 2)]
    [InlineData(new[] { 5, 4 }, 2, 3, 2, 3, 3)]
    [InlineData(new int[0], 1, 0, 0, 0, 0)]
    public void Visible_bounds_hold_every_pixel_with_any_alpha_plus_the_margin_inside_the_picture(
        int[] visible, int margin, int x, int y, int w, int h)
    {
        var px = new byte[6 * 5 * 4];
        // Colour alone does not count: bled edges are coloured but clear.
        for (var p = 0; p < 6 * 5; p++) px[p * 4] = 255;
        for (var k = 0; k < visible.Length; k += 2) px[(visible[k + 1] * 6 + visible[k]) * 4 + 3] = 1;

        Assert.Equal((x, y, w, h), TexturePixels.VisibleBounds(px, 6, 5, margin));
    }

    [Theory]
    [InlineData(false, 48f, 48f, false)]  // never, unless the picture asks for it
    [InlineData(true, 30f, 40f, true)]    // shrunk: nearest looks the same
    [InlineData(true, 104f, 104f, true)]  // at its own size
    [InlineData(true, 114f, 60f, true)]   // a little larger still passes
    [InlineData(true, 120f, 60f, false)]  // larger than that would show the pixels
    [InlineData(true, -60f, 200f, false)] // either side too large; a flip is no size
    [InlineData(true, -100f, 100f, true)]
    public void A_nearest_sampled_picture_turns_smooth_when_drawn_larger_than_its_pixels(bool marked, float w, float h, bool nearest)
    {
        Assert.Equal(nearest, TexturePixels.SamplesNearest(marked, 104, 104, w, h));
    }
}
