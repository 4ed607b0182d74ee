/*
 * Carries one star movement as plain data, with its kind and flags held as integers and its dates
 * as text.
 */
using System.Globalization;

namespace Velomire.Game.Data;

/// <summary>One star credit (positive) or debit (negative). The table has no key: ids may repeat.</summary>
public sealed class PlayingStars
{
    public string? date { get; set; }
    public int isArchived { get; set; }
    public int isClouldSync { get; set; }
    public int isClouldUpdate { get; set; }
    public string? lastUpdatedDate { get; set; }
    public int stars { get; set; }
    public int starsType { get; set; }
    /// <summary>
    /// No key enforces uniqueness, so the replay of kept writes looks this id up before inserting;
    /// without that check a credit could be written twice.
    /// </summary>
    public string? uniqueId { get; set; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[PlayingStars: date={0}, isArchived={1},  isClouldSync={2}, isClouldUpdate={3},  lastUpdatedDate={4}, stars={5}, starsType={6}, uniqueId={7}]",
        date, isArchived, isClouldSync, isClouldUpdate, lastUpdatedDate, stars, starsType, uniqueId);
}
