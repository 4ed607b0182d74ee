namespace Velomire.Game.Match;

/// <summary>What the autoplay bot reads of a running match.</summary>
public interface IMatchInfo
{
    bool IsMatchRunning { get; }
    int MatchScore { get; }
    /// <summary>The balls in play (a ghost draws them).</summary>
    IReadOnlyList<MatchBall> BallsInPlay { get; }
}
