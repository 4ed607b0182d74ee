using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// A fading ribbon behind a moving object; points older than <see cref="time"/> seconds drop off.
/// With a <see cref="sprite"/> it is that picture stamped at even steps along the path instead,
/// each turned to point back along it: a flame's look from a few quads.
/// </summary>
public sealed class TrailRenderer : Component, IWorldDrawable
{
    private List<(Vector2 p, float age)> _points = new();
    private readonly List<(Vector2 screen, float size, float degrees, Color color)> _stamps = new();

    public float time { get; set; } = 0.25f;
    public float startWidth { get; set; } = 0.2f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White.WithAlpha(0);
    public int sortingOrder { get; set; } = -1;
    public bool emitting { get; set; } = true;
    /// <summary>Drawn along the path when set, its top pointing back along it.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>A stamp's length along the path over its width.</summary>
    public float stretch { get; set; } = 1f;
    /// <summary>Distance between two stamps of <see cref="sprite"/>, as a share of a stamp's length.</summary>
    public float spacing { get; set; } = 0.5f;
    /// <summary>A point closer than this to the last one kept is not kept (world units).</summary>
    public float minVertexDistance { get; set; } = 0.02f;
    /// <summary>A step longer than this between two points (the object put elsewhere) ends the trail there; 0 never does.</summary>
    public float breakDistance { get; set; }
    int IWorldDrawable.SortingOrder => sortingOrder;

    /// <summary>
    /// Gives the clone its own list, so the two trails do not add to and trim the same points.
    /// </summary>
    protected internal override void OnCloned() => _points = new();

    public void Clear() => _points.Clear();

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < _points.Count; i++) _points[i] = (_points[i].p, _points[i].age + dt);
        while (_points.Count > 0 && _points[0].age > time) _points.RemoveAt(0);
        if (!emitting) return;
        var pos = new Vector2(transform.position.X, transform.position.Y);
        if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1].p, pos) > minVertexDistance * minVertexDistance) _points.Add((pos, 0));
        if (_points.Count > 64) _points.RemoveAt(0);
    }

    public void Draw(DrawContext ctx)
    {
        if (sprite is not null) { DrawStamps(ctx, sprite); return; }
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

    private void DrawStamps(DrawContext ctx, Sprite picture)
    {
        if (_points.Count == 0 || time <= 0) return;
        // From the head (the object itself while it emits) back to the oldest point.
        var head = emitting ? new Vector2(transform.position.X, transform.position.Y) : _points[^1].p;
        var headAge = emitting ? 0 : _points[^1].age;
        _stamps.Clear();
        var ppu = ctx.PixelsPerUnit;
        var map = ctx.Mapping();
        var next = 0f;
        var (a, ageA) = (head, headAge);
        for (var i = _points.Count - 1; i >= 0; i--)
        {
            var (b, ageB) = _points[i];
            var step = b - a;
            var length = step.Length();
            if (breakDistance > 0 && length > breakDistance) break;
            if (length > 1e-5f)
            {
                // Screen y runs down: the picture's top turned towards the older end of the step.
                var degrees = MathF.Atan2(step.X, step.Y) * 180f / MathF.PI;
                for (; next <= length; )
                {
                    var f = next / length;
                    var t = Mathf.Clamp01(Mathf.Lerp(ageA, ageB, f) / time);
                    if (t >= 1) { i = -1; break; }
                    var w = Mathf.Lerp(startWidth, endWidth, t);
                    var p = a + step * f;
                    _stamps.Add((map.ToScreen(p.X, p.Y), w * ppu, degrees, Color.Lerp(startColor, endColor, t)));
                    next += MathF.Max(w * stretch * spacing, 0.005f);
                }
                next -= length;
            }
            (a, ageA) = (b, ageB);
        }
        // The tail first, so the hot head lies on top.
        for (var i = _stamps.Count - 1; i >= 0; i--)
        {
            var (s, size, deg, c) = _stamps[i];
            ctx.Renderer.DrawSprite(picture, s.X, s.Y, size, size * stretch, deg, c);
        }
    }
}
