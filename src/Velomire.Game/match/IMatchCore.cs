using Velomire.Engine;
using Velomire.Game.Config;

namespace Velomire.Game.Match;

/// <summary>What a ball asks of the match it plays in, whichever the mode.</summary>
public interface IMatchCore
{
    /// <summary>The shared speed: launches and every correction hold a ball to it.</summary>
    float ballCurrentVelocity { get; }

    /// <summary>The match's tuning (the paddle's bounce rule reads its aim).</summary>
    MatchSettings Settings { get; }

    /// <summary>The paddle's collider, while the match has a paddle.</summary>
    CapsuleCollider2D? PaddleCollider { get; }

    /// <summary>The ball that last struck the island, while it is still in the scene.</summary>
    MatchBall? LastScorer { get; }

    /// <summary>A ball struck the island: it becomes the last scorer and the match scores.</summary>
    void StruckIsland(MatchBall ball);

    /// <summary>A lost ball has waited out its half second: it leaves the balls in play.</summary>
    void BallLeft(MatchBall ball);
}
