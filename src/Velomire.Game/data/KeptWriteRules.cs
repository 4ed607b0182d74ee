using System.Globalization;
using Velomire.Game.Arcade;
using Velomire.Game.Screens;

namespace Velomire.Game.Data;

/// <summary>
/// What a kept write read back from disk may hold: each comes from one place in the game, which
/// can give only so much. Anything else (a hand-edited file, a damaged one) is never credited.
/// </summary>
public static class KeptWriteRules
{
    /// <summary>Stars a watched advert gives, on the home and game-over screens.</summary>
    public const int AdvertStars = 30;

    /// <summary>More than a match could ever earn (two a point, an hour of play).</summary>
    public const int MaxMatchStars = 100_000;

    /// <summary>Null when the entry is one the game could have made; else what is wrong with it.</summary>
    public static string? Problem(PendingWrites.Entry e, DateTime now)
    {
        switch (e.Kind)
        {
            case PendingWrites.StarKind:
                if (!StoredNumbers.TryStar(e.Type, out var star)) return $"star type {e.Type} is not one the game writes";
                var fits = star switch
                {
                    PlayingStarTypeEnum.PLAYING_STARS => e.Amount is > 0 and <= MaxMatchStars,
                    PlayingStarTypeEnum.REWARDS_STARS => e.Amount == AdvertStars,
                    PlayingStarTypeEnum.REVIVE_STARS => e.Amount == -ArcadeGameManager.ReviveCost,
                    _ => WheelManagerScript.StarPrizes.Contains(e.Amount),
                };
                if (!fits) return $"{e.Amount} stars cannot come from {star}";
                return IdProblem(e.Id) ?? DateProblem(e.Date, now);
            case PendingWrites.UseKind:
                if (!StoredNumbers.TryPowerUp(e.Type, out var used) || used == OnDemandPowerUpType.onDemandReviveGame)
                    return $"power-up type {e.Type} is not one a match spends";
                if (e.Base is > 0) return $"a running count of {e.Base} uses cannot be";
                return e.Id is null ? null : IdProblem(e.Id);
            case PendingWrites.PrizeKind:
                if (!StoredNumbers.TryPowerUp(e.Type, out var won) || WheelManagerScript.PowerUpPrize(won) != e.Amount)
                    return $"{e.Amount} of power-up type {e.Type} is not a prize of the wheel";
                return IdProblem(e.Id) ?? DateProblem(e.Date, now);
            default:
                return $"\"{e.Kind}\" is not a kind of kept write";
        }
    }

    private static string? IdProblem(string? id) =>
        Guid.TryParseExact(id, "D", out _) ? null : $"the id \"{id}\" is not one the game makes";

    private static string? DateProblem(string? date, DateTime now)
    {
        if (!DateTime.TryParseExact(date, DataService.StoredDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
            return $"the date \"{date}\" is not a date";
        // A clock set back later is allowed a day; a date before the game existed is not.
        return d.Year < 2000 || d > now.AddDays(1) ? $"the date {date} cannot be" : null;
    }
}
