/*
 * Maps one store design to a SQLite table row through its public properties, holding plain values
 * with no checks of its own, so callers must keep numbers and flags in range.
 */
using System.Globalization;
using SQLite;

namespace Velomire.Game.Data;

/// <summary>One ball, paddle or background design of the store. Column order is the stored layout.</summary>
public sealed class StoreProduct
{
    public string? imageName { get; set; }
    public int isClouldSync { get; set; }
    public int isClouldUpdate { get; set; }
    public int isSelected { get; set; }
    public int isUnlocked { get; set; }
    public string? lastUpdatedDate { get; set; }
    public string? productId { get; set; }
    public int productType { get; set; }
    public int startsToUnlock { get; set; }
    /// <summary>
    /// The table's only declared key: a plain insert of a second row with the same value fails,
    /// while productId may repeat or be null.
    /// </summary>
    [PrimaryKey]
    public string uniqueId { get; set; } = "";
    public int usedStars { get; set; }
    public int position { get; set; }

    /// <summary>
    /// Arguments fill placeholders 0 to 11 by position, so a new column needs both changed
    /// together; a null string prints as nothing.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[StoreProduct: imageName={0}, isClouldSync={1},  isClouldUpdate={2}, isSelected={3},  isUnlocked={4}, lastUpdatedDate={5}, productId={6}, productType={7}, startsToUnlock={8}, uniqueId={9},usedStars={10}, position={11}]",
        imageName, isClouldSync, isClouldUpdate, isSelected, isUnlocked, lastUpdatedDate, productId, productType,
        startsToUnlock, uniqueId, usedStars, position);
}
