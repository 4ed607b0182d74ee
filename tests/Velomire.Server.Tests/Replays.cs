using System.Collections.Concurrent;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>Real replays: short seeded matches played by the bot with the game's own code, made once per run.</summary>
public static class Replays
{
    private static readonly ConcurrentDictionary<(ReplayMode, int, int), Lazy<ReplayFile>> Made = new();
    private static readonly Lazy<GameConfig> Config = new(() => GameConfig.Load(GameConfig.DefaultPath));

    public static ReplayFile Match(ReplayMode mode = ReplayMode.Classic, int seed = 3, int stopAt = 3) =>
        Made.GetOrAdd((mode, seed, stopAt), k => new Lazy<ReplayFile>(() => BotMatch.Record(Config.Value, k.Item1, k.Item2, k.Item3))).Value;

    public static byte[] Bytes(ReplayMode mode = ReplayMode.Classic, int seed = 3, int stopAt = 3) => Match(mode, seed, stopAt).ToBytes();
}
