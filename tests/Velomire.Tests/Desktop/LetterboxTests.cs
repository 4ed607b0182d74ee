/*
 * Checks how a fixed-size canvas is fitted into a window and how window points map back onto it.
 * Each test calls Letterbox.Fit with the window size and then the canvas size, and passes points
 * through WindowToScreen. Window points count y downwards from the top, while engine points count
 * it upwards from the bottom, so the expected values are flipped.
 */
using System.Numerics;
using Velomire.Desktop;

namespace Velomire.Tests.Desktop;

public sealed class LetterboxTests
{
    [Fact]
    public void Wide_window_puts_bars_left_and_right()
    {
        // The smaller ratio wins: 1080 / 960 = 1.125 against 1920 / 540 = 3.56. The canvas becomes
        // 607.5 wide, and half of the remaining 1312.5, rounded down, gives a left bar of 656.
        var box = Letterbox.Fit(1920, 1080, 540, 960);
        Assert.Equal(1.125f, box.Scale, 4);
        Assert.Equal(0, box.OffsetY);
        Assert.Equal(MathF.Floor((1920 - 607.5f) / 2), box.OffsetX);

        // The canvas's top-left window corner is the engine's (0, height): origin bottom-left, y up.
        AssertNear(new Vector2(0, 960), box.WindowToScreen(new Vector2(box.OffsetX, 0)));
        AssertNear(new Vector2(540, 0), box.WindowToScreen(new Vector2(box.OffsetX + box.Width, 1080)));
        AssertNear(new Vector2(270, 480), box.WindowToScreen(new Vector2(box.OffsetX + box.Width / 2, 540)));
        // A point in the left bar lies outside the screen, so it cannot press an edge button.
        Assert.True(box.WindowToScreen(new Vector2(10, 540)).X < 0);
        Assert.False(box.Contains(new Vector2(10, 540)));
    }

    [Fact]
    public void Tall_window_puts_bars_above_and_below()
    {
        var box = Letterbox.Fit(540, 1920, 540, 960);
        Assert.Equal(1f, box.Scale, 4);
        Assert.Equal(0, box.OffsetX);
        Assert.Equal(480, box.OffsetY);

        AssertNear(new Vector2(0, 960), box.WindowToScreen(new Vector2(0, 480)));
        AssertNear(new Vector2(540, 0), box.WindowToScreen(new Vector2(540, 1440)));
        // Window y 580 lies 100 below the canvas top at 480, so the engine's y is 960 - 100 = 860.
        AssertNear(new Vector2(100, 860), box.WindowToScreen(new Vector2(100, 580)));
        // Points in the bars are not clamped to the canvas edge.
        Assert.True(box.WindowToScreen(new Vector2(270, 100)).Y > 960);
        Assert.True(box.WindowToScreen(new Vector2(270, 1800)).Y < 0);
    }

    [Fact]
    public void Smaller_window_scales_down_and_round_trips()
    {
        var box = Letterbox.Fit(700, 700, 540, 960);
        Assert.Equal(700f / 960f, box.Scale, 4);
        var logical = new Vector2(123, 456);
        // Back from the engine's bottom-left point to a window point.
        var window = new Vector2(box.OffsetX + logical.X * box.Scale, box.OffsetY + (960 - logical.Y) * box.Scale);
        AssertNear(logical, box.WindowToScreen(window));
    }

    [Fact]
    public void A_minimised_window_gives_a_usable_mapping()
    {
        // A plain fit would give scale 0 here, and dividing by it yields infinity or NaN. Only
        // finite results are required, not particular ones.
        var box = Letterbox.Fit(0, 0, 540, 960);
        var p = box.WindowToScreen(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
