using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>
/// The application's icon: the island over the screens' violet, a ball on its way up from the
/// paddle. Drawn in a 100-unit square at any size; small sizes drop the fine detail.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes shipped for desktops and set on the window.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static Color C(string hex, float a = 1) => Ink.Hex(hex, a);

    /// <summary>Straight-alpha RGBA of a <paramref name="size"/>-pixel square icon.</summary>
    public static byte[] Rgba(int size) => Draw(size).ToRgba();

    public static Canvas Draw(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 8 pixels");
        // Small icons are drawn finer and averaged, so one-pixel details stay smooth.
        var super = size <= 64 ? 4 : 2;
        var c = new Canvas(size * super, size * super, size * super / 100f);
        var small = size <= 24;

        // The tile: the screens' violet, lit from the top, with a dark rim for light panels.
        // At small sizes every pixel is needed for the picture: no margin, no drop shadow.
        var m = small ? 0.5f : 3;
        var tile = new BoxShape(m, m, 100 - 2 * m, 100 - 2 * m, small ? 18 : 21);
        if (!small) c.Fill(new BoxShape(m, m + 2, 100 - 2 * m, 100 - 2 * m, 21), C("#1A1440", 0.45f), BlendMode.Normal, 2.5f);
        c.Fill(tile, new LinearPaint(0, m, 0, 100 - m, new Gradient(C("#7E76FF"), C("#6C63FF"), C("#3A2F8F"))));
        c.SetClip(tile);
        if (!small)
        {
            // The home screen's soft bubbles.
            c.Fill(new CircleShape(82, 16, 24), new Color(1, 1, 1, 0.07f));
            c.Fill(new CircleShape(10, 78, 18), new Color(1, 1, 1, 0.05f));
        }
        c.Glow(50, 30, 46, C("#B7F0FF"), 0.25f);
        c.ClearClip();
        if (!small) c.Fill(new StrokeShape<BoxShape>(tile, 1.4f), C("#2A2170", 0.7f));

        // The island, the target every ball is sent at.
        var islandW = small ? 84f : 70f;
        var islandScale = islandW / FieldArt.IslandWidth;
        var island = FieldArt.IslandPicture(islandScale * c.Scale);
        c.Draw(island, 50 - islandW / 2, small ? 10 : 14, islandW, FieldArt.IslandHeight * islandScale);

        // The ball's path up from the paddle, fading towards it.
        var ball = small ? new Vector2(60, 54) : new Vector2(62, 52);
        var r = small ? 12f : 9f;
        var from = new Vector2(44, 74);
        if (!small)
        {
            for (var i = 0; i < 6; i++)
            {
                var t = i / 6f;
                var p = Vector2.Lerp(from, ball, t);
                c.Fill(new CircleShape(p.X, p.Y, 2.2f + 4.5f * t), C("#B7F0FF", 0.05f + 0.16f * t));
            }
        }
        c.Glow(ball.X, ball.Y, 20, C("#9FF3FF"), 0.7f);
        c.Fill(new CircleShape(ball.X, ball.Y + 1.2f, r + 0.5f), C("#1A1440", 0.35f), BlendMode.Normal, 1.5f);
        c.Fill(new CircleShape(ball.X, ball.Y, r), new RadialPaint(ball.X - r * 0.4f, ball.Y - r * 0.45f, r * 1.55f, new Gradient(C("#FFFFFF"), C("#E6EBF5"), C("#A9B3C8"))));
        c.Fill(new CircleShape(ball.X - r / 3, ball.Y - r * 0.4f, r * 0.29f), new Color(1, 1, 1, 0.9f), BlendMode.Normal, 1);

        // The paddle: the arcade's dark pill with its cyan light.
        var (left, right, py) = small ? (20f, 80f, 84f) : (27f, 73f, 82f);
        var paddle = new CapsuleShape(left, py, right, py, small ? 7 : 5);
        if (!small) c.Fill(new CapsuleShape(left, py + 2, right, py + 2, 5.5f), C("#120E30", 0.5f), BlendMode.Normal, 2);
        c.Fill(paddle, new LinearPaint(0, py - 5, 0, py + 5, new Gradient(C("#6B7088"), C("#2E3248"), C("#15172A"))));
        c.Fill(new CapsuleShape(left + 2, py + 0.5f, right - 2, py + 0.5f, small ? 2.2f : 1.1f), C("#35E0F2"));
        c.Glow(50, py + 0.5f, 26, C("#35E0F2"), small ? 0.15f : 0.3f);
        c.SetClip(paddle);
        c.Fill(new CircleShape(left - 2, py, 5), C("#1FB5C9"));
        c.Fill(new CircleShape(right + 2, py, 5), C("#1FB5C9"));
        c.ClearClip();
        c.Fill(new StrokeShape<CapsuleShape>(paddle, 0.9f), C("#0C0A24", 0.8f));

        return c.Downsample(super);
    }
}
