using Velomire.Bench;

// One case per first argument; each prints its own figures, with its code in a file of its own.
return args.Length == 0 ? Usage() : args[0] switch
{
    "classic" => FrameCostBench.RunClassic(args[1..]),
    "contact-sheet" => ContactSheetCommand.Run(args[1..]),
    "art-timing" => ArtTimingCommand.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Velomire.Bench <command> [args]");
    Console.Error.WriteLine("  classic                classic frame cost");
    Console.Error.WriteLine("  contact-sheet OUTDIR   write PNG sheets of every sprite and sound");
    Console.Error.WriteLine("  art-timing             time making every sprite and sound once");
    return 2;
}
