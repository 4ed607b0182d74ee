/*
 * Keeps a number between two bounds, draws it as a filled bar and turns a pointer position into a
 * new number. SetFromPointer assigns through the value property, so drags and assignments from
 * code share one path of clamping and notification.
 */
namespace Velomire.Engine;

/// <summary>A horizontal bar showing value between min and max; draggable when interactable.</summary>
public sealed class UISlider : Component, IUIDrawable
{
    private List<Action<float>> _onChanged = new();
    private float _value;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1;
    public float value
    {
        get => _value;
        set
        {
            // Ordering the bounds allows a reversed slider: with minValue 10 and maxValue 0 the
            // value stays within 0 to 10, and normalizedValue is 1 at value 0.
            var v = Mathf.Clamp(value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (v == _value) return;
            _value = v;
            // The new value is stored before listeners run, and the copied array lets a listener
            // call AddListener without breaking the loop.
            foreach (var a in _onChanged.ToArray()) a(v);
        }
    }
    public bool interactable { get; set; }
    public Color backgroundColor { get; set; } = new(0, 0, 0, 0.35f);
    public Color fillColor { get; set; } = new(1, 0.8f, 0.2f, 1);
    public bool showHandle { get; set; }
    public int UIOrder => 0;
    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    protected internal override void OnCloned() => _onChanged = new List<Action<float>>(_onChanged);

    public void AddListener(Action<float> a) => _onChanged.Add(a);

    /// <summary>Sets the value from a pointer at screen x (pixels, from the left).</summary>
    public void SetFromPointer(float px)
    {
        var e = gameObject.Element;
        if (e is null) return;
        var r = e.ScreenRect;
        var t = Mathf.Clamp01((px - r.x) / MathF.Max(1, r.width));
        value = minValue + t * (maxValue - minValue);
    }

    public void DrawUI(DrawContext ctx)
    {
        var e = gameObject.Element;
        if (e is null) return;
        var r = e.ScreenRect;
        var rad = r.height / 2;
        ctx.Renderer.FillRoundedRect(r.x, r.y, r.width, r.height, rad, backgroundColor);
        // Moving a bound does not re-clamp _value, so normalizedValue can leave 0 to 1 and is
        // limited here.
        var fw = r.width * Mathf.Clamp01(normalizedValue);
        if (fw > 0.5f) ctx.Renderer.FillRoundedRect(r.x, r.y, MathF.Max(fw, r.height), r.height, rad, fillColor);
        if (showHandle)
        {
            ctx.Renderer.FillCircle(r.x + fw, r.centerY, r.height * 0.9f, Color.White);
            ctx.Renderer.FillCircle(r.x + fw, r.centerY, r.height * 0.6f, fillColor);
        }
    }
}
