using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// Real, all different replays for the load: short seeded matches of both modes played by the bot,
/// on every core. Replay i belongs to player i % players (whose key is <see cref="Key"/>) as its match
/// number i / players + 1, so each player sends its own matches, in order.
/// </summary>
public static class BenchReplays
{
    public static byte[] Key(int player) =>
        System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("bench player " + player));

    public static IReadOnlyList<byte[]> Record(int count, int players)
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
                    files[i] = BotMatch.Record(config, mode, seed, stopAt: 2 + i % 4, maxFrames: 60 * 60 * 3,
                        seeds: new KeyedMatchSeeds(Key(i % players), i / players + 1)).ToBytes();
                    return;
                }
                catch (InvalidOperationException) { }
            }
        });
        return files;
    }
}
