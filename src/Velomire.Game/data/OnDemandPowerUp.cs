/*
 * Maps one power-up row for the SQLite mapper, which takes column names from the property names,
 * so renaming one, odd spelling included, breaks the match with rows already stored.
 */
using System.Globalization;
using SQLite;

namespace Velomire.Game.Data;

/// <summary>One power-up credit, or the running row of uses of a type (negative quantity).</summary>
public sealed class OnDemandPowerUp
{
    public int IsClouldSync { get; set; }
    public int IsClouldUpdate { get; set; }
    public string? LastUpdatedDate { get; set; }
    public int Quantity { get; set; }
    public int Source { get; set; }
    /// <summary>
    /// A wheel prize carries its kept write's id here, so replaying that write finds the prize
    /// already on record.
    /// </summary>
    public string? TransactionId { get; set; }
    public int Type { get; set; }
    [PrimaryKey]
    public string UniqueId { get; set; } = "";
    public int UserdStars { get; set; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[OnDemandPowerUp: IsClouldSync={0}, IsClouldUpdate={1},  LastUpdatedDate={2}, Quantity={3},  Source={4}, TransactionId={5}, Type={6}, UniqueId={7},UserdStars={8}]",
        IsClouldSync, IsClouldUpdate, LastUpdatedDate, Quantity, Source, TransactionId, Type, UniqueId, UserdStars);
}
