using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>
/// A small software rasterizer: premultiplied float RGBA, row 0 at the top, pixel centres at
/// (i + 0.5, j + 0.5). Shapes are filled through their distance fields, which gives one-pixel
/// anti-aliased edges for free and soft edges on request.
/// </summary>
public sealed class Canvas
{
    // Fills over this many pixels are split across cores; small sprites stay on one thread.
    private const int ParallelArea = 48 * 1024;

    private readonly float[] _px;
    private float[]? _clip;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA floats, four per pixel.</summary>
    internal float[] Pixels => _px;

    public void Clear() => Array.Clear(_px);

    /// <summary>Later fills are limited to the inside of this shape (anti-aliased), until <see cref="ClearClip"/>.</summary>
    public void SetClip<TS>(TS shape) where TS : struct, IShape
    {
        var clip = new float[Width * Height];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            clip[y * Width + x] = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0, 1);
        _clip = clip;
    }

    public void ClearClip() => _clip = null;

    public void Fill<TS>(TS shape, Color color, BlendMode mode = BlendMode.Normal, float soften = 0) where TS : struct, IShape
        => Fill(shape, new SolidPaint(color), mode, 1, soften);

    public void Fill<TP>(TP paint, BlendMode mode = BlendMode.Normal, float opacity = 1) where TP : struct, IPaint
        => Fill(new FullShape(), paint, mode, opacity);

    /// <summary>
    /// Fills a shape with a paint. <paramref name="soften"/> widens the edge ramp beyond one pixel
    /// (soft shadows, blurred shapes).
    /// </summary>
    public void Fill<TS, TP>(TS shape, TP paint, BlendMode mode = BlendMode.Normal, float opacity = 1, float soften = 0)
        where TS : struct, IShape where TP : struct, IPaint
    {
        var ramp = 1 + MathF.Max(0, soften);
        var b = shape.Bounds.Grow(ramp);
        var x0 = Math.Max(0, (int)MathF.Floor(b.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        if (x0 >= x1 || y0 >= y1 || opacity <= 0) return;
        var job = new FillJob<TS, TP>(this, shape, paint, mode, opacity, ramp, x0, x1);
        if ((long)(x1 - x0) * (y1 - y0) >= ParallelArea) Parallel.For(y0, y1, job.Row);
        else for (var y = y0; y < y1; y++) job.Row(y);
    }

    private sealed class FillJob<TS, TP>(Canvas c, TS shape, TP paint, BlendMode mode, float opacity, float ramp, int x0, int x1)
        where TS : struct, IShape where TP : struct, IPaint
    {
        public void Row(int y)
        {
            var px = c._px;
            var clip = c._clip;
            var fy = y + 0.5f;
            var inv = 1 / ramp;
            for (var x = x0; x < x1; x++)
            {
                var fx = x + 0.5f;
                var cov = 0.5f - shape.Distance(fx, fy) * inv;
                if (cov <= 0) continue;
                if (cov > 1) cov = 1;
                if (clip is not null) { cov *= clip[y * c.Width + x]; if (cov <= 0) continue; }
                var col = paint.At(fx, fy);
                var a = col.a * cov * opacity;
                if (a <= 0) continue;
                if (a > 1) a = 1;
                Blend(px, (y * c.Width + x) * 4, col, a, mode);
            }
        }
    }

    private static void Blend(float[] px, int i, Color col, float a, BlendMode mode)
    {
        float sr = col.r * a, sg = col.g * a, sb = col.b * a;
        switch (mode)
        {
            case BlendMode.Normal:
            {
                var k = 1 - a;
                px[i] = sr + px[i] * k;
                px[i + 1] = sg + px[i + 1] * k;
                px[i + 2] = sb + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
                break;
            }
            case BlendMode.Add:
                px[i] += sr; px[i + 1] += sg; px[i + 2] += sb;
                px[i + 3] += a * (1 - px[i + 3]);
                break;
            case BlendMode.Multiply:
                px[i] *= 1 - a + col.r * a;
                px[i + 1] *= 1 - a + col.g * a;
                px[i + 2] *= 1 - a + col.b * a;
                break;
            case BlendMode.Atop:
            {
                var da = px[i + 3];
                var k = 1 - a;
                px[i] = sr * da + px[i] * k;
                px[i + 1] = sg * da + px[i + 1] * k;
                px[i + 2] = sb * da + px[i + 2] * k;
                break;
            }
            case BlendMode.Erase:
            {
                var k = 1 - a;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
                break;
            }
        }
    }

    /// <summary>Soft light around a point: full strength at the centre, fading smoothly to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Color color, float strength = 1, BlendMode mode = BlendMode.Add)
    {
        var g = new Gradient((0f, color.WithAlpha(color.a * strength)), (0.25f, color.WithAlpha(color.a * strength * 0.55f)),
            (0.55f, color.WithAlpha(color.a * strength * 0.18f)), (1f, color.WithAlpha(0)));
        Fill(new CircleShape(cx, cy, radius), new RadialPaint(cx, cy, radius, g), mode);
    }

    /// <summary>Draws another canvas scaled into the rectangle (x, y, w, h), sampled bilinearly.</summary>
    public void Draw(Canvas src, float x, float y, float w, float h, float opacity = 1, BlendMode mode = BlendMode.Normal)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(x)); var y0 = Math.Max(0, (int)MathF.Floor(y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(x + w)); var y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        var sx = src.Width / w; var sy = src.Height / h;
        for (var j = y0; j < y1; j++)
        for (var i = x0; i < x1; i++)
        {
            var u = (i + 0.5f - x) * sx - 0.5f;
            var v = (j + 0.5f - y) * sy - 0.5f;
            if (u < -0.5f || v < -0.5f || u > src.Width - 0.5f || v > src.Height - 0.5f) continue;
            var c = src.SampleBilinear(u, v);
            var a = c.a * opacity;
            if (a <= 0) continue;
            // Sample is premultiplied: unpremultiply for the blend.
            Blend(_px, (j * Width + i) * 4, new Color(c.r / c.a, c.g / c.a, c.b / c.a, 1), MathF.Min(1, a), mode);
        }
    }

    /// <summary>Premultiplied colour at a fractional pixel position (pixel centres at integers), edges clamped.</summary>
    internal Color SampleBilinear(float u, float v)
    {
        var ix = (int)MathF.Floor(u); var iy = (int)MathF.Floor(v);
        float fx = u - ix, fy = v - iy;
        Color P(int xx, int yy)
        {
            xx = Math.Clamp(xx, 0, Width - 1); yy = Math.Clamp(yy, 0, Height - 1);
            var k = (yy * Width + xx) * 4;
            return new Color(_px[k], _px[k + 1], _px[k + 2], _px[k + 3]);
        }
        var top = Color.Lerp(P(ix, iy), P(ix + 1, iy), fx);
        var bot = Color.Lerp(P(ix, iy + 1), P(ix + 1, iy + 1), fx);
        return Color.Lerp(top, bot, fy);
    }

    /// <summary>A copy shrunk by an integer factor, averaging each block: the supersampling step.</summary>
    public Canvas Downsample(int factor)
    {
        if (factor <= 1) return this;
        var dst = new Canvas(Math.Max(1, Width / factor), Math.Max(1, Height / factor));
        var norm = 1f / (factor * factor);
        for (var y = 0; y < dst.Height; y++)
        for (var x = 0; x < dst.Width; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var j = 0; j < factor; j++)
            {
                var row = ((y * factor + j) * Width + x * factor) * 4;
                for (var i = 0; i < factor; i++)
                {
                    var k = row + i * 4;
                    r += _px[k]; g += _px[k + 1]; b += _px[k + 2]; a += _px[k + 3];
                }
            }
            var d = (y * dst.Width + x) * 4;
            dst._px[d] = r * norm; dst._px[d + 1] = g * norm; dst._px[d + 2] = b * norm; dst._px[d + 3] = a * norm;
        }
        return dst;
    }

    /// <summary>Box blur, three passes (close to a gaussian); for shadows and halos of drawn shapes.</summary>
    public Canvas Blurred(int radius)
    {
        var dst = new Canvas(Width, Height);
        Array.Copy(_px, dst._px, _px.Length);
        if (radius <= 0) return dst;
        var tmp = new float[_px.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            BoxPass(dst._px, tmp, Width, Height, radius, true);
            BoxPass(tmp, dst._px, Width, Height, radius, false);
        }
        return dst;
    }

    private static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        var n = horizontal ? w : h;
        var lines = horizontal ? h : w;
        var norm = 1f / (2 * r + 1);
        for (var line = 0; line < lines; line++)
        {
            for (var ch = 0; ch < 4; ch++)
            {
                float sum = 0;
                int Idx(int t) { t = Math.Clamp(t, 0, n - 1); return (horizontal ? line * w + t : t * w + line) * 4 + ch; }
                for (var t = -r; t <= r; t++) sum += t < 0 || t >= n ? 0 : src[Idx(t)];
                for (var t = 0; t < n; t++)
                {
                    dst[Idx(t)] = sum * norm;
                    var add = t + r + 1; var rem = t - r;
                    if (add < n) sum += src[Idx(add)];
                    if (rem >= 0) sum -= src[Idx(rem)];
                }
            }
        }
    }

    /// <summary>Lays another canvas of the same size over this one, e.g. a blurred shadow under a glyph.</summary>
    public void Composite(Canvas src, float opacity = 1, BlendMode mode = BlendMode.Normal, int offsetX = 0, int offsetY = 0)
    {
        for (var y = 0; y < Height; y++)
        {
            var sy = y - offsetY;
            if (sy < 0 || sy >= src.Height) continue;
            for (var x = 0; x < Width; x++)
            {
                var sx = x - offsetX;
                if (sx < 0 || sx >= src.Width) continue;
                var k = (sy * src.Width + sx) * 4;
                var a = src._px[k + 3] * opacity;
                if (a <= 1e-5f) continue;
                var s = src._px[k + 3];
                Blend(_px, (y * Width + x) * 4, new Color(src._px[k] / s, src._px[k + 1] / s, src._px[k + 2] / s, 1), MathF.Min(1, a), mode);
            }
        }
    }

    /// <summary>Turns every pixel into the given colour, keeping its alpha: a silhouette for shadows.</summary>
    public Canvas Silhouette(Color color)
    {
        var dst = new Canvas(Width, Height);
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3] * color.a;
            dst._px[i] = color.r * a; dst._px[i + 1] = color.g * a; dst._px[i + 2] = color.b * a; dst._px[i + 3] = a;
        }
        return dst;
    }

    /// <summary>Straight-alpha RGBA bytes. Fully transparent pixels borrow their neighbours' colour so texture filtering shows no dark fringe.</summary>
    public byte[] ToRgba()
    {
        var w = Width; var h = Height;
        var outp = new byte[w * h * 4];
        var rgb = new float[w * h * 3];
        var known = new bool[w * h];
        for (var p = 0; p < w * h; p++)
        {
            var a = _px[p * 4 + 3];
            if (a <= 1e-4f) continue;
            rgb[p * 3] = _px[p * 4] / a;
            rgb[p * 3 + 1] = _px[p * 4 + 1] / a;
            rgb[p * 3 + 2] = _px[p * 4 + 2] / a;
            known[p] = true;
        }
        BleedEdges(rgb, known, w, h, 3);
        for (var p = 0; p < w * h; p++)
        {
            outp[p * 4] = ToByte(rgb[p * 3]);
            outp[p * 4 + 1] = ToByte(rgb[p * 3 + 1]);
            outp[p * 4 + 2] = ToByte(rgb[p * 3 + 2]);
            outp[p * 4 + 3] = ToByte(_px[p * 4 + 3]);
        }
        return outp;
    }

    private static void BleedEdges(float[] rgb, bool[] known, int w, int h, int passes)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            var grown = (bool[])known.Clone();
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = y * w + x;
                if (known[p]) continue;
                float r = 0, g = 0, b = 0; var n = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    var q = yy * w + xx;
                    if (!known[q]) continue;
                    r += rgb[q * 3]; g += rgb[q * 3 + 1]; b += rgb[q * 3 + 2]; n++;
                }
                if (n == 0) continue;
                rgb[p * 3] = r / n; rgb[p * 3 + 1] = g / n; rgb[p * 3 + 2] = b / n;
                grown[p] = true;
            }
            Array.Copy(grown, known, known.Length);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Sprite ToSprite(string name) => new(name, Width, Height, ToRgba());
}
