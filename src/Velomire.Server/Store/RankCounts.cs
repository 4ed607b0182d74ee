using System.Numerics;
using System.Text;

namespace Velomire.Server.Store;

/// <summary>
/// The counts a rank is summed from, kept beside the bests: per score bucket (sixteen buckets for
/// each doubling of the score, so a long tail of distinct high scores is a few hundred rows), per
/// score, and per block of score ids within a score (an equal score ranks by its id, so the ties
/// ahead are the earlier blocks plus part of one).
/// </summary>
public static class RankCounts
{
    /// <summary>Score ids per block. Part of the schema: the stored counts are kept by it.</summary>
    public const long IdBlock = 65536;

    public static long Block(long scoreId) => scoreId / IdBlock;

    /// <summary>Scores below 32 are their own bucket; above, the bit length and the next four bits. Part of the schema.</summary>
    public static long Bucket(long score)
    {
        if (score < 32) return score;
        var shift = 64 - BitOperations.LeadingZeroCount((ulong)score) - 5;
        return shift * 16 + (score >> shift);
    }

    /// <summary>The lowest score of a bucket.</summary>
    public static long BucketStart(long bucket)
    {
        if (bucket < 32) return bucket;
        var shift = (int)(bucket / 16) - 1;
        return (bucket % 16 + 16) << shift;
    }

    /// <summary><see cref="Bucket"/> in SQL both stores speak, for counting rows already stored.</summary>
    public static string BucketSql(string column)
    {
        var sql = new StringBuilder($"CASE WHEN {column} < 32 THEN {column}");
        for (var shift = 1; shift < 58; shift++)
            sql.Append($" WHEN {column} < {32L << shift} THEN {16 * shift} + {column} / {1L << shift}");
        return sql.Append($" ELSE {16 * 58} + {column} / {1L << 58} END").ToString();
    }

    /// <summary>One change to the counts: a best of this score and id came (+1) or went (-1).</summary>
    public readonly record struct Change(Period Period, long Start, long Score, long Block, int Delta) : IComparable<Change>
    {
        public long Bucket => RankCounts.Bucket(Score);

        // Every writer touches count rows in this one order (a bucket's order is its scores'), so two
        // writers never wait on each other in a ring.
        public int CompareTo(Change other)
        {
            var c = Period.CompareTo(other.Period);
            if (c == 0) c = Start.CompareTo(other.Start);
            if (c == 0) c = Score.CompareTo(other.Score);
            return c != 0 ? c : Block.CompareTo(other.Block);
        }
    }
}
