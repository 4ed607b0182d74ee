using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>
/// Real replays: short seeded matches played by the bot with the game's own code, made once per run.
/// A test player's key is made from a name, so its numbered matches can be made once and shared.
/// </summary>
public static class Replays
{
    private static readonly ConcurrentDictionary<(string, long, ReplayMode, int, int), Lazy<ReplayFile>> Made = new();
    private static readonly Lazy<GameConfig> Config = new(() => GameConfig.Load(GameConfig.DefaultPath));

    public static byte[] KeyOf(string name) => SHA256.HashData(Encoding.UTF8.GetBytes("test key " + name));

    /// <summary>Match <paramref name="number"/> of the player whose key is made from <paramref name="keyOf"/>.</summary>
    public static ReplayFile Of(string keyOf, long number, ReplayMode mode = ReplayMode.Classic, int seed = 3, int stopAt = 3) =>
        Made.GetOrAdd((keyOf, number, mode, seed, stopAt), k => new Lazy<ReplayFile>(() =>
            BotMatch.Record(Config.Value, k.Item3, k.Item4, k.Item5, seeds: new KeyedMatchSeeds(KeyOf(k.Item1), k.Item2)))).Value;

    /// <summary>The daily challenge of <paramref name="day"/> as match <paramref name="number"/> of the player whose key is made from <paramref name="keyOf"/>, made afresh.</summary>
    public static ReplayFile Daily(string keyOf, long number, DateOnly day, ReplayMode mode = ReplayMode.Arcade, int seed = 3, int stopAt = 3) =>
        BotMatch.Record(Config.Value, mode, seed, stopAt, seeds: new KeyedMatchSeeds(KeyOf(keyOf), number), daily: day);

    /// <summary>A match on the given seeds (a game client's own, say), made afresh.</summary>
    public static ReplayFile For(IMatchSeeds seeds, ReplayMode mode = ReplayMode.Classic, int seed = 3, int stopAt = 3) =>
        BotMatch.Record(Config.Value, mode, seed, stopAt, seeds: seeds);
}
