using System.IO.Hashing;
using System.Text;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>
/// A match's random draws that make its field: level colours, power-ups, the mystery box's place,
/// blockers and star pickups, each from a stream of its own seeded from the match seed. Two matches
/// on one seed (the daily challenge) then meet the same field in the same order however differently
/// they are played; launch angles and effects keep drawing from the host's own source.
/// </summary>
public sealed class MatchDraws
{
    private MatchDraws(long seed)
    {
        Level = Stream(seed, "level");
        PowerUp = Stream(seed, "power-up");
        Box = Stream(seed, "box");
        Blocker = Stream(seed, "blocker");
        Pickup = Stream(seed, "pickup");
    }

    public GameRandom Level { get; }
    public GameRandom PowerUp { get; }
    public GameRandom Box { get; }
    public GameRandom Blocker { get; }
    public GameRandom Pickup { get; }

    /// <summary>Seeds the match about to be built: the host's source and every field stream.</summary>
    public static void Seed(GameHost host, long seed)
    {
        host.Random.Reseed(seed);
        host.AddService(new MatchDraws(seed));
    }

    /// <summary>The host's streams; a match nobody seeded (a bare test host) takes a seed from the host's source.</summary>
    public static MatchDraws Of(GameHost host)
    {
        if (host.TryService<MatchDraws>() is { } d) return d;
        host.AddService(d = new MatchDraws(host.Random.NextInt64()));
        return d;
    }

    // A plain managed hash: every match starts here, and a system without OpenSSL must play too.
    private static GameRandom Stream(long seed, string purpose) =>
        new((long)XxHash64.HashToUInt64(Encoding.UTF8.GetBytes($"{seed} {purpose}")));
}
