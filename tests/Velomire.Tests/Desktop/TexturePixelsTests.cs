using Velomire.Desktop;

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
}
