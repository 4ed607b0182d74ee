/*
 * Draws the game's generated art and sounds onto canvases and saves them as PNG sheets in the
 * folder given as the first argument. Run chooses the sheets and their cell sizes; Grid, Icons,
 * Scenes and Sounds each build one Canvas, which Save encodes. Sprites go through Load and
 * FromSprite, which turn a path into a canvas that can be drawn at another size. No sheet uses
 * another's result, but the folder must exist before the first Save.
 */
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Tools;

/// <summary>
/// Writes PNG sheets of the generated art to a folder: every ball, paddle, background, field
/// piece and icon, mock game screens for readability, and the sound waveforms.
/// </summary>
internal static class ContactSheetCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: contact-sheet OUTDIR"); return 2; }
        var dir = args[0];
        Directory.CreateDirectory(dir);
        Save(dir, "balls.png", Grid(GameArt.AllBallPaths, 8, 120, 120, 1));
        Save(dir, "balls-small.png", Grid(GameArt.AllBallPaths, 8, 56, 56, 0.375f));
        Save(dir, "paddles.png", Grid(GameArt.AllPaddlePaths, 2, 240, 64, 1));
        Save(dir, "paddles-large.png", Grid(GameArt.AllPaddlePaths.Take(10).ToList(), 2, 440, 100, 2));
        Save(dir, "backgrounds.png", Grid(GameArt.AllBackgroundPaths, 7, 140, 246, 0.25f));
        Save(dir, "field.png", Grid(GameArt.AllFieldPaths, 5, 200, 120, 1));
        Save(dir, "icons.png", Icons());
        var bgs = GameArt.AllBackgroundPaths;
        // Five backgrounds go on a sheet and numbering starts at 1: twelve would give scenes-1 to
        // scenes-3, the last only two panels wide.
        for (var i = 0; i < bgs.Count; i += 5) Save(dir, $"scenes-{i / 5 + 1}.png", Scenes(bgs.Skip(i).Take(5).ToList()));
        Save(dir, "sounds.png", Sounds());
        Console.WriteLine($"sheets written to {Path.GetFullPath(dir)}");
        return 0;
    }

    private static void Save(string dir, string file, Canvas c) => PngWriter.Write(Path.Combine(dir, file), c.Width, c.Height, c.ToRgba());

    /// <summary>
    /// Converts bytes to floats from 0 to 1 with colour multiplied by alpha: red 200 at alpha 128
    /// becomes 0.784 * 0.502 = 0.394. Fully transparent pixels therefore end up as all zeros,
    /// whatever colour they held.
    /// </summary>
    internal static Canvas FromSprite(Sprite s)
    {
        var c = new Canvas(s.width, s.height);
        var px = c.Pixels;
        for (var i = 0; i < s.width * s.height; i++)
        {
            var a = s.Pixels[i * 4 + 3] / 255f;
            px[i * 4] = s.Pixels[i * 4] / 255f * a;
            px[i * 4 + 1] = s.Pixels[i * 4 + 1] / 255f * a;
            px[i * 4 + 2] = s.Pixels[i * 4 + 2] / 255f * a;
            px[i * 4 + 3] = a;
        }
        return c;
    }

    /// <summary>
    /// A path that yields no sprite stops the command with its name instead of leaving a blank
    /// cell.
    /// </summary>
    private static Sprite Load(string path) => GameArt.MakeSprite(path) ?? throw new InvalidOperationException($"no sprite at {path}");

    /// <summary>Cells alternate light and dark halves so each design can be judged on both.</summary>
    private static Canvas Grid(IReadOnlyList<string> paths, int cols, int cw, int ch, float scale)
    {
        // Division rounded up: 17 paths in 8 columns give (17 + 7) / 8 = 3 rows. Max keeps one row
        // when the list is empty.
        var rows = Math.Max(1, (paths.Count + cols - 1) / cols);
        var c = new Canvas(cols * cw, rows * ch);
        c.Fill(new SolidPaint(Ink.Hex("#2B2D3A")));
        for (var i = 0; i < paths.Count; i++)
        {
            int x = i % cols * cw, y = i / cols * ch;
            c.Fill(new BoxShape(x, y, cw / 2f, ch), Ink.Hex("#D0C4EF"));
            c.Fill(new BoxShape(x + cw / 2f, y, cw / 2f, ch), Ink.Hex("#1E2233"));
            var s = FromSprite(Load(paths[i]));
            var w = s.Width * scale; var h = s.Height * scale;
            // Only shrinks, keeping the proportions and at least 2 px free on each side: a 300x60
            // sprite in a 240x64 cell gets k = min(236/300, 60/60) = 0.787.
            if (w > cw - 4 || h > ch - 4) { var k = MathF.Min((cw - 4) / w, (ch - 4) / h); w *= k; h *= k; }
            // Reduces by a whole factor first and leaves the remainder to Draw: scale 0.375 gives
            // floor(2.67) = 2. The 0.5 limit means the factor is at least 2. w and h were taken
            // from the full-size sprite, so the drawn size is the same either way.
            var src = scale <= 0.5f ? s.Downsample((int)MathF.Floor(1 / scale)) : s;
            c.Draw(src, x + (cw - w) / 2, y + (ch - h) / 2, w, h);
        }
        return c;
    }

    private static Canvas Icons()
    {
        var paths = GameArt.AllIconPaths;
        const int cols = 8, cell = 112;
        var rows = Math.Max(1, (paths.Count + cols - 1) / cols);
        var c = new Canvas(cols * cell, rows * cell);
        c.Fill(new SolidPaint(Ink.Hex("#F1EEF8")));
        for (var i = 0; i < paths.Count; i++)
        {
            int x = i % cols * cell, y = i / cols * cell;
            c.Fill(new BoxShape(x + 6, y + 6, cell - 12, cell - 12, 22), Ink.Hex(i % 2 == 0 ? "#5B5BD6" : "#E2557A"));
            var s = FromSprite(Load(paths[i]));
            // Unlike Grid, this enlarges as well as shrinks: the longer side becomes 76 px,
            // leaving 18 px to the cell's edge.
            var k = MathF.Min(76f / s.Width, 76f / s.Height);
            c.Draw(s, x + (cell - s.Width * k) / 2, y + (cell - s.Height * k) / 2, s.Width * k, s.Height * k);
        }
        return c;
    }

    /// <summary>Half-size mock game screens: background, island, balls, paddle and pickups.</summary>
    private static Canvas Scenes(IReadOnlyList<string> backgrounds)
    {
        const int w = 270, h = 480;
        var c = new Canvas(w * backgrounds.Count, h);
        string[] balls = [GameArt.AllBallPaths[0], GameArt.AllBallPaths[5], GameArt.AllBallPaths[1]];
        for (var i = 0; i < backgrounds.Count; i++)
        {
            var ox = i * w;
            c.Draw(FromSprite(Load(backgrounds[i])).Downsample(2), ox, 0, w, h);
            // The game's scale: 48 px per world unit at half size.
            const float u = 48;
            Put(c, ArtPaths.Island, ox + w / 2f, 0.35f * u + 10, 1.6f * u);
            Put(c, ArtPaths.MysteryBox, ox + w * 0.3f, h * 0.35f, 0.55f * u);
            Put(c, ArtPaths.Star, ox + w * 0.72f, h * 0.3f, 0.45f * u);
            Put(c, ArtPaths.Blocker2, ox + w * 0.6f, h * 0.45f, 0.8f * u);
            // The third ball is widened by 1 / EnergyCoreShare, so that share of its width equals
            // the 0.36 units (17.28 px) given to the other two.
            for (var b = 0; b < balls.Length; b++) Put(c, balls[b], ox + w * (0.25f + 0.25f * b), h * (0.55f + 0.07f * b), 0.36f * u * (b == 2 ? 1 / GameArt.EnergyCoreShare : 1));
            // Steps four paddles per panel and wraps round the list. i restarts on each sheet, so
            // the same paddles appear on every one.
            Put(c, GameArt.AllPaddlePaths[(i * 4) % GameArt.AllPaddlePaths.Count], ox + w / 2f, h / 2f + 3.9f * u, 1.7f * u);
        }
        return c;
    }

    /// <summary>
    /// Centres the sprite on (cx, cy); the height follows from width and the sprite's proportions.
    /// </summary>
    private static void Put(Canvas c, string path, float cx, float cy, float width)
    {
        var s = FromSprite(Load(path));
        var k = width / s.Width;
        var src = k <= 0.5f ? s.Downsample((int)MathF.Floor(1 / k)) : s;
        c.Draw(src, cx - s.Width * k / 2, cy - s.Height * k / 2, s.Width * k, s.Height * k);
    }

    private static Canvas Sounds()
    {
        var paths = GameArt.AllSoundPaths;
        const int w = 900, rowH = 90;
        var c = new Canvas(w, Math.Max(1, paths.Count) * rowH);
        c.Fill(new SolidPaint(Ink.Hex("#15161F")));
        for (var i = 0; i < paths.Count; i++)
        {
            var clip = GameArt.MakeClip(paths[i])!;
            var y0 = i * rowH; var mid = y0 + rowH / 2f;
            c.Fill(new BoxShape(0, mid - 0.5f, w, 1), Ink.Hex("#3A3D52"));
            var n = clip.Samples.Length;
            // Columns span a fixed 1.5 s so lengths compare.
            var span = (int)(clip.sampleRate * 1.5f);
            for (var x = 0; x < w; x++)
            {
                // Each column's end is the next one's start, so no sample is skipped: at 44100 Hz
                // span is 66150 and column 1 covers samples 73 to 146. A shorter clip ends the
                // loop early, leaving just the centre line; sound past 1.5 s is not drawn.
                int s0 = x * span / w, s1 = Math.Min(n, (x + 1) * span / w);
                if (s0 >= n) break;
                // Starting both at 0 makes every bar touch the centre line. A peak of 1 rises 40.5
                // px in the 90 px row, and silence still gets a 1 px bar.
                float lo = 0, hi = 0;
                for (var s = s0; s < s1; s++) { lo = MathF.Min(lo, clip.Samples[s]); hi = MathF.Max(hi, clip.Samples[s]); }
                c.Fill(new BoxShape(x, mid - hi * rowH * 0.45f, 1, MathF.Max(1, (hi - lo) * rowH * 0.45f)), Ink.Hex(i % 2 == 0 ? "#5BD6A0" : "#6FA8FF"));
            }
        }
        return c;
    }
}
