using Velomire.Game.Art;

namespace Velomire.Bench;

/// <summary>`contact-sheet OUTDIR`: PNG sheets of every sprite and sound, to look at the art.</summary>
public sealed class ContactSheetCase : IBenchCase
{
    public string Name => "contact-sheet";
    public int Run(string[] args) => ContactSheetCommand.Run(args);
}

/// <summary>`art-timing`: time making every sprite and sound once.</summary>
public sealed class ArtTimingCase : IBenchCase
{
    public string Name => "art-timing";
    public int Run(string[] args) => ArtTimingCommand.Run(args);
}

/// <summary>`icons DIR`: the application icon at every shipped size, as DIR/velomire-N.png.</summary>
public sealed class IconsCase : IBenchCase
{
    public string Name => "icons";

    public int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: icons OUTDIR"); return 2; }
        Directory.CreateDirectory(args[0]);
        foreach (var size in AppIconArt.Sizes)
            PngWriter.Write(Path.Combine(args[0], $"velomire-{size}.png"), size, size, AppIconArt.Rgba(size));
        Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
        return 0;
    }
}
