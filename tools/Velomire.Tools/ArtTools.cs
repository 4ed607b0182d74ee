using Velomire.Game.Art;

namespace Velomire.Tools;

/// <summary>`contact-sheet OUTDIR`: PNG sheets of every sprite and sound, to look at the art.</summary>
public sealed class ContactSheetTool : ITool
{
    public string Name => "contact-sheet";
    public int Run(string[] args) => ContactSheetCommand.Run(args);
}

/// <summary>`art-timing`: time making every sprite and sound once.</summary>
public sealed class ArtTimingTool : ITool
{
    public string Name => "art-timing";
    public int Run(string[] args) => ArtTimingCommand.Run(args);
}

/// <summary>
/// `icons DIR [--ico FILE] [--icns FILE]`: the application icon at every shipped size, as
/// DIR/velomire-N.png, and the Windows and macOS icon files made of the same pictures.
/// </summary>
public sealed class IconsTool : ITool
{
    public string Name => "icons";

    public int Run(string[] args)
    {
        if (args.Length < 1 || args.Length % 2 == 0) { Console.Error.WriteLine("usage: icons OUTDIR [--ico FILE] [--icns FILE]"); return 2; }
        Directory.CreateDirectory(args[0]);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = PngWriter.Encode(size, size, AppIconArt.Rgba(size));
        foreach (var size in AppIconArt.Sizes)
            File.WriteAllBytes(Path.Combine(args[0], $"velomire-{size}.png"), Png(size));
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            byte[] file = args[i] switch
            {
                "--ico" => IconContainers.Ico(AppIconArt.Sizes.Where(s => s <= 256).Select(s => (s, Png(s))).ToArray()),
                "--icns" => IconContainers.Icns(Png),
                _ => [],
            };
            if (file.Length == 0) { Console.Error.WriteLine($"icons: unknown option {args[i]}"); return 2; }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(args[i + 1]))!);
            File.WriteAllBytes(args[i + 1], file);
        }
        Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
        return 0;
    }
}
