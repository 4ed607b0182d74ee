/*
 * Checks that button states pushed between frames come out of MouseButtonQueue in order, at most
 * one change a frame, and that ElfSymbols finds named functions in a native library. Frames steps
 * the queue and turns each frame into one word.
 */
using Velomire.Desktop;

namespace Velomire.Tests.Desktop;

public sealed class ClickQueueTests
{
    private static List<string> Frames(MouseButtonQueue q, int n)
    {
        var seen = new List<string>();
        for (var i = 0; i < n; i++)
        {
            q.Step(out var down, out var up);
            // A frame with no change shows "held" or "-" from the state after Step.
            seen.Add(down ? "down" : up ? "up" : q.Held ? "held" : "-");
        }
        return seen;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_become_a_press_then_a_release()
    {
        var q = new MouseButtonQueue();
        q.Push(true);
        q.Push(false);
        Assert.Equal(new[] { "down", "up", "-" }, Frames(q, 3));
        // A double click inside one frame is two whole clicks.
        q.Push(true); q.Push(false); q.Push(true); q.Push(false);
        Assert.Equal(new[] { "down", "up", "down", "up", "-" }, Frames(q, 5));
    }

    [Fact]
    public void A_held_press_stays_held_and_a_repeated_state_is_no_change()
    {
        var q = new MouseButtonQueue();
        q.Push(true);
        Assert.Equal(new[] { "down", "held", "held" }, Frames(q, 3));
        q.Push(true);
        q.Push(false);
        // The button is already up by now, so this must not add a second release.
        q.Push(false);
        Assert.Equal(new[] { "up", "-" }, Frames(q, 2));
    }

    [Fact]
    public void The_window_librarys_hidden_calls_are_found_in_the_shipped_raylib()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var found = ElfSymbols.Find(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetWindowUserPointer", "noSuchCall");
        Assert.Equal(new[] { "InitWindow", "glfwGetWindowUserPointer", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
        // Anything that is not an ELF file gives nothing rather than a fault.
        Assert.Empty(ElfSymbols.Find(new byte[100], "InitWindow"));
        // The second input has a valid ELF start followed by zeros, 64 bytes in all, so it names
        // no sections to search.
        Assert.Empty(ElfSymbols.Find("\u007fELF\u0002\u0001"u8.ToArray().Concat(new byte[58]).ToArray(), "InitWindow"));
    }
}
