namespace Velomire.Engine;

/// <summary>
/// Presses the button on its object when a key (or a pad button) goes down, as a tap would, while
/// the button shows and no modal panel lies over it.
/// </summary>
public sealed class UIKeyShortcut : Component
{
    public Key key { get; set; } = Key.None;
    public Key padKey { get; set; } = Key.None;

    protected internal override void Update()
    {
        if (!(key != Key.None && Input.GetKeyDown(key)) && !(padKey != Key.None && Input.GetKeyDown(padKey))) return;
        var button = GetComponent<UIButton>();
        if (button is null || !button.interactable) return;
        if (Scene.TopmostBlocker() is { } modal && !IsUnder(modal.transform)) return;
        button.Click();
    }

    private bool IsUnder(Transform panel)
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t == panel) return true;
        return false;
    }
}
