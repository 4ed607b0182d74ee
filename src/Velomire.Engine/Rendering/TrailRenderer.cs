using System.Numerics;

namespace Velomire.Engine;

/// <summary>A fading ribbon behind a moving object; points older than <see cref="time"/> seconds drop off.</summary>
public sealed class TrailRenderer : Component, IWorldDrawable
{
    private List<(Vector2 p, float age)> _points = new();

    public float time { get; set; } = 0.25f;
    public float startWidth { get; set; } = 0.2f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White.WithAlpha(0);
    public int sortingOrder { get; set; } = -1;
    public bool emitting { get; set; } = true;
    int IWorldDrawable.SortingOrder => sortingOrder;

    protected internal override void OnCloned() => _points = new();

    public void Clear() => _points.Clear();

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < _points.Count; i++) _points[i] = (_points[i].p, _points[i].age + dt);
        while (_points.Count > 0 && _points[0].age > time) _points.RemoveAt(0);
        if (!emitting) return;
        var pos = new Vector2(transform.position.X, transform.position.Y);
        if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1].p, pos) > 0.0004f) _points.Add((pos, 0));
        if (_points.Count > 64) _points.RemoveAt(0);
    }

    public void Draw(DrawContext ctx)
    {
        if (_points.Count < 2) return;
        var ppu = ctx.PixelsPerUnit;
        var map = ctx.Mapping();
        for (var i = 1; i < _points.Count; i++)
        {
            var t = time <= 0 ? 1 : Mathf.Clamp01(_points[i].age / time);
            var a = map.ToScreen(_points[i - 1].p.X, _points[i - 1].p.Y);
            var b = map.ToScreen(_points[i].p.X, _points[i].p.Y);
            var w = Mathf.Lerp(startWidth, endWidth, t) * ppu;
            var c = Color.Lerp(startColor, endColor, t);
            ctx.Renderer.DrawLine(a.X, a.Y, b.X, b.Y, w, c);
            ctx.Renderer.FillCircle(b.X, b.Y, w / 2, c);
        }
    }
}
