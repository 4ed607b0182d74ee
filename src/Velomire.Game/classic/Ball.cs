using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The classic ball: the shared ball rules with the classic vibrations and one explosion.</summary>
public sealed class Ball : MatchBall
{
    public ParticleSystem? explosionAnimation;

    protected override ParticleSystem? LostEffect() => explosionAnimation;

    public override void Happtic(HAPPTIC_ENUM happticEnum) => Feedback.ClassicHaptic(this, happticEnum);
}
