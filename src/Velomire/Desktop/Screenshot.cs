using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>Writes the canvas as a PNG of the logical size, through a temporary file renamed over the target.</summary>
public static unsafe class Screenshot
{
    public static bool Write(RenderTexture2D canvas, int logicalWidth, int logicalHeight, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        // The exporter picks the format by extension, so the temporary name ends in .png too.
        var temp = Path.Combine(dir ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(canvas.Texture);
            try
            {
                // The canvas is stored bottom row first.
                Raylib.ImageFlipVertical(&image);
                if (image.Width != logicalWidth || image.Height != logicalHeight) Raylib.ImageResize(&image, logicalWidth, logicalHeight);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
                var bytes = System.Text.Encoding.UTF8.GetBytes(temp + "\0");
                bool ok;
                fixed (byte* p = bytes) ok = Raylib.ExportImage(image, (sbyte*)p);
                if (!ok || !File.Exists(temp))
                {
                    Log.Info($"screenshot could not be written to {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            // A file put there while the game ran is the player's too, and is not replaced.
            if (LaunchOptionsParser.ScreenshotProblem(full) is { } refused)
            {
                Log.Info(refused);
                File.Delete(temp);
                return false;
            }
            File.Move(temp, full, overwrite: true);
            Log.Info($"screenshot written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"screenshot could not be written to {full}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
