namespace Velomire.Server;

/// <summary>
/// The counts a rank is summed from: bests per score, and per block of score ids within a score
/// (an equal score ranks by its id, so the ties ahead are the earlier blocks plus part of one).
/// </summary>
public static class RankCounts
{
    /// <summary>Score ids per block. Part of the schema: the stored counts are kept by it.</summary>
    public const long IdBlock = 4096;

    public static long Block(long scoreId) => scoreId / IdBlock;

    /// <summary>One change to the counts: a best of this score and id came (+1) or went (-1).</summary>
    public readonly record struct Change(Period Period, long Start, long Score, long Block, int Delta) : IComparable<Change>
    {
        // Every writer touches count rows in this one order, so two writers never wait on each other in a ring.
        public int CompareTo(Change other)
        {
            var c = Period.CompareTo(other.Period);
            if (c == 0) c = Start.CompareTo(other.Start);
            if (c == 0) c = Score.CompareTo(other.Score);
            return c != 0 ? c : Block.CompareTo(other.Block);
        }
    }
}
