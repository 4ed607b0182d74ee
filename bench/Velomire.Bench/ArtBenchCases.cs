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
