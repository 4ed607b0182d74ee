/*
 * Feeds TouchTracker and FocusTracker one frame at a time and checks the changes they derive from
 * the frame before. The trackers keep state between calls, so the order of the steps in each test
 * matters.
 */
using System.Numerics;
using Velomire.Desktop;
using Velomire.Engine;

namespace Velomire.Tests.Desktop;

public sealed class InputTrackingTests
{
    [Fact]
    public void Touch_points_get_phases_from_one_frame_to_the_next()
    {
        var tracker = new TouchTracker();
        var touches = new List<Touch>();
        // The same list is cleared and returned each time, so a result has to be checked before
        // the next call, as is done with second.
        List<Touch> Frame(params (int, Vector2)[] points)
        {
            touches.Clear();
            tracker.Update(points, touches);
            return touches;
        }

        Assert.Equal(new[] { new Touch(3, TouchPhase.Began, new Vector2(10, 20)) }, Frame((3, new Vector2(10, 20))));
        Assert.Equal(new[] { new Touch(3, TouchPhase.Stationary, new Vector2(10, 20)) }, Frame((3, new Vector2(10, 20))));
        var second = Frame((3, new Vector2(15, 20)), (5, new Vector2(100, 100)));
        Assert.Contains(new Touch(3, TouchPhase.Moved, new Vector2(15, 20)), second);
        Assert.Contains(new Touch(5, TouchPhase.Began, new Vector2(100, 100)), second);
        // The lifted finger ends once, where it was last seen.
        Assert.Equal(new[] { new Touch(5, TouchPhase.Stationary, new Vector2(100, 100)), new Touch(3, TouchPhase.Ended, new Vector2(15, 20)) },
            Frame((5, new Vector2(100, 100))));
        // A frame with no points still ends the touch known from the last frame; the call after it
        // yields nothing.
        Assert.Equal(new[] { new Touch(5, TouchPhase.Ended, new Vector2(100, 100)) }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Focus_changes_are_reported_once_each()
    {
        var focus = new FocusTracker();
        (bool Lost, bool Gained) Step(bool focused, bool minimised)
        {
            focus.Update(focused, minimised, out var lost, out var gained);
            return (lost, gained);
        }

        // Focus present from the first frame is a starting state, not a gain.
        Assert.Equal((false, false), Step(true, false));
        Assert.Equal((true, false), Step(false, false));
        Assert.Equal((false, false), Step(false, false));
        Assert.Equal((false, true), Step(true, false));
        // Minimised counts as inactive even if the system still calls the window focused.
        Assert.Equal((true, false), Step(true, true));
        Assert.Equal((false, true), Step(true, false));
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_paused_until_minimised()
    {
        var focus = new FocusTracker();
        focus.Update(false, false, out var lost, out var gained);
        Assert.False(lost || gained);
        // Without focus there was no loss to report so far, yet being minimised counts as one.
        focus.Update(false, true, out lost, out _);
        Assert.True(lost);
    }
}
