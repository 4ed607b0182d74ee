using Velomire.Game;

namespace Velomire.Bench;

/// <summary>Real, all different replays for the load: short seeded matches of both modes played by the bot, on every core.</summary>
public static class BenchReplays
{
    public static IReadOnlyList<byte[]> Record(int count)
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var files = new byte[count][];
        Parallel.For(0, count, i =>
        {
            var mode = i % 2 == 0 ? ReplayMode.Classic : ReplayMode.Arcade;
            // Now and then the bot keeps a ball up for minutes: such a seed is passed over for the next.
            for (var seed = 1000 + i; ; seed += count)
            {
                try
                {
                    files[i] = BotMatch.Record(config, mode, seed, stopAt: 2 + i % 4, maxFrames: 60 * 60 * 3).ToBytes();
                    return;
                }
                catch (InvalidOperationException) { }
            }
        });
        return files;
    }
}
