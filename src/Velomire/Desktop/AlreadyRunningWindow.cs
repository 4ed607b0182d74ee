using System.Numerics;
using Raylib_cs;

namespace Velomire.Desktop;

/// <summary>
/// The only window of a copy that does not start on its data folder: it says the game is already
/// running there, or that the folder's lock cannot be had (naming the lock's path), and closes at a
/// key, a click or the window's close button (or after the frames asked for).
/// </summary>
public static class AlreadyRunningWindow
{
    private const int Width = 560;
    private const int Height = 270;

    /// <summary>False when no window could be opened (the message is on standard error anyway).</summary>
    public static bool Show(string folder, int? frames, string? screenshot) =>
        Show("Velomire is already running", "Velomire is already running",
            ["Another copy of the game is using the data folder"], folder, [], ["This copy changes nothing of it."], frames, screenshot);

    /// <summary>The lock at <paramref name="path"/> cannot be had for <paramref name="why"/>.</summary>
    public static bool ShowLockRefused(string path, string why, int? frames, string? screenshot) =>
        Show("Velomire cannot start", "Velomire cannot lock its data folder",
            ["The file that keeps two copies of the game apart,"], path, [why + "."], ["Move it out of the way and start again.", "Nothing was changed."], frames, screenshot);

    private static bool Show(string windowTitle, string title, string[] before, string path, string[] under, string[] after, int? frames, string? screenshot)
    {
        if (!DisplayCheck.CanTry(Environment.GetEnvironmentVariable, File.Exists, out _)) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var height = Height + 28 * (under.Length + Math.Max(0, after.Length - 1));
        Raylib.InitWindow(Width, height, windowTitle);
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var fontFile = FontFiles.Find(FontFiles.Regular);
            var font = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontFile, 40, FontFiles.Codepoints(), FontFiles.Codepoints().Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            var lines = new List<(string Text, float Size, Color Colour)> { (title, 28, new Color(255, 200, 87, 255)) };
            lines.Add(("", 10, Color.White));
            foreach (var line in before) lines.Add((line, 18, Color.White));
            foreach (var part in Wrap(font, path, 16, Width - 60)) lines.Add((part, 16, new Color(170, 220, 255, 255)));
            foreach (var line in under) lines.Add((line, 18, Color.White));
            lines.Add(("", 10, Color.White));
            foreach (var line in after) lines.Add((line, 18, Color.White));
            lines.Add(("Press any key or close this window.", 16, new Color(255, 255, 255, 160)));
            for (var frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                if (frame > 3 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(30, 33, 64, 255));
                var y = 36f;
                foreach (var (text, size, colour) in lines)
                {
                    var w = Raylib.MeasureTextEx(font, text, size, 0).X;
                    Raylib.DrawTextEx(font, text, new Vector2((Width - w) / 2, y), size, 0, colour);
                    y += size + 10;
                }
                Raylib.EndDrawing();
                if (frames is { } limit && frame + 1 >= limit)
                {
                    if (screenshot is not null) Capture(screenshot);
                    break;
                }
            }
            if (fontFile is not null) Raylib.UnloadFont(font);
            return true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // A long folder path is broken at its separators to fit the window.
    private static IEnumerable<string> Wrap(Font font, string text, float size, float width)
    {
        var line = "";
        // Each piece after the first keeps its separator in front, so "/home/me" gives "", "/home"
        // and "/me", and the joined lines equal the path.
        foreach (var piece in text.Split(Path.DirectorySeparatorChar).Select((p, i) => i == 0 ? p : Path.DirectorySeparatorChar + p))
        {
            // The length test avoids yielding an empty line; a single piece wider than the limit
            // stays whole.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, line + piece, size, 0).X > width)
            {
                yield return line;
                line = "";
            }
            line += piece;
        }
        if (line.Length > 0) yield return line;
    }

    private static void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // A relative path is resolved against the working directory, and its folder is created
            // before the export.
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
