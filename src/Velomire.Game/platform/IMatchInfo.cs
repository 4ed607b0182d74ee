namespace Velomire.Game;

/// <summary>What the autoplay bot reads of a running match.</summary>
public interface IMatchInfo
{
    bool IsMatchRunning { get; }
    int MatchScore { get; }
}
