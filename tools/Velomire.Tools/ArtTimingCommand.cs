/*
 * Makes all sprites group by group, then all sounds, timing each group and printing a line for
 * each plus a total. Run repeats the whole job in passes, and only the last pass prints its
 * collected lines. Groups supplies the labels and path lists in report order.
 */
using System.Diagnostics;
using Velomire.Game.Art;

namespace Velomire.Tools;

/// <summary>Makes every sprite and clip once, uncached, and reports the time per group.</summary>
internal static class ArtTimingCommand
{
    public static int Run(string[] args)
    {
        // One warm-up pass so the figures exclude JIT compilation.
        var warm = args.Contains("--cold") ? 0 : 1;
        // warm is also the index of the reported pass: by default passes 0 and 1 run and pass 1 is
        // printed, while --cold leaves pass 0 alone, with its JIT time included.
        for (var pass = 0; pass <= warm; pass++)
        {
            // Started anew in each pass, so the printed total leaves out the warm-up.
            var total = Stopwatch.StartNew();
            var lines = new List<string>();
            foreach (var (label, paths) in Groups())
            {
                var sw = Stopwatch.StartNew();
                foreach (var p in paths)
                {
                    var one = Stopwatch.StartNew();
                    _ = GameArt.MakeSprite(p);
                    if (args.Contains("--detail") && pass == warm) Console.WriteLine($"    {p,-28} {one.Elapsed.TotalMilliseconds,7:F1} ms");
                }
                lines.Add($"  {label,-12} {paths.Count,3} sprites {sw.Elapsed.TotalMilliseconds,8:F1} ms");
            }
            var swc = Stopwatch.StartNew();
            foreach (var p in GameArt.AllSoundPaths) _ = GameArt.MakeClip(p);
            lines.Add($"  {"sounds",-12} {GameArt.AllSoundPaths.Count,3} clips   {swc.Elapsed.TotalMilliseconds,8:F1} ms");
            if (pass < warm) continue;
            foreach (var l in lines) Console.WriteLine(l);
            Console.WriteLine($"  total {total.Elapsed.TotalMilliseconds:F1} ms");
        }
        return 0;
    }

    private static IEnumerable<(string, IReadOnlyList<string>)> Groups()
    {
        yield return ("balls", GameArt.AllBallPaths);
        yield return ("paddles", GameArt.AllPaddlePaths);
        yield return ("backgrounds", GameArt.AllBackgroundPaths);
        yield return ("field", GameArt.AllFieldPaths);
        yield return ("icons", GameArt.AllIconPaths);
    }
}
