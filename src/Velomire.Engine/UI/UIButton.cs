namespace Velomire.Engine;

/// <summary>A tappable rectangle: a press that is released over it calls its listeners.</summary>
public sealed class UIButton : Component
{
    private List<Action> _onClick = new();

    public bool interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Shown with a ring when the keyboard or a pad moves the focus here.</summary>
    public bool IsFocused => Scene.UI.Focused == this;
    public int ClickCount { get; private set; }

    protected internal override void OnCloned() => _onClick = new List<Action>(_onClick);

    public void AddListener(Action a) => _onClick.Add(a);
    public void RemoveAllListeners() => _onClick.Clear();
    public int ListenerCount => _onClick.Count;

    /// <summary>What a tap on the button does; tests and the keyboard use it too.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        ClickCount++;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) when (Host.Contain(e, this, "click")) { }
        }
    }

    protected internal override void Update()
    {
        var e = gameObject.Element;
        if (e is null) return;
        var target = IsPressed ? 0.95f : 1f;
        e.scale = Mathf.MoveTowards(e.scale, target, Time.unscaledDeltaTime * 2f);
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        var e = gameObject.Element;
        if (e is not null) e.scale = 1;
    }
}
