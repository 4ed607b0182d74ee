using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Arcade;

/// <summary>
/// Keeps a screen control over a world point: the object's own position, which field layout code
/// sets in world units like any other field object.
/// </summary>
public sealed class WorldAnchor : Component
{
    private UIElement? _element;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    /// <summary>Moves the control over its point now; layout code that moves the point calls it, so the next draw has it in place.</summary>
    public void Follow()
    {
        _element ??= GetComponent<UIElement>();
        var cam = Scene.MainCamera;
        if (_element is null || cam is null) return;
        var s = cam.WorldToScreenPoint(transform.position);
        var k = _element.CanvasScale;
        if (k <= 0) return;
        _element.anchor = Vector2.Zero;
        _element.anchoredPosition = new Vector2(s.X / k, (Host.ScreenHeight - s.Y) / k);
    }
}
