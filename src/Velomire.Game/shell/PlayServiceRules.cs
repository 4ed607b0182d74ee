using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Platform;

namespace Velomire.Game.Shell;

/// <summary>Play-service rules shared by the classic and arcade controllers.</summary>
public static class PlayServiceRules
{
    public const string ShareSubject = "Velomire";

    /// <summary>The share text: the best score and the two store links.</summary>
    public static string ShareText(int bestScore, string androidLink, string iPhoneLink) =>
        "My best score is " + bestScore.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ". Can you beat my score in Velomire?" + "\n"
        + "#Velomire" + "\n\n"
        + "Android: " + androidLink + "\n\n"
        + "iPhone: " + iPhoneLink;

    public static string ShareText(int bestScore, PlayServicesSettings settings) =>
        ShareText(bestScore, settings.AndroidStoreLink, settings.IPhoneStoreLink);

    /// <summary>Builds the share text from the stored best score and opens the share sheet.</summary>
    /// <param name="rankPage">The player's page on the leaderboard server, when one is configured.</param>
    /// <param name="daily">A line on today's daily challenge, when the player has played it.</param>
    public static void Share(PreferenceStore store, IShareSheet? sheet, PlayServicesSettings settings, string? rankPage = null, string? daily = null)
    {
        var text = ShareText(PreferenceRules.getBestScoreValue(store), settings);
        if (daily is not null) text += "\n\n" + daily;
        if (rankPage is not null) text += "\n\nMy rank: " + rankPage;
        if (sheet is null)
        {
            Log.Info("Share: no share sheet available");
            return;
        }
        sheet.Share(ShareSubject, text);
    }

    /// <summary>The answer to a score report: logged, never retried or shown.</summary>
    public static void LeaderboardUpdate(bool success) =>
        Log.Info(success ? "Updated Leaderboard" : "Unable to undate leaderboard");

    /// <summary>The arcade's report: only when the client says the local player is signed in.</summary>
    public static void ReportArcadeScore(IGameServices? services, long score, Action<bool> answer)
    {
        if (services is null || !services.IsAuthenticated) return;
        services.ReportScore(score, Utility.ArcadeLeaderBoardId, answer);
    }
}
