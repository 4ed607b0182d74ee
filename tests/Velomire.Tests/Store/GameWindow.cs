using System.Globalization;

namespace Velomire.Tests.Store;

/// <summary>The game's window on the X display: logical points to screen points, taps through xdotool, pixels through ImageMagick.</summary>
public sealed class GameWindow
{
    private readonly string _id;

    public GameWindow(string id) => _id = id;

    /// <summary>Presses and releases like a hand: the pointer rests before the press, and the press lasts more than a frame.</summary>
    public void Tap((float x, float y) logical)
    {
        var (x, y) = ToScreen(logical);
        StoreWindowTests.Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        StoreWindowTests.Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        StoreWindowTests.Run("xdotool", "mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>A plain click: press and release sent together, as a touchpad's tap arrives.</summary>
    public void Click((float x, float y) logical)
    {
        var (x, y) = ToScreen(logical);
        StoreWindowTests.Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        StoreWindowTests.Run("xdotool", "click", "1");
    }

    /// <summary>A key tapped on the focused window.</summary>
    public void Key(string name)
    {
        StoreWindowTests.Run("xdotool", "windowfocus", "--sync", _id);
        StoreWindowTests.Run("xdotool", "key", name);
    }

    /// <summary>The screen's pixels (RGB) over a logical rectangle, at the window's scale.</summary>
    public byte[] Pixels((float x, float y) topLeft, (float x, float y) bottomRight, out int width)
    {
        var (x0, y0) = ToScreen(topLeft);
        var (x1, y1) = ToScreen(bottomRight);
        width = Math.Max(1, x1 - x0);
        var info = new System.Diagnostics.ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-window", "root", "-crop", $"{width}x{Math.Max(1, y1 - y0)}+{x0}+{y0}", "-depth", "8", "rgb:-" }) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        using var into = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(into);
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return into.ToArray();
    }

    public bool IsWhite((float x, float y) logical)
    {
        var (x, y) = ToScreen(logical);
        var text = StoreWindowTests.Run("import", "-window", "root", "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-");
        // "# ImageMagick pixel enumeration ..." then "0,0: (255,255,255)  #FFFFFF  white"
        var m = System.Text.RegularExpressions.Regex.Match(text, @"0,0:\s*\((\d+),(\d+),(\d+)");
        if (!m.Success) return false;
        var (r, g, b) = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        return r > 245 && g > 245 && b > 245;
    }

    // The logical screen is drawn scaled and letterboxed into the window.
    private (int x, int y) ToScreen((float x, float y) p)
    {
        var shell = StoreWindowTests.Run("xdotool", "getwindowgeometry", "--shell", _id);
        var values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .Where(kv => kv.Length == 2)
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        float w = values["WIDTH"], h = values["HEIGHT"];
        var scale = MathF.Min(w / 540f, h / 960f);
        var ox = values["X"] + (w - 540 * scale) / 2;
        var oy = values["Y"] + (h - 960 * scale) / 2;
        return ((int)MathF.Round(ox + p.x * scale), (int)MathF.Round(oy + p.y * scale));
    }
}
