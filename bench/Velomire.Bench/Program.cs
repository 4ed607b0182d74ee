using Velomire.Bench;

// Each tool is a case here with its code in a file of its own.
return args.Length == 0 ? Usage() : args[0] switch
{
    "contact-sheet" => ContactSheetCommand.Run(args[1..]),
    "art-timing" => ArtTimingCommand.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Velomire.Bench <command> [args]");
    Console.Error.WriteLine("  contact-sheet OUTDIR   write PNG sheets of every sprite and sound");
    Console.Error.WriteLine("  art-timing             time making every sprite and sound once");
    return 2;
}
