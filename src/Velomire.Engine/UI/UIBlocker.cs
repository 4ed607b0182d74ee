namespace Velomire.Engine;

/// <summary>
/// Swallows pointer presses under a modal panel so the buttons behind it stay untouched. While it
/// is the topmost panel it also takes the back key: <see cref="onBack"/> runs (usually closing the
/// panel), and the screen below never sees the key.
/// </summary>
public sealed class UIBlocker : Component
{
    /// <summary>What the back key does while this panel is on top; null keeps the key from the screen below and does nothing.</summary>
    public Action? onBack { get; set; }

    /// <summary>The panel's main action, focused whenever the panel opens so Enter works at once.</summary>
    public UIButton? defaultFocus { get; set; }

    protected internal override void OnEnable()
    {
        if (defaultFocus is not null) Scene.UI.SetFocus(defaultFocus);
    }
}
