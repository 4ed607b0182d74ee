using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>The game's icon on its window (title bar, task switcher), from the PNGs shipped beside the program.</summary>
public static unsafe class WindowIcon
{
    /// <summary>The sizes a window manager picks from; the larger shipped ones are for launchers.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128];

    public static string PathFor(int size) => Path.Combine(AppContext.BaseDirectory, "icons", $"velomire-{size}.png");

    /// <summary>
    /// Reads every size found, on any thread (it only decodes files), so it can run while the window
    /// opens. A missing icon is only logged: the game runs without one.
    /// </summary>
    public static Image[] Load()
    {
        // A macOS window has no icon of its own (the application bundle's is shown).
        if (OperatingSystem.IsMacOS()) return [];
        var images = new List<Image>(Sizes.Length);
        foreach (var size in Sizes)
        {
            var path = PathFor(size);
            if (!File.Exists(path)) continue;
            var image = Raylib.LoadImage(path);
            if (image.Data == null) continue;
            if (image.Width != size || image.Height != size) { Raylib.UnloadImage(image); continue; }
            // The window system takes 8-bit RGBA only.
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0) Log.Info($"no window icon in {Path.GetDirectoryName(PathFor(Sizes[0]))}");
        return images.ToArray();
    }

    /// <summary>Puts the images on the open window, then frees them.</summary>
    public static void Set(Image[] images)
    {
        try
        {
            if (images.Length > 0)
                fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            Free(images);
        }
    }

    public static void Free(Image[] images)
    {
        foreach (var image in images) Raylib.UnloadImage(image);
    }
}
