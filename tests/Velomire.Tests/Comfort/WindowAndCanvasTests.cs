/*
 * Checks the desktop side of the picture: the stored window size, how it is fitted to a monitor,
 * and the size of the canvas and font atlases. The canvas tests first letterbox a 540 by 960
 * picture into the window and pass that box to CanvasSize, the order in which the sizes depend on
 * each other. The storage tests use a real preference file in a temporary folder.
 */
using Velomire.Desktop;
using Velomire.Engine;

namespace Velomire.Tests.Comfort;

public class WindowAndCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives every test a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velomire-window-" + Guid.NewGuid().ToString("N"));

    public WindowAndCanvasTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_window_size_and_full_screen_state_survive_a_restart_and_an_unchanged_window_writes_nothing()
    {
        var prefs = new PreferenceStore(_dir);
        Assert.Null(WindowPlacement.StoredSize(prefs));
        WindowPlacement.Save(prefs, 700, 1100, fullscreen: true);
        var again = new PreferenceStore(_dir);
        Assert.Equal((700, 1100), WindowPlacement.StoredSize(again));
        Assert.True(WindowPlacement.StoredFullscreen(again));

        var written = File.GetLastWriteTimeUtc(again.FilePath);
        var before = File.ReadAllText(again.FilePath);
        WindowPlacement.Save(again, 700, 1100, fullscreen: true);
        Assert.Equal(before, File.ReadAllText(again.FilePath));
        // Writing the same text again would pass the comparison of contents, so the time of the
        // last write is checked as well.
        Assert.Equal(written, File.GetLastWriteTimeUtc(again.FilePath));
    }

    /// <summary>
    /// One bad side is enough to reject the pair: 600 by 0 is dropped although the width is usable.
    /// </summary>
    [Theory]
    [InlineData(0, 900)]
    [InlineData(-40, 900)]
    [InlineData(600, 0)]
    public void A_damaged_stored_size_is_ignored(int w, int h)
    {
        var prefs = new PreferenceStore(_dir);
        prefs.SetInt(WindowPlacement.WidthKey, w);
        prefs.SetInt(WindowPlacement.HeightKey, h);
        Assert.Null(WindowPlacement.StoredSize(prefs));
    }

    [Theory]
    [InlineData(600, 1200, 1920, 1080, 600, 1026)]   // taller than the monitor: room for the title bar
    [InlineData(5000, 800, 1920, 1080, 1920, 800)]   // wider than the monitor
    [InlineData(50, 60, 1920, 1080, 135, 240)]       // below the smallest window
    [InlineData(600, 900, 0, 0, 600, 900)]           // monitor unknown: the wish stands
    public void A_stored_size_is_kept_on_the_monitor_and_above_the_minimum(int w, int h, int mw, int mh, int ew, int eh)
    {
        // A height of 1200 on a 1080 monitor is cut to 1026, which is 95 % of it, while the width
        // may fill the monitor. The minimum of 135 by 240 applies to each side.
        Assert.Equal((ew, eh), WindowPlacement.Fit(w, h, mw, mh, 135, 240));
    }

    [Theory]
    // window points, display scale → the canvas covers at least the real pixels, twice over for smooth edges
    [InlineData(540, 960, 1f, 1080, 1920)]
    [InlineData(1920, 1080, 1f, 1215, 2160)]
    [InlineData(540, 960, 1.25f, 1350, 2400)]
    [InlineData(960, 960, 2f, 2160, 3840)]
    public void The_canvas_matches_the_real_pixels_of_the_letterboxed_picture(int ww, int wh, float dpi, int cw, int ch)
    {
        // A 1920 by 1080 window holds a picture 607.5 wide and 1080 high, which doubles to 1215 by
        // 2160. At display scale 2, a 540 by 960 picture becomes 2160 by 3840.
        var box = Letterbox.Fit(ww, wh, 540, 960);
        var c = CanvasSize.For(box, dpi, supersample: 2);
        Assert.Equal((cw, ch), (c.Width, c.Height));
        Assert.True(c.Height >= box.Height * dpi);
        Assert.Equal(c.Height / 960f, c.Scale, 4);
    }

    [Fact]
    public void A_huge_screen_stays_within_the_largest_texture_and_a_tiny_window_keeps_a_usable_canvas()
    {
        // Without a limit this would ask for 4860 by 8640: a picture of 1215 by 2160, times 2 for
        // the display and 2 for smoothing.
        var big = CanvasSize.For(Letterbox.Fit(3840, 2160, 540, 960), 2f, 2);
        Assert.True(big.Width <= CanvasSize.MaxSide && big.Height <= CanvasSize.MaxSide);
        Assert.True(big.Height >= 2160, "still at least the real pixels of a 4K screen");
        var tiny = CanvasSize.For(Letterbox.Fit(10, 10, 540, 960), 1f, 2);
        // The picture in a 10 by 10 window is 10 high and would give a canvas of 20; the height
        // must not fall below 480.
        Assert.True(tiny.Width >= 1 && tiny.Height >= 480);
        // A display scale that is not a number counts as 1, hence 960 times 2.
        var broken = CanvasSize.For(Letterbox.Fit(540, 960, 540, 960), float.NaN, 2);
        Assert.Equal(1920, broken.Height);
    }

    [Fact]
    public void Font_atlases_grow_with_the_canvas_in_steps()
    {
        Assert.Equal(80, new CanvasSize(1080, 1920, 2f).FontPixels);
        Assert.True(new CanvasSize(2160, 3840, 4f).FontPixels > 80);
        // A slight resize, from scale 2 to 2.02, keeps the same font size, so it calls for no new
        // atlas.
        Assert.Equal(new CanvasSize(1080, 1920, 2.0f).FontPixels, new CanvasSize(1090, 1940, 2.02f).FontPixels);
        Assert.InRange(new CanvasSize(100, 200, 0.3f).FontPixels, 64, 192);
    }
}
