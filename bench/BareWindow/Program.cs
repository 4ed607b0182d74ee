using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velomire.Desktop;

// Bare raylib, as the yardstick for the game's window figures.
//   BareWindow [--size 540x960]                   opens the window, draws one frame, reports when
//   (--scale K with the recorded modes draws their frames, recorded in logical pixels, K times as large)
//   BareWindow --first-frame FILE                  the same, its frame uploading the pictures listed in FILE ("t W H")
//                                                  and drawing its quads ("q W H"), as a game's first frame does
//   BareWindow --sprites N --circles M --seconds S  draws N textured quads and M circles a frame, vsync off; reports fps
//   BareWindow --quads FILE --seconds S            the same with the sizes listed in FILE ("q W H" a quad, "c R" a circle)
//   BareWindow --recorded FILE --seconds S         draws the frames recorded in FILE in turn, each quad where the game drew it, each shape as a square of its area
//                                                  ("f" a frame, "q X Y W H DEG" a quad by its centre, "c X Y R" a shape by its centre and the radius of a circle of its area)
//   BareWindow --as-drawn FILE [--only-frame K] --fonts REGULAR BOLD PIXELS BOLD_FROM --seconds S [--screenshot PNG]
//                                                  draws the same recorded frames as plain raylib draws that picture: each picture its own
//                                                  texture, the background, shapes with raylib's shape calls, text with the fonts given
//                                                  (--only-frame K, given before --as-drawn: the K-th frame alone, the others never held)
var width = 540;
var height = 960;
int? sprites = null;
var circles = 0;
List<Vector2>? quadSizes = null;
List<float>? circleRadii = null;
var seconds = 5.0;
string? firstFrame = null;
List<RecordedFrame>? recorded = null;
List<AsDrawnFrame>? asDrawn = null;
string[]? fontArgs = null;
string? shot = null;
var scale = 1f;
int? onlyFrame = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--size":
            var parts = args[i + 1].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--sprites": sprites = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--circles": circles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--quads":
            quadSizes = new();
            circleRadii = new();
            foreach (var line in File.ReadLines(args[i + 1]))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length == 3 && f[0] == "q") quadSizes.Add(new Vector2(float.Parse(f[1], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture)));
                else if (f.Length == 2 && f[0] == "c") circleRadii.Add(float.Parse(f[1], CultureInfo.InvariantCulture));
            }
            sprites = quadSizes.Count;
            circles = circleRadii.Count;
            break;
        case "--screenshot": shot = args[i + 1]; break;
        case "--scale": scale = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--fonts": fontArgs = args.Skip(i + 1).Take(4).ToArray(); i += 3; break;
        case "--only-frame": onlyFrame = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--as-drawn":
            asDrawn = AsDrawnFrame.Read(args[i + 1], onlyFrame);
            sprites = asDrawn.Count == 0 ? 0 : (int)Math.Round(asDrawn.Average(f => f.Quads));
            circles = asDrawn.Count == 0 ? 0 : (int)Math.Round(asDrawn.Average(f => f.Shapes));
            break;
        case "--recorded":
            recorded = RecordedFrame.Read(args[i + 1]);
            sprites = recorded.Count == 0 ? 0 : (int)Math.Round(recorded.Average(f => f.Quads.Count));
            circles = recorded.Count == 0 ? 0 : (int)Math.Round(recorded.Average(f => f.Circles.Count));
            break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--first-frame": firstFrame = args[i + 1]; break;
    }
}

// The same window the game opens (not multisampled, like the game's).
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
if (sprites is null) flags |= ConfigFlags.VSyncHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(width, height, "BareWindow");
if (!Raylib.IsWindowReady()) return 1;

if (sprites is not { } n)
{
    var (pictures, quads) = firstFrame is null ? ([], []) : BareSprites.ReadFrame(firstFrame);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 30, 90, 255));
    Raylib.DrawCircle(width / 2, height / 2, 60, Color.White);
    var uploaded = pictures.Select(p => BareSprites.Picture((int)p.X, (int)p.Y)).ToList();
    for (var q = 0; q < quads.Count; q++)
    {
        var t = uploaded[q % uploaded.Count];
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(q * 37 % width, q * 53 % height, quads[q].X, quads[q].Y), Vector2.Zero, 0, Color.White);
    }
    Raylib.EndDrawing();
    using var self = Process.GetCurrentProcess();
    Console.WriteLine($"first frame drawn {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started");
    Raylib.CloseWindow();
    return 0;
}

