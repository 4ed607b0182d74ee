using Raylib_cs;
using Velomire.Desktop;

namespace Velomire.Tests.Desktop;

public sealed class CornerAtlasTests
{
    // Circles and rounded corners up to the largest disc are drawn from the disc picture instead of
    // their own corner textures: each quarter of a disc must be that corner, mirrored into place.
    [Fact]
    public void Each_quarter_of_a_disc_is_the_corner_of_its_radius()
    {
        var cells = new Rectangle[CornerAtlas.MaxDiscRadius + 1];
        var (px, width, height) = CornerAtlas.DiscPicture(cells);
        Assert.Equal(width * height * 4, px.Length);
        for (var r = 1; r <= CornerAtlas.MaxDiscRadius; r++)
        {
            var corner = CornerAtlas.CornerPixels(r, 0);
            var cell = cells[r];
            Assert.Equal(2 * r, (int)cell.Width);
            for (var j = 0; j < r; j++)
            for (var i = 0; i < r; i++)
            {
                var want = corner[(j * r + i) * 4 + 3];
                int At(int x, int y) => px[(((int)cell.Y + y) * width + (int)cell.X + x) * 4 + 3];
                Assert.Equal(want, At(i, j));
                Assert.Equal(want, At(2 * r - 1 - i, j));
                Assert.Equal(want, At(i, 2 * r - 1 - j));
                Assert.Equal(want, At(2 * r - 1 - i, 2 * r - 1 - j));
            }
            // The texel ring round each cell is clear, so smooth sampling at a disc's edge reads nothing of its neighbour.
            for (var i = -1; i <= 2 * r; i++)
            {
                Assert.Equal(0, px[(((int)cell.Y - 1) * width + (int)cell.X + i) * 4 + 3]);
                Assert.Equal(0, px[(((int)cell.Y + 2 * r) * width + (int)cell.X + i) * 4 + 3]);
            }
        }
        // Every texel is white, so a tint is the colour drawn; the white block at the right is opaque.
        for (var k = 0; k < px.Length; k += 4) Assert.True(px[k] == 255 && px[k + 1] == 255 && px[k + 2] == 255);
        for (var j = 0; j < 4; j++)
        for (var i = width - 4; i < width; i++) Assert.Equal(255, px[(j * width + i) * 4 + 3]);
    }
}
