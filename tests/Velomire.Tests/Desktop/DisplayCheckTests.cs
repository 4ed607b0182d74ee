/*
 * Runs DisplayCheck.CanTry on fixed environment values and a fixed answer to its socket question,
 * so no real display is touched.
 */
using Velomire.Desktop;

namespace Velomire.Tests.Desktop;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("", "wayland-0", false, false)]
    [InlineData(":99", null, false, false)]
    [InlineData(":99", null, true, true)]
    [InlineData(":0.0", null, true, true)]
    [InlineData("unix:3", null, false, false)]
    // Forwarded displays cannot be looked for here; they are tried.
    [InlineData("localhost:10.0", null, false, true)]
    public void The_window_is_tried_only_with_a_reachable_display(string? display, string? wayland, bool socket, bool expected)
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var ok = DisplayCheck.CanTry(k => env.GetValueOrDefault(k), _ => socket, out var reason);
        Assert.Equal(expected, ok);
        // The reason is empty exactly when the window may be tried, so a refusal comes with a
        // text.
        Assert.Equal(expected, reason == "");
    }
}
