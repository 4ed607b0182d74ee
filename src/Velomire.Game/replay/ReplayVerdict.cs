namespace Velomire.Game.Replay;

/// <summary>What checking a replay found: Ok when the re-run gave the recorded score, stars and end state.</summary>
public sealed record ReplayVerdict(bool Ok, ReplayMode? Mode, int Score, int Stars, string Message, ReplayHeader? Header)
{
    /// <summary>One line: "ok arcade score 12 stars 24 …" or what differs.</summary>
    public override string ToString() => Message;
}
