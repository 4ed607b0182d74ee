/*
 * Holds a float pixel buffer and the operations that draw into it, derive new canvases from it and
 * turn it into a sprite. The Fill overloads and Glow end in one generic Fill, whose FillJob works
 * row by row: the shape's distance gives coverage, the clip mask scales it, the paint gives a
 * straight colour, and Blend writes the premultiplied result. Draw and Composite reach Blend
 * directly. Colours may exceed 1 in the buffer and are cut to bytes in ToRgba. New canvases made
 * by Resized, Downsample, Blurred and Silhouette have scale 1, so drawing on those is measured in
 * pixels.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>
/// A small software rasterizer: premultiplied float RGBA, row 0 at the top, pixel centres at
/// (i + 0.5, j + 0.5). Shapes are filled through their distance fields, which gives one-pixel
/// anti-aliased edges for free and soft edges on request.
/// </summary>
public sealed class Canvas
{
    // Fills over this many pixels are split across cores; small sprites stay on one thread.
    private const int ParallelArea = 16 * 1024;

    private readonly float[] _px;
    /// <summary>
    /// Coverage per pixel from 0 to 1, or null for no clip. FillJob.Row applies it; Draw and
    /// Composite do not consult it.
    /// </summary>
    private float[]? _clip;

    /// <param name="scale">Pixels per drawing unit: a design drawn in 540×960 units fills a 270×480 canvas at scale 0.5.</param>
    public Canvas(int width, int height, float scale = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        if (scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale), "a canvas needs a positive scale");
        Width = width;
        Height = height;
        Scale = scale;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per drawing unit; shapes and paints are given in drawing units.</summary>
    public float Scale { get; }

    /// <summary>Premultiplied RGBA floats, four per pixel.</summary>
    internal float[] Pixels => _px;

    public void Clear() => Array.Clear(_px);

    /// <summary>Later fills are limited to the inside of this shape (anti-aliased), until <see cref="ClearClip"/>.</summary>
    [MethodImpl(Hot)]
    public void SetClip<TS>(TS shape) where TS : struct, IShape
    {
        // A fresh mask replaces the former one, so successive clips do not intersect.
        var clip = new float[Width * Height];
        var k = 1 / Scale;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            clip[y * Width + x] = Math.Clamp(0.5f - shape.Distance((x + 0.5f) * k, (y + 0.5f) * k) * Scale, 0, 1);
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
        // Edge width in pixels: soften 3 at scale 0.5 gives 1 + 1.5 = 2.5, and a negative soften
        // counts as 0.
        var ramp = 1 + MathF.Max(0, soften) * Scale;
        var b = shape.Bounds;
        // The ramp reaches half its width past the outline, so a full ramp of margin covers it.
        // Clamping to a million keeps huge or infinite bounds inside int range before the cast.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(-1e6f, b.X0 * Scale - ramp)));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(-1e6f, b.Y0 * Scale - ramp)));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Min(1e6f, b.X1 * Scale + ramp)));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Min(1e6f, b.Y1 * Scale + ramp)));
        if (x0 >= x1 || y0 >= y1 || opacity <= 0) return;
        var job = new FillJob<TS, TP>(this, shape, paint, mode, opacity, ramp, x0, x1);
        if ((long)(x1 - x0) * (y1 - y0) >= ParallelArea)
        {
            // Bands of rows rather than single rows keep the scheduling cost down.
            var band = Math.Max(8, (y1 - y0) / (Environment.ProcessorCount * 2));
            // Rounding up covers leftover rows: 186 rows on 8 cores give bands of 11, so 17 bands
            // with 10 rows in the last. Bands write separate rows and need no lock, but shape and
            // paint are called from several threads at once.
            Parallel.For(0, (y1 - y0 + band - 1) / band, b =>
            {
                var end = Math.Min(y1, y0 + (b + 1) * band);
                for (var y = y0 + b * band; y < end; y++) job.Row(y);
            });
        }
        else for (var y = y0; y < y1; y++) job.Row(y);
    }

    private sealed class FillJob<TS, TP>(Canvas c, TS shape, TP paint, BlendMode mode, float opacity, float ramp, int x0, int x1)
        where TS : struct, IShape where TP : struct, IPaint
    {
        [MethodImpl(Hot)]
        public void Row(int y)
        {
            var px = c._px;
            var clip = c._clip;
            var unit = 1 / c.Scale;
            var fy = (y + 0.5f) * unit;
            var inv = c.Scale / ramp;
            for (var x = x0; x < x1; x++)
            {
                var fx = (x + 0.5f) * unit;
                // Half covered on the outline, full at half a ramp inside, nothing at half a ramp
                // outside. Skipping uncovered pixels here saves the paint call.
                var cov = 0.5f - shape.Distance(fx, fy) * inv;
                if (cov <= 0) continue;
                if (cov > 1) cov = 1;
                if (clip is not null) { cov *= clip[y * c.Width + x]; if (cov <= 0) continue; }
                var col = paint.At(fx, fy);
                var a = col.a * cov * opacity;
                if (a <= 0) continue;
                // Above 1 the blend's 1 - a would turn negative and subtract the destination.
                if (a > 1) a = 1;
                Blend(px, (y * c.Width + x) * 4, col, a, mode);
            }
        }
    }

    /// <summary>
    /// Takes a straight colour and the final alpha, which callers keep above 0 and at most 1, and
    /// premultiplies here. Callers holding premultiplied samples must divide by alpha first.
    /// </summary>
    [MethodImpl(Hot)]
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
                // Light is summed without a limit, while alpha closes part of its gap to 1 and so
                // cannot pass it.
                px[i] += sr; px[i + 1] += sg; px[i + 2] += sb;
                px[i + 3] += a * (1 - px[i + 3]);
                break;
            case BlendMode.Multiply:
                // The factor slides from 1 to the source channel as a grows: channel 0.2 at a =
                // 0.5 gives 0.6. Alpha is left alone, so empty pixels stay empty.
                px[i] *= 1 - a + col.r * a;
                px[i + 1] *= 1 - a + col.g * a;
                px[i + 2] *= 1 - a + col.b * a;
                break;
            case BlendMode.Atop:
            {
                // Scaling the source by the destination's alpha keeps the pixel premultiplied, so
                // an empty pixel takes no colour and a half-opaque one takes half.
                var da = px[i + 3];
                var k = 1 - a;
                px[i] = sr * da + px[i] * k;
                px[i + 1] = sg * da + px[i + 1] * k;
                px[i + 2] = sb * da + px[i + 2] * k;
                break;
            }
            case BlendMode.Erase:
            {
                // All four channels shrink together, which lowers opacity without shifting the
                // straight colour.
                var k = 1 - a;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
                break;
            }
        }
    }

    /// <summary>Soft light around a point: full strength at the centre, fading smoothly to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Color color, float strength = 1, BlendMode mode = BlendMode.Add)
    {
        // Stops fall faster than a straight line: at a quarter of the radius 55% of the strength
        // is left, at 0.55 just 18%.
        var g = new Gradient((0f, color.WithAlpha(color.a * strength)), (0.25f, color.WithAlpha(color.a * strength * 0.55f)),
            (0.55f, color.WithAlpha(color.a * strength * 0.18f)), (1f, color.WithAlpha(0)));
        Fill(new CircleShape(cx, cy, radius), new RadialPaint(cx, cy, radius, g), mode);
    }

    /// <summary>Draws another canvas scaled into the rectangle (x, y, w, h), sampled bilinearly.</summary>
    [MethodImpl(Hot)]
    public void Draw(Canvas src, float x, float y, float w, float h, float opacity = 1, BlendMode mode = BlendMode.Normal)
    {
        x *= Scale; y *= Scale; w *= Scale; h *= Scale;
        var x0 = Math.Max(0, (int)MathF.Floor(x)); var y0 = Math.Max(0, (int)MathF.Floor(y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(x + w)); var y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        var sx = src.Width / w; var sy = src.Height / h;
        for (var j = y0; j < y1; j++)
        for (var i = x0; i < x1; i++)
        {
            // Maps this pixel's centre to source coordinates where centres are integers: enlarging
            // 10 pixels to 20 from x = 0, the first lands at 0.5 × 0.5 - 0.5 = -0.25.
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
    [MethodImpl(Hot)]
    internal Color SampleBilinear(float u, float v)
    {
        // Floor keeps the fraction in 0 to 1 left of zero: -0.25 gives index -1 and fraction 0.75,
        // where a cast would give 0 and -0.25.
        var ix = (int)MathF.Floor(u); var iy = (int)MathF.Floor(v);
        float fx = u - ix, fy = v - iy;
        Color P(int xx, int yy)
        {
            xx = Math.Clamp(xx, 0, Width - 1); yy = Math.Clamp(yy, 0, Height - 1);
            var k = (yy * Width + xx) * 4;
            return new Color(_px[k], _px[k + 1], _px[k + 2], _px[k + 3]);
        }
        // Blending premultiplied values weights colour by alpha, so empty neighbours add no dark
        // tint.
        var top = Color.Lerp(P(ix, iy), P(ix + 1, iy), fx);
        var bot = Color.Lerp(P(ix, iy + 1), P(ix + 1, iy + 1), fx);
        return Color.Lerp(top, bot, fy);
    }

    /// <summary>A copy resampled bilinearly to another size (scale 1): half-resolution backgrounds are drawn, then enlarged.</summary>
    [MethodImpl(Hot)]
    public Canvas Resized(int width, int height)
    {
        var dst = new Canvas(width, height);
        float sx = Width / (float)width, sy = Height / (float)height;
        Parallel.For(0, height, j =>
        {
            for (var i = 0; i < width; i++)
            {
                var c = SampleBilinear((i + 0.5f) * sx - 0.5f, (j + 0.5f) * sy - 0.5f);
                var k = (j * width + i) * 4;
                dst._px[k] = c.r; dst._px[k + 1] = c.g; dst._px[k + 2] = c.b; dst._px[k + 3] = c.a;
            }
        });
        return dst;
    }

    /// <summary>A copy shrunk by an integer factor, averaging each block: the supersampling step.</summary>
    [MethodImpl(Hot)]
    public Canvas Downsample(int factor)
    {
        // No copy at factor 1 or less: the caller gets this same canvas, and drawing on the result
        // changes it.
        if (factor <= 1) return this;
        // Integer division drops a remainder: 97 pixels at factor 2 give 48, and the last column
        // is ignored.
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
            // The passes swap buffers, since a pass cannot read what it has overwritten; the
            // vertical one ends in dst, so the result is there after every round.
            BoxPass(dst._px, tmp, Width, Height, radius, true);
            BoxPass(tmp, dst._px, Width, Height, radius, false);
        }
        return dst;
    }

    /// <summary>
    /// Averages along one axis with a running sum, so the cost per pixel does not grow with the
    /// radius.
    /// </summary>
    [MethodImpl(Hot)]
    private static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        var n = horizontal ? w : h;
        var lines = horizontal ? h : w;
        var step = horizontal ? 4 : w * 4;
        // Divides by the full window even at the borders, so the outside counts as empty and edges
        // fade.
        var norm = 1f / (2 * r + 1);
        Parallel.For(0, lines, line =>
        {
            var origin = horizontal ? line * w * 4 : line * 4;
            for (var ch = 0; ch < 4; ch++)
            {
                var o = origin + ch;
                float sum = 0;
                for (var t = 0; t <= Math.Min(r, n - 1); t++) sum += src[o + t * step];
                for (var t = 0; t < n; t++)
                {
                    dst[o + t * step] = sum * norm;
                    var add = t + r + 1; var rem = t - r;
                    if (add < n) sum += src[o + add * step];
                    if (rem >= 0) sum -= src[o + rem * step];
                }
            }
        });
    }

    /// <summary>Lays another canvas of the same size over this one, e.g. a blurred shadow under a glyph.</summary>
    [MethodImpl(Hot)]
    public void Composite(Canvas src, float opacity = 1, BlendMode mode = BlendMode.Normal, int offsetX = 0, int offsetY = 0)
    {
        for (var y = 0; y < Height; y++)
        {
            // Offsets are whole pixels, not drawing units; positive values move src right and
            // down, and what falls outside is skipped.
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
    [MethodImpl(Hot)]
    public Canvas Silhouette(Color color)
    {
        var dst = new Canvas(Width, Height);
        for (var i = 0; i < _px.Length; i += 4)
        {
            // Multiplying by color.a lets a translucent colour thin the silhouette: alpha 0.5
            // under a 0.4 colour gives 0.2.
            var a = _px[i + 3] * color.a;
            dst._px[i] = color.r * a; dst._px[i + 1] = color.g * a; dst._px[i + 2] = color.b * a; dst._px[i + 3] = a;
        }
        return dst;
    }

    /// <summary>Straight-alpha RGBA bytes. Fully transparent pixels borrow their neighbours' colour so texture filtering shows no dark fringe.</summary>
    [MethodImpl(Hot)]
    public byte[] ToRgba()
    {
        var w = Width; var h = Height;
        var outp = new byte[w * h * 4];
        var px = _px;
        var anyClear = 0;
        Parallel.For(0, h, y =>
        {
            var clear = false;
            for (var x = 0; x < w; x++)
            {
                var k = (y * w + x) * 4;
                var a = px[k + 3];
                // Cleared pixels stay zero and avoid dividing by almost nothing; BleedEdges may
                // colour them later.
                if (a <= 1e-4f) { clear = true; continue; }
                var inv = 1 / a;
                outp[k] = ToByte(px[k] * inv);
                outp[k + 1] = ToByte(px[k + 1] * inv);
                outp[k + 2] = ToByte(px[k + 2] * inv);
                outp[k + 3] = ToByte(a);
            }
            // Workers store the same value, so their order does not matter, and Parallel.For has
            // finished before the flag is read.
            if (clear) Volatile.Write(ref anyClear, 1);
        });
        if (anyClear != 0) BleedEdges(outp, w, h, 3);
        return outp;
    }

    [MethodImpl(Hot)]
    private static void BleedEdges(byte[] rgba, int w, int h, int passes)
    {
        var known = new bool[w * h];
        // Tests the rounded byte, so alpha 0.001, which rounds to 0, counts as unknown and may
        // have its colour replaced.
        for (var p = 0; p < w * h; p++) known[p] = rgba[p * 4 + 3] > 0;
        var grown = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            grown.Clear();
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = y * w + x;
                if (known[p]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    var q = yy * w + xx;
                    if (!known[q]) continue;
                    r += rgba[q * 4]; g += rgba[q * 4 + 1]; b += rgba[q * 4 + 2]; n++;
                }
                if (n == 0) continue;
                rgba[p * 4] = (byte)(r / n); rgba[p * 4 + 1] = (byte)(g / n); rgba[p * 4 + 2] = (byte)(b / n);
                grown.Add(p);
            }
            // Marked after the scan; marking during it would let colour run along the scan
            // direction within a single pass.
            foreach (var p in grown) known[p] = true;
        }
    }

    /// <summary>
    /// Over-bright values end here: 1.8 becomes 459 and is cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Sprite ToSprite(string name) => new(name, Width, Height, ToRgba());
}
