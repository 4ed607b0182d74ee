using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>Keeps a screen control over the world point of its own transform, so field code can place it in world units.</summary>
public sealed class WorldPinnedView : Component
{
    private UIElement? _element;

    protected override void Awake()
    {
        _element = GetComponent<UIElement>();
        if (_element is not null) _element.anchor = Vector2.Zero;
        Pin();
    }

    protected override void Update() => Pin();

    private void Pin()
    {
        var cam = Scene.MainCamera;
        if (_element is null || cam is null) return;
        var k = _element.CanvasScale;
        if (k <= 0) return;
        var s = cam.WorldToScreenPoint(transform.position);
        var p = new Vector2(s.X / k, (Host.ScreenHeight - s.Y) / k);
        if (p != _element.anchoredPosition) _element.anchoredPosition = p;
    }
}
