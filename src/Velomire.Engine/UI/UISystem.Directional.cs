using System.Numerics;

namespace Velomire.Engine;

public sealed partial class UISystem
{
    /// <summary>
    /// Moves the focus to the nearest button lying in <paramref name="direction"/> (screen axes, y down)
    /// (within 45°) from the focused one; with nothing that way it steps in screen order, so a list still wraps.
    /// With no focus yet, the first button takes it.
    /// </summary>
    public void MoveFocus(Vector2 direction)
    {
        var buttons = _scene.CollectFocusableButtons();
        if (buttons.Count == 0) { Focused = null; return; }
        if (Focused is null || !buttons.Contains(Focused)) { Focused = buttons[0]; return; }
        var from = CentreOf(Focused);
        var dir = Vector2.Normalize(direction);
        UIButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == Focused) continue;
            var d = CentreOf(b) - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Only what lies within 45° of the way pressed; a button far off to the side is not "that way".
            if (across > along) continue;
            // Straight ahead beats a closer button off to the side.
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) Focused = best;
        else MoveFocus(dir.X + dir.Y >= 0 ? 1 : -1);
    }

    /// <summary>
    /// True when the pointer (or first touch) is over something that takes presses: a button or slider,
    /// or a modal panel (a blocker) such as a dialog.
    /// </summary>
    public bool IsPointerOverControl(InputState input)
    {
        var p = input.touchCount > 0 ? new Vector3(input.GetTouch(0).position, 0) : input.mousePosition;
        _hits.Clear();
        _scene.CollectUIHits(ToTopLeft(p), _hits);
        foreach (var c in _hits)
        {
            if (c is UIBlocker || c is UIButton { interactable: true } || c is UISlider { interactable: true }) return true;
        }
        return false;
    }

    private static Vector2 CentreOf(UIButton b)
    {
        var e = b.gameObject.Element;
        if (e is null) return Vector2.Zero;
        var r = e.ScreenRect;
        return new Vector2(r.centerX, r.centerY);
    }
}
