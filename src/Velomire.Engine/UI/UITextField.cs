using System.Globalization;
using System.Text;

namespace Velomire.Engine;

/// <summary>
/// A one-line text entry. It takes the keys while its button (on the same object) has the focus: a
/// tap on it or Tab gives it the focus. Typed characters go in at the caret; Backspace, Delete, the
/// arrows, Home and End edit as usual; Enter calls <see cref="onSubmit"/>. Lengths count what a
/// reader sees as one character (an accented letter, an emoji), not UTF-16 units.
/// </summary>
public sealed class UITextField : Component, IUIDrawable
{
    private string _text = "";
    private int _caret;
    private double _typedAt;

    /// <summary>Backspace and Delete as they arrive among the typed characters (each press counts, however quick).</summary>
    public const char BackspaceChar = '\b', DeleteChar = '\u007F';

    public string text
    {
        get => _text;
        set
        {
            _text = Clip(value ?? "", maxLength);
            _caret = _text.Length;
        }
    }

    /// <summary>The caret, in UTF-16 units, always on a character's boundary.</summary>
    public int caret => _caret;
    public int maxLength { get; set; } = 24;
    public string placeholder { get; set; } = "";
    /// <summary>Font size and the gap left and right of the text, in reference pixels.</summary>
    public float fontSize { get; set; } = 28;
    public float padding { get; set; } = 18;
    public Color textColor { get; set; } = Color.Black;
    public Color placeholderColor { get; set; } = new(0, 0, 0, 0.4f);
    public Color caretColor { get; set; } = Color.Black;
    public Action<string>? onSubmit { get; set; }
    public Action<string>? onChanged { get; set; }
    public int UIOrder => 1;

    public UIButton? Button => GetComponent<UIButton>();
    public bool IsEditing => Button is { } b && Scene.UI.Focused == b && isActiveAndEnabled;

    protected internal override void Awake()
    {
        var b = GetComponent<UIButton>() ?? gameObject.AddComponent<UIButton>();
        b.AddListener(() => Scene.UI.SetFocus(b));
    }

    /// <summary>Gives the field the keys (as a dialog does when it opens).</summary>
    public void Focus()
    {
        if (Button is { } b) Scene.UI.SetFocus(b);
        _typedAt = Time.unscaledTime;
    }

    protected internal override void Update()
    {
        if (!IsEditing) return;
        var before = _text;
        var typed = Input.inputString;
        // In the order typed: characters go in, the erasing keys take out.
        var run = new StringBuilder();
        foreach (var c in typed)
        {
            if (c is not (BackspaceChar or DeleteChar)) { run.Append(c); continue; }
            Insert(run.ToString());
            run.Clear();
            if (c == BackspaceChar) EraseBack(); else EraseForward();
        }
        Insert(run.ToString());
        // A backend that sends the erasing keys with the text sends them as keys too: those count once.
        var erased = typed.Contains(BackspaceChar) || typed.Contains(DeleteChar);
        if (!erased && Input.GetKeyDown(Key.Backspace)) EraseBack();
        if (!erased && Input.GetKeyDown(Key.Delete)) EraseForward();
        if (Input.GetKeyDown(Key.Left)) _caret = PreviousBoundary(_caret);
        if (Input.GetKeyDown(Key.Right)) _caret = NextBoundary(_caret);
        if (Input.GetKeyDown(Key.Home)) _caret = 0;
        if (Input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (typed.Length > 0 || Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Left)
            || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Home) || Input.GetKeyDown(Key.End))
            _typedAt = Time.unscaledTime;
        if (_text != before) onChanged?.Invoke(_text);
        if (Input.GetKeyDown(Key.Enter)) onSubmit?.Invoke(_text);
    }

    private void EraseBack()
    {
        if (_caret == 0) return;
        var start = PreviousBoundary(_caret);
        _text = _text.Remove(start, _caret - start);
        _caret = start;
    }

    private void EraseForward()
    {
        if (_caret < _text.Length) _text = _text.Remove(_caret, NextBoundary(_caret) - _caret);
    }

    private void Insert(string typed)
    {
        if (typed.Length == 0) return;
        var clean = new StringBuilder(typed.Length);
        // Line breaks and other control characters are keys, not text.
        foreach (var r in typed.EnumerateRunes())
            if (!Rune.IsControl(r)) clean.Append(r.ToString());
        if (clean.Length == 0) return;
        var room = maxLength - new StringInfo(_text).LengthInTextElements;
        if (room <= 0) return;
        var add = Clip(clean.ToString(), room);
        _text = _text.Insert(_caret, add);
        _caret += add.Length;
    }

    private static string Clip(string s, int elements)
    {
        var info = new StringInfo(s);
        return info.LengthInTextElements <= elements ? s : info.SubstringByTextElements(0, Math.Max(0, elements));
    }

    private int PreviousBoundary(int at)
    {
        var last = 0;
        for (var i = 0; i < _text.Length;)
        {
            var next = i + StringInfo.GetNextTextElementLength(_text, i);
            if (next >= at) return i;
            last = i = next;
        }
        return last;
    }

    private int NextBoundary(int at) => at >= _text.Length ? _text.Length : at + StringInfo.GetNextTextElementLength(_text, at);

    public void DrawUI(DrawContext ctx)
    {
        var e = gameObject.Element;
        if (e is null) return;
        var r = e.ScreenRect;
        var k = e.CanvasScale;
        var size = fontSize * k;
        var pad = padding * k;
        var inner = r.width - 2 * pad;
        var y = r.centerY - size / 2;
        var editing = IsEditing;
        ctx.Renderer.PushClip(r.x + pad * 0.5f, r.y, r.width - pad, r.height);
        if (_text.Length == 0)
        {
            if (placeholder.Length > 0) ctx.Renderer.DrawText(placeholder, r.x + pad, y, size, placeholderColor);
        }
        else
        {
            // The line slides left when it is longer than the field, so the caret stays in sight.
            var toCaret = ctx.Renderer.MeasureText(_text[.._caret], size);
            var shift = MathF.Max(0, toCaret - inner);
            ctx.Renderer.DrawText(_text, r.x + pad - shift, y, size, textColor);
        }
        ctx.Renderer.PopClip();
        // The caret blinks, but stays solid for a moment after each key.
        if (editing && ((Time.unscaledTime - _typedAt) % 1.0 < 0.6))
        {
            var x = r.x + pad + MathF.Min(ctx.Renderer.MeasureText(_text[.._caret], size), inner);
            ctx.Renderer.FillRect(x, r.centerY - size * 0.6f, MathF.Max(2, 2.5f * k), size * 1.2f, caretColor);
        }
    }
}
