using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The classic paddle: the shared steering; the match shrinks it through its scale.</summary>
public sealed class Paddle : MatchPaddle
{
    protected override void Update() => TouchMove();
}
