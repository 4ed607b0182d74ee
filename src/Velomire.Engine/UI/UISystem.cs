/*
 * Turns each frame's mouse or first-touch state into button clicks, slider values and scroll
 * offsets, and steps the keyboard focus. Process handles the back key, the wheel, then press, hold
 * and release in that order. The press and drag fields are set on the press, carry the gesture
 * across frames and are cleared by the release. The hit searches share one list, which each of
 * them refills before reading it.
 */
using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// Routes the pointer to buttons, sliders and scroll views (topmost first) and keeps the keyboard
/// focus. Runs before Update each frame.
/// </summary>
public sealed partial class UISystem
{
    private readonly Scene _scene;
    private readonly List<Component> _hits = new();
    private UIButton? _pressed;
    private UISlider? _dragSlider;
    private UIScrollView? _dragScroll;
    private float _dragStartY, _dragStartOffset;
    private bool _dragMoved;
    private UIBlocker? _heldOn;

    internal UISystem(Scene scene) => _scene = scene;

    public UIButton? Focused { get; private set; }

    internal void Process(InputState input)
    {
        input.PointerCapturedBy = null;
        if (input.backKeyDown && _scene.TopmostBlocker() is { } modal)
        {
            // The panel on top answers the back key; the screen under it must not also go back.
            input.TakeBackKey();
            modal.onBack?.Invoke();
        }
        // Screen pixels per reference pixel, taken from the tighter axis. It scales the drag
        // threshold below: at k = 2 the pointer must travel more than 16 screen pixels before
        // scrolling starts.
        var k = MathF.Min(_scene.Host.ScreenWidth / UIElement.ReferenceWidth, _scene.Host.ScreenHeight / UIElement.ReferenceHeight);
        var pointer = ToTopLeft(input.mousePosition);
        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        var held = input.GetMouseButton(0);
        // A touch replaces the mouse readings completely. On its first frame both down and held
        // are true, so the press branch has to be tested before the hold branch.
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            pointer = ToTopLeft(new Vector3(t.position, 0));
            down = t.phase == TouchPhase.Began;
            up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }

        if (input.mouseScrollDelta != 0)
        {
            var sv = TopmostAt<UIScrollView>(pointer);
            sv?.ScrollBy(-input.mouseScrollDelta * sv.wheelStep);
        }

        if (down)
        {
            var top = TopmostInteractive(pointer);
            switch (top)
            {
                case UIButton b: _pressed = b; b.IsPressed = true; input.PointerCapturedBy = b; break;
                case UISlider s: _dragSlider = s; s.SetFromPointer(pointer.X); input.PointerCapturedBy = s; break;
                case UIBlocker m: _heldOn = m; input.PointerCapturedBy = m; break;
            }
            var scroll = TopmostAt<UIScrollView>(pointer);
            // The scroll view is remembered even when a button took the press, so a drag that
            // starts on a button can still become a scroll. A slider is excluded because it uses
            // the movement itself.
            if (scroll is not null && top is not UISlider)
            {
                _dragScroll = scroll; _dragStartY = pointer.Y; _dragStartOffset = scroll.Offset; _dragMoved = false;
            }
        }
        else if (held)
        {
            // A press that began on a control stays the control's until it is released, wherever it moves.
            if (_pressed is not null) input.PointerCapturedBy = _pressed;
            if (_heldOn is not null) input.PointerCapturedBy = _heldOn;
            if (_dragSlider is not null) { _dragSlider.SetFromPointer(pointer.X); input.PointerCapturedBy = _dragSlider; }
            if (_dragScroll is not null)
            {
                var dy = (pointer.Y - _dragStartY) / k;
                if (MathF.Abs(dy) > 8) _dragMoved = true;
                if (_dragMoved)
                {
                    // The offset is in the scroll view's own units, so the content stays under the finger.
                    var units = _dragScroll.gameObject.Element?.CanvasScale ?? k;
                    var moved = (pointer.Y - _dragStartY) / MathF.Max(units, 1e-4f);
                    // Working from the offset at the press avoids adding up per-frame steps. With
                    // a start offset of 100, a pointer going from 400 to 340 and a scale of 2,
                    // moved is -30 and the offset becomes 130, if MaxOffset allows it.
                    _dragScroll.Offset = Mathf.Clamp(_dragStartOffset - moved, 0, _dragScroll.MaxOffset);
                    // Once scrolling starts the button gives up its press, so the release does not
                    // click it.
                    if (_pressed is not null) { _pressed.IsPressed = false; _pressed = null; }
                }
            }
        }
        // Not an else branch, so a press and release reported in the same frame still click.
        if (up)
        {
            if (_pressed is not null)
            {
                var b = _pressed;
                b.IsPressed = false;
                // Cleared before Click, so a handler never runs with this press still pending.
                _pressed = null;
                input.PointerCapturedBy = b;
                var e = b.gameObject.Element;
                if (e is not null && b.isActiveAndEnabled && e.ScreenRect.Contains(pointer.X, pointer.Y)) b.Click();
            }
            if (_heldOn is not null) input.PointerCapturedBy = _heldOn;
            _dragSlider = null;
            _dragScroll = null;
            _heldOn = null;
        }
        // Checked after the click, so a button that its own handler switched off loses the focus
        // in the same frame.
        if (Focused is not null && !Focused.isActiveAndEnabled) Focused = null;
    }

    /// <summary>
    /// Input counts y from the bottom, the UI from the top: on a screen 1080 high, y 1000 becomes
    /// 80.
    /// </summary>
    private Vector2 ToTopLeft(Vector3 p) => new(p.X, _scene.Host.ScreenHeight - p.Y);

    /// <summary>
    /// Scans from the end of the list, where the topmost hits are. A blocker ends the search, so
    /// nothing beneath it gets the press; controls that are not interactable are passed over.
    /// </summary>
    private Component? TopmostInteractive(Vector2 p)
    {
        _hits.Clear();
        _scene.CollectUIHits(p, _hits);
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            switch (_hits[i])
            {
                case UIButton b when b.interactable: return b;
                case UISlider s when s.interactable: return s;
                case UIBlocker m: return m;
            }
        }
        return null;
    }

    private T? TopmostAt<T>(Vector2 p) where T : Component
    {
        _hits.Clear();
        _scene.CollectUIHits(p, _hits);
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i] is T t) return t;
            if (_hits[i] is UIBlocker) return null;
        }
        return null;
    }

    /// <summary>Moves the keyboard focus among the interactable buttons, in screen order.</summary>
    public void MoveFocus(int step)
    {
        var buttons = _scene.CollectFocusableButtons();
        if (buttons.Count == 0) { Focused = null; return; }
        // Without a focus, a step of 1 starts from -1 and lands on the first button, while a step
        // of -1 starts from 0 and wraps to the last.
        var i = Focused is null ? (step > 0 ? -1 : 0) : buttons.IndexOf(Focused);
        // The remainder keeps its sign in C#, hence the added Count: with three buttons, -1 stays
        // -1, becomes 2 and selects the last.
        i = ((i + step) % buttons.Count + buttons.Count) % buttons.Count;
        Focused = buttons[i];
    }

    public void SetFocus(UIButton? b) => Focused = b;

    public void PressFocused() => Focused?.Click();
}
