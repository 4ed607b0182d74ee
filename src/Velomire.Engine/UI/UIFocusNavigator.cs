using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// Keyboard and pad use of a screen: Tab (Shift+Tab back), the arrows and the d-pad move the focus
/// between buttons, Enter, Space or pad A press the focused one, and a ring is drawn around it.
/// A pointer press hides the ring again, so it only shows while the keys are in use. Put it on a
/// full-screen element with a high order so the ring draws over the screen's controls.
/// </summary>
public sealed class UIFocusNavigator : Component, IUIDrawable
{
    /// <summary>False where left and right steer something else (a match); up, down and Tab still move the focus.</summary>
    public bool sidewaysMovesFocus { get; set; } = true;
    public Color ringColor { get; set; } = Color.White;
    /// <summary>Drawn just outside the ring so it shows on light cards as well as dark backdrops.</summary>
    public Color ringShadowColor { get; set; } = new(0.05f, 0.05f, 0.12f, 0.85f);
    /// <summary>Ring width and its gap from the button, in reference pixels.</summary>
    public float ringWidth { get; set; } = 5f;
    public float ringGap { get; set; } = 5f;
    public int UIOrder => 0;

    protected internal override void Update()
    {
        var ui = Scene.UI;
        if (Input.AnyPressBegan)
        {
            // A press on a text field gives it the keys; any other press puts the keys away.
            var field = Input.PointerCapturedBy is UIButton pressed && pressed.GetComponent<UITextField>() is not null ? pressed : null;
            ui.SetFocus(field);
            return;
        }
        // A text field keeps left, right, Space and Enter for its text.
        var editing = ui.Focused?.GetComponent<UITextField>() is not null;
        var moved = true;
        if (Input.GetKeyDown(Key.Tab))
            ui.MoveFocus(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        else if (Down(Key.Up, Key.PadUp)) ui.MoveFocus(new Vector2(0, -1));
        else if (Down(Key.Down, Key.PadDown)) ui.MoveFocus(new Vector2(0, 1));
        else if (sidewaysMovesFocus && !editing && Down(Key.Left, Key.PadLeft)) ui.MoveFocus(new Vector2(-1, 0));
        else if (sidewaysMovesFocus && !editing && Down(Key.Right, Key.PadRight)) ui.MoveFocus(new Vector2(1, 0));
        else moved = false;
        if (moved)
        {
            ScrollIntoView(ui.Focused);
            // Says where the keys are, for players' reports and for scripted runs.
            if (ui.Focused is not null) Log.Info($"Focus: {ui.Focused.gameObject.name}");
            return;
        }
        if (ui.Focused is not null && !editing && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadA)))
            ui.PressFocused();
    }

    private bool Down(Key key, Key pad) => Input.GetKeyDown(key) || Input.GetKeyDown(pad);

    /// <summary>A focused button inside a scroll view is scrolled fully into sight.</summary>
    private static void ScrollIntoView(UIButton? b)
    {
        var e = b?.gameObject.Element;
        if (b is null || e is null) return;
        for (var p = b.transform.parent; p is not null; p = p.parent)
        {
            var view = p.gameObject.GetComponent<UIScrollView>();
            var ve = p.gameObject.Element;
            if (view is null || ve is null) continue;
            var k = ve.CanvasScale;
            var r = e.ScreenRect; var v = ve.ScreenRect;
            if (r.y < v.y) view.Offset = Mathf.Clamp(view.Offset - (v.y - r.y) / k, 0, view.MaxOffset);
            else if (r.yMax > v.yMax) view.Offset = Mathf.Clamp(view.Offset + (r.yMax - v.yMax) / k, 0, view.MaxOffset);
            return;
        }
    }

    private static UIRect Around(GameObject o, UIRect r)
    {
        foreach (var child in o.transform.children)
        {
            if (!child.gameObject.activeSelf) continue;
            if (child.gameObject.Element is { } ce)
            {
                var c = ce.ScreenRect;
                var x0 = MathF.Min(r.x, c.x); var y0 = MathF.Min(r.y, c.y);
                r = new UIRect(x0, y0, MathF.Max(r.xMax, c.xMax) - x0, MathF.Max(r.yMax, c.yMax) - y0);
            }
            r = Around(child.gameObject, r);
        }
        return r;
    }

    public void DrawUI(DrawContext ctx)
    {
        var b = Scene.UI.Focused;
        // A text field shows its focus with its caret and edge.
        if (b is null || !b.isActiveAndEnabled || b.GetComponent<UITextField>() is not null) return;
        var e = b.gameObject.Element;
        if (e is null) return;
        var k = e.CanvasScale;
        var gap = ringGap * k; var w = ringWidth * k;
        // Around the button and whatever of it sticks out (a tag, a count badge), never through them.
        var r = Around(b.gameObject, e.ScreenRect);
        var img = b.gameObject.GetComponent<UIImage>();
        var corner = (img?.cornerRadius ?? 0) * k * e.scale;
        // A picture button (a switch, a badge) has no corners of its own; a pill hugs it best.
        if (img?.sprite is not null && corner <= 0) corner = MathF.Min(e.ScreenRect.width, e.ScreenRect.height) / 2;
        var outer = new UIRect(r.x - gap - w, r.y - gap - w, r.width + 2 * (gap + w), r.height + 2 * (gap + w));
        var radius = corner > 0 ? corner + gap + w : w * 2;
        // A dark edge on both sides keeps the ring clear on light cards and dark backdrops alike.
        var edge = 1.5f * k;
        ctx.Renderer.StrokeRoundedRect(outer.x - edge, outer.y - edge, outer.width + 2 * edge, outer.height + 2 * edge, radius + edge, w + 2 * edge, ringShadowColor);
        ctx.Renderer.StrokeRoundedRect(outer.x, outer.y, outer.width, outer.height, radius, w, ringColor);
    }
}
