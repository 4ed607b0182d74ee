namespace Velomire.Desktop;

/// <summary>
/// Raylib crashes when it cannot reach a display, so on Linux the window is only tried when a
/// display is named and, for a local X display, its socket exists.
/// </summary>
public static class DisplayCheck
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
        if (LocalDisplayNumber(display) is { } n && !socketExists($"/tmp/.X11-unix/X{n}"))
        {
            reason = $"cannot reach the display {display}";
            return false;
        }
        return true;
    }

    /// <summary>
    /// N of ":N", ":N.S", "unix:N" or "unix:N.S"; null for any other display. Read by hand, as
    /// setting up a regular expression costs more than the rest of this check at start.
    /// </summary>
    private static string? LocalDisplayNumber(string display)
    {
        var rest = display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..]
            : display.StartsWith(':') ? display[1..] : null;
        if (rest is null) return null;
        var dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return null;
        if (dot >= 0 && (dot == rest.Length - 1 || !rest[(dot + 1)..].All(char.IsAsciiDigit))) return null;
        return number;
    }
}
