using System.Diagnostics;
using Velomire.Game.Art;

// Velomire.ArtBake FILE: draws every picture of the game into the pack at FILE.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Velomire.ArtBake FILE");
    return 2;
}
var clock = Stopwatch.StartNew();
var count = GameArt.WritePack(args[0]);
Console.WriteLine($"{count} pictures drawn into {args[0]} ({new FileInfo(args[0]).Length / 1e6:F1} MB) in {clock.Elapsed.TotalSeconds:F1} s");
return 0;
