using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

// Star ledger and power-up inventory: balances are summed from rows on every request, never stored.
public sealed partial class DataService
{
    private const string WidePaddleStartId = "94FDF43D-0490-4CE9-9DDA-202406AB7FD5";
    private const string SlowBallStartId = "33A7C3A1-D4B0-46F9-9F32-663BF523EAEF";
    private const string ReviveStartId = "99B2C313-ED3E-4A00-99BD-F76B94B4A256";

    /// <summary>Writes one star row; any signed amount is accepted.</summary>
    public void addPlayingStar(int PlayingStarCount, PlayingStarTypeEnum StarType) =>
        InsertStarRow(PlayingStarCount, GetStartTypeInt(StarType), NewId(), Stamp());

    // A credit kept while the database refused it is written later with the id and date it was made with.
    internal void InsertStarRow(int stars, int starType, string uniqueId, string date)
    {
        var row = new PlayingStars
        {
            uniqueId = uniqueId,
            stars = stars,
            date = date,
            lastUpdatedDate = Stamp(),
            starsType = GetStartTypeInt((PlayingStarTypeEnum)starType),
            isClouldUpdate = 1,
            isClouldSync = 0,
            isArchived = 0,
        };
        connection.InsertRow(row);
    }

    internal bool HasStarRow(string uniqueId) =>
        connection.ExecuteScalar<int>("select exists(select 1 from \"PlayingStars\" where \"uniqueId\" = ?)", uniqueId) == 1;

    /// <summary>Minus the uses of a type recorded so far (its running row; 0 without one).</summary>
    internal int UsedCount(int type) =>
        FetchGameUsedPowerUpList((OnDemandPowerUpType)type).FirstOrDefault()?.Quantity ?? 0;

    /// <summary>Stars earned minus stars spent on designs and on power-ups; may be negative.</summary>
    public int GetTotalStars() =>
        Clamp((Int128)GetPlayingStarsCount() - GetUsedStarsCount() - GetOnDemandStars());

    private long GetPlayingStarsCount() =>
        connection.ExecuteScalar<long>("select ifnull(sum(\"stars\"), 0) from \"PlayingStars\" where ifnull(\"isArchived\", 0) = 0");

    private long GetUsedStarsCount() =>
        connection.ExecuteScalar<long>("select ifnull(sum(\"usedStars\"), 0) from \"StoreProduct\"");

    // Rows that spent nothing add nothing; leaving them out lets the sum read only the spending rows.
    private long GetOnDemandStars() =>
        connection.ExecuteScalar<long>("select ifnull(sum(\"UserdStars\"), 0) from \"OnDemandPowerUp\" where ifnull(\"UserdStars\", 0) <> 0");

    // The three starting rows go in as one transaction, so a crash can never leave a partial stock
    // that the next start would then take for a complete one.
    private void InsertDefaultOnDemandPowerUp()
    {
        var now = Stamp();
        OnDemandPowerUp Start(OnDemandPowerUpType type, string id) => new()
        {
            IsClouldUpdate = 1,
            IsClouldSync = 0,
            LastUpdatedDate = now,
            Quantity = 3,
            Source = FetchIntPowerUpSourceType(OnDemandSource.defaultType),
            UniqueId = id,
            Type = FetchIntPowerUpType(type),
            TransactionId = "",
            UserdStars = 0,
        };
        connection.InsertRows(new[]
        {
            Start(OnDemandPowerUpType.onDemandWidePaddle, WidePaddleStartId),
            Start(OnDemandPowerUpType.onDemandSlowBall, SlowBallStartId),
            Start(OnDemandPowerUpType.onDemandReviveGame, ReviveStartId),
        });
        StartupPreferences?.SetInt(Utility.DefaultPowerUpAdded, 1);
    }

    private List<OnDemandPowerUp> FetchDefaultPowerUpList() =>
        connection.Query<OnDemandPowerUp>(
            "select * from \"OnDemandPowerUp\" where ifnull(\"Source\", 0) = ? order by rowid",
            FetchIntPowerUpSourceType(OnDemandSource.defaultType));

    /// <summary>Stock of a type: starting stock plus prizes plus buys minus uses.</summary>
    public int GetPowerUpQuantity(OnDemandPowerUpType type) =>
        Clamp(connection.ExecuteScalar<long>(
            "select ifnull(sum(\"Quantity\"), 0) from \"OnDemandPowerUp\" where ifnull(\"Type\", 0) = ?",
            FetchIntPowerUpType(type)));

    /// <summary>Records one use; callers check the stock first.</summary>
    public void updateOnDemandPowerUp(OnDemandPowerUpType onDemandType)
    {
        var used = FetchGameUsedPowerUpList(onDemandType);
        if (used.Count == 0)
        {
            connection.InsertRow(new OnDemandPowerUp
            {
                UniqueId = NewId(),
                Type = FetchIntPowerUpType(onDemandType),
                Source = FetchIntPowerUpSourceType(OnDemandSource.gameUsed),
                Quantity = -1,
                LastUpdatedDate = Stamp(),
                TransactionId = "",
                IsClouldUpdate = 1,
                IsClouldSync = 0,
                UserdStars = 0,
            });
            return;
        }
        var row = used[0];
        row.Quantity = row.Quantity == int.MinValue ? int.MinValue : row.Quantity - 1;
        row.LastUpdatedDate = Stamp();
        row.IsClouldUpdate = 1;
        row.IsClouldSync = 0;
        connection.UpdateRow(row);
    }

    private List<OnDemandPowerUp> FetchGameUsedPowerUpList(OnDemandPowerUpType onDemandType) =>
        connection.Query<OnDemandPowerUp>(
            "select * from \"OnDemandPowerUp\" where ifnull(\"Type\", 0) = ? and ifnull(\"Source\", 0) = ? order by rowid",
            FetchIntPowerUpType(onDemandType), FetchIntPowerUpSourceType(OnDemandSource.gameUsed));

    /// <summary>Adds a credit unless its non-empty transaction id is already on record.</summary>
    public void addOnDemandPowerUp(OnDemandSource source, OnDemandPowerUpType type, int quantity, int starUsed, string? transactionId)
    {
        if (!string.IsNullOrEmpty(transactionId) && IsPowerUpTransctionIdExist(transactionId)) return;
        addPowerUp(source, type, quantity, starUsed, transactionId);
    }

    /// <summary>Adds a credit without the transaction check.</summary>
    public void addPowerUp(OnDemandSource source, OnDemandPowerUpType type, int quantity, int starUsed, string? transactionId)
    {
        Log.Info("Dovrin New RecordAdded");
        connection.InsertRow(new OnDemandPowerUp
        {
            IsClouldUpdate = 1,
            IsClouldSync = 0,
            LastUpdatedDate = Stamp(),
            Quantity = quantity,
            Type = FetchIntPowerUpType(type),
            Source = FetchIntPowerUpSourceType(source),
            UniqueId = NewId(),
            TransactionId = transactionId ?? "",
            UserdStars = starUsed,
        });
    }

    public bool IsPowerUpTransctionIdExist(string transctionId) =>
        connection.ExecuteScalar<int>(
            "select exists(select 1 from \"OnDemandPowerUp\" where \"TransactionId\" = ?)", transctionId) == 1;
}
