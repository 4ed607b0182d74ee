namespace Velomire.Game.Classic;

/// <summary>One entry of a level-up table; <see cref="level"/> is only a label.</summary>
public sealed class Hardness
{
    public Hardness(int level, LEVEL_HARDNESS[] types)
    {
        this.level = level;
        this.types = types;
    }

    public int level { get; }
    public LEVEL_HARDNESS[] types { get; }

    /// <summary>
    /// The level-up table both modes use, read by position (not by label): a fresh array for each
    /// controller that builds it.
    /// </summary>
    public static Hardness[] LevelTable()
    {
        const LEVEL_HARDNESS S = LEVEL_HARDNESS.INCREASE_SPEED, P = LEVEL_HARDNESS.SHORT_PADDLE, B = LEVEL_HARDNESS.ADD_BALL;
        return new[]
        {
            new Hardness(2, new[] { S }), new Hardness(3, new[] { S, P, B }), new Hardness(4, new[] { S }),
            new Hardness(6, new[] { S }), new Hardness(5, new[] { S, P, B }), new Hardness(8, new[] { S }),
            new Hardness(10, new[] { S }), new Hardness(7, new[] { S, P, B }), new Hardness(12, new[] { S }),
            new Hardness(9, new[] { S }), new Hardness(11, new[] { S, P, B }), new Hardness(13, new[] { S }),
            new Hardness(14, new[] { S }), new Hardness(15, new[] { S, P, B }),
        };
    }
}
