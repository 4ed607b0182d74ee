namespace Velomire.Game;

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
}
