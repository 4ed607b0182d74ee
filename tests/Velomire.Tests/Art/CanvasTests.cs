/*
 * Fills shapes on small canvases and reads the result back through ToRgba, checking covered area,
 * edge antialiasing, blend modes and the refusal of a zero size. Pixel (x, y) starts at byte (y *
 * width + x) * 4, with alpha as the fourth byte. The tests share no canvas, so each reads just
 * what it painted itself.
 */
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Tests.Art;

public class CanvasTests
{
    private static float AlphaSum(Canvas c) => c.ToRgba().Where((_, i) => i % 4 == 3).Sum(b => b / 255f);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_filled_circle_covers_its_area_at_any_scale(float scale)
    {
        var c = new Canvas((int)(100 * scale), (int)(100 * scale), scale);
        c.Fill(new CircleShape(50, 50, 30.3f), Color.White);
        // The shape is given in unscaled units and the canvas in pixels, so the area goes with the
        // scale squared: about 2884 pixels at 1 and 721 at 0.5.
        var expected = MathF.PI * 30.3f * 30.3f * scale * scale;
        Assert.InRange(AlphaSum(c), expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Edges_are_antialiased_and_output_is_straight_alpha()
    {
        var c = new Canvas(10, 1);
        // Covers pixels 0..4 fully and half of pixel 5.
        c.Fill(new BoxShape(-1, -1, 6.5f, 3), new Color(1, 0, 0, 1));
        var px = c.ToRgba();
        Assert.Equal(255, px[4 * 4 + 3]);
        Assert.InRange(px[5 * 4 + 3], 120, 135);
        // Straight alpha keeps the half-covered pixel at full red; premultiplied output would give
        // about 127.
        Assert.Equal((255, 0, 0), (px[5 * 4], px[5 * 4 + 1], px[5 * 4 + 2]));
        Assert.Equal(0, px[8 * 4 + 3]);
    }

    [Fact]
    public void Atop_paints_only_over_existing_pixels_and_erase_cuts_holes()
    {
        var c = new Canvas(20, 20);
        c.Fill(new BoxShape(0, 0, 10, 20), Color.White);
        c.Fill(new FullShape(), new Color(0, 0, 1, 1), BlendMode.Atop);
        c.Fill(new BoxShape(0, 0, 5, 5), Color.White, BlendMode.Erase);
        var px = c.ToRgba();
        int At(int x, int y, int ch) => px[(y * 20 + x) * 4 + ch];
        Assert.Equal((0, 255, 255), (At(7, 10, 0), At(7, 10, 2), At(7, 10, 3)));
        // Column 15 was empty before the Atop fill, so it must stay empty.
        Assert.Equal(0, At(15, 10, 3));
        Assert.Equal(0, At(2, 2, 3));
    }

    [Fact]
    public void Transparent_pixels_next_to_a_shape_borrow_its_colour()
    {
        var c = new Canvas(8, 8);
        c.Fill(new BoxShape(0, 0, 4, 8), new Color(0, 1, 0, 1));
        var px = c.ToRgba();
        // Pixel (5, 3) lies two columns right of the last filled one, x = 3.
        var i = (3 * 8 + 5) * 4;
        Assert.Equal(0, px[i + 3]);
        Assert.Equal(255, px[i + 1]);
    }

    [Fact]
    public void A_zero_size_canvas_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Canvas(0, 10));
}