Raylib.SetTargetFPS(0);
var texture = BareSprites.Ball(64);
var pictureTextures = new Dictionary<(int, bool), Texture2D>();
var wash = new FlatWash();
// The game's faces at its atlas size, mipmapped and smoothly sampled as it draws them.
(Font Regular, Font Bold, float BoldFrom)? fonts = fontArgs is { Length: 4 } fa ? (LoadFont(fa[0], fa[2]), LoadFont(fa[1], fa[2]), float.Parse(fa[3], CultureInfo.InvariantCulture)) : null;

static Font LoadFont(string path, string pixels)
{
    var font = Raylib.LoadFontEx(path, int.Parse(pixels, CultureInfo.InvariantCulture), null, 0);
    Raylib.GenTextureMipmaps(ref font.Texture);
    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    return font;
}
var rng = new Random(1);
var pos = new Vector2[n + circles];
var vel = new Vector2[n + circles];
for (var i = 0; i < pos.Length; i++)
{
    pos[i] = new Vector2(rng.Next(width), rng.Next(height));
    vel[i] = new Vector2(rng.Next(-200, 200), rng.Next(-200, 200));
}
var clock = Stopwatch.StartNew();
var frames = 0;
var warm = 1.0;
var counted = 0;
double countStart = 0;
using var me = Process.GetCurrentProcess();
var cpuStart = TimeSpan.Zero;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds + warm)
{
    var dt = Raylib.GetFrameTime();
    for (var i = 0; i < pos.Length; i++)
    {
        pos[i] += vel[i] * dt;
        if (pos[i].X < 0 || pos[i].X > width) vel[i].X = -vel[i].X;
        if (pos[i].Y < 0 || pos[i].Y > height) vel[i].Y = -vel[i].Y;
    }
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 30, 90, 255));
    var src = new Rectangle(0, 0, texture.Width, texture.Height);
    if (asDrawn is { Count: > 0 } || recorded is { Count: > 0 })
    {
        // Recorded in the game's logical pixels: drawn at its scale, as its renderer does.
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1);
        if (asDrawn is { Count: > 0 }) asDrawn[frames % asDrawn.Count].Draw((int)MathF.Ceiling(width / scale), (int)MathF.Ceiling(height / scale), wash, PictureTexture, FontFor);
        else recorded![frames % recorded.Count].Draw(texture);
        Rlgl.PopMatrix();
    }
    else
    {
        for (var i = 0; i < n; i++)
        {
            var size = quadSizes?[i] ?? new Vector2(36, 36);
            Raylib.DrawTexturePro(texture, src, new Rectangle(pos[i].X, pos[i].Y, size.X, size.Y), size / 2, frames % 360, Color.White);
        }
        for (var i = n; i < pos.Length; i++)
            Raylib.DrawCircleV(pos[i], circleRadii?[i - n] ?? 4, new Color(255, 180, 60, 160));
    }
    if (shot is not null && frames == 30)
    {
        // Read before the swap, while the back buffer still holds this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
    frames++;
    if (clock.Elapsed.TotalSeconds >= warm)
    {
        if (counted == 0)
        {
            countStart = clock.Elapsed.TotalSeconds;
            me.Refresh();
            cpuStart = me.TotalProcessorTime;
        }
        counted++;
    }
}
var fps = counted / Math.Max(1e-6, clock.Elapsed.TotalSeconds - countStart);
me.Refresh();
var cpuMs = (me.TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, counted);
Console.WriteLine(FormattableString.Invariant($"fps {fps:F0} with {n} sprites and {circles} circles; processor {cpuMs:F3} ms a frame; peak working set {PeakMemory.Megabytes():F1} MB"));
Raylib.UnloadTexture(texture);
foreach (var t in pictureTextures.Values) Raylib.UnloadTexture(t);
if (fonts is { } loaded) { Raylib.UnloadFont(loaded.Regular); Raylib.UnloadFont(loaded.Bold); }
wash.Dispose();
Raylib.CloseWindow();
return 0;

// Each picture its own texture, smooth or nearest as the game draws it, made on first use as a program loading its pictures would.
Texture2D PictureTexture(int id, bool smooth, int w, int h)
{
    if (pictureTextures.TryGetValue((id, smooth), out var t)) return t;
    t = BareSprites.Picture(w, h);
    Raylib.SetTextureFilter(t, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    Raylib.SetTextureWrap(t, TextureWrap.Clamp);
    pictureTextures[(id, smooth)] = t;
    return t;
}

Font FontFor(float size) => fonts is { } f ? (size >= f.BoldFrom ? f.Bold : f.Regular) : Raylib.GetFontDefault();
