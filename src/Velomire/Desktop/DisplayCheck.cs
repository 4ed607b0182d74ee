using System.Text.RegularExpressions;

namespace Velomire.Desktop;

/// <summary>
/// Raylib crashes when it cannot reach a display, so on Linux the window is only tried when a
/// display is named and, for a local X display, its socket exists.
/// </summary>
public static partial class DisplayCheck
{
    public static bool CanTry(Func<string, string?> env, Func<string, bool> socketExists, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: DISPLAY is not set (the window needs X or XWayland)";
            return false;
        }
        // Only ":N" and "unix:N" are local sockets we can look for; a forwarded display is tried as it is.
        var m = LocalDisplay().Match(display);
        if (m.Success && !socketExists($"/tmp/.X11-unix/X{m.Groups[1].Value}"))
        {
            reason = $"cannot reach the display {display}";
            return false;
        }
        return true;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
