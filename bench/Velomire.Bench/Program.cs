using Velomire.Bench;

// One case per first argument, each with its code in a file of its own; each prints its own figures.
var name = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToArray();
return name switch
{
    "classic" => FrameCostBench.RunClassic(rest),
    "contact-sheet" => ContactSheetCommand.Run(rest),
    "art-timing" => ArtTimingCommand.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Velomire.Bench <command> [args]");
    Console.Error.WriteLine("  classic                classic frame-cost benchmark");
    Console.Error.WriteLine("  contact-sheet OUTDIR   write PNG sheets of every sprite and sound");
    Console.Error.WriteLine("  art-timing             time making every sprite and sound once");
    return 2;
}
