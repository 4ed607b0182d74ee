namespace Velomire.Desktop;

/// <summary>
/// Reports the window becoming inactive (focus lost or minimised) and active again, once per change.
/// A window that has never had focus (a bare X server with no window manager) is not "losing" it.
/// </summary>
public sealed class FocusTracker
{
    private bool _everFocused;
    private bool _active = true;

    public void Update(bool focused, bool minimised, out bool lost, out bool gained)
    {
        if (focused) _everFocused = true;
        var active = !minimised && (focused || !_everFocused);
        lost = _active && !active;
        gained = !_active && active;
        _active = active;
    }
}
