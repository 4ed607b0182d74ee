namespace Velomire.Desktop;

/// <summary>
/// The left button's presses and releases as the window reported them, handed out one change per
/// frame: a press and release that arrived between two frames (a touchpad's tap, a quick click)
/// become a press this frame and a release the next, so the click is seen like any other.
/// </summary>
public sealed class MouseButtonQueue
{
    // A burst beyond this is not a player's clicking; the oldest changes are the ones kept.
    private const int Capacity = 16;
    private readonly Queue<bool> _changes = new();

    /// <summary>True while the button counts as down, as far as the changes handed out so far go.</summary>
    public bool Held { get; private set; }

    /// <summary>From the window's button callback.</summary>
    public void Push(bool pressed)
    {
        if (_changes.Count < Capacity) _changes.Enqueue(pressed);
    }

    /// <summary>This frame's change of the button, if any.</summary>
    public void Step(out bool down, out bool up)
    {
        down = up = false;
        while (_changes.TryDequeue(out var pressed))
        {
            // A repeat of the state already held (a release after focus came back) is no change.
            if (pressed == Held) continue;
            Held = pressed;
            down = pressed;
            up = !pressed;
            return;
        }
    }
}
