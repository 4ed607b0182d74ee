using System.Collections;
using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;
using Velomire.Game.Platform;
using Velomire.Game.Platform.Online;
using Velomire.Game.Shell;

namespace Velomire.Game.Classic;

/// <summary>Game-services sign-in, leaderboards and sharing. Awake calls <see cref="ActivatePlayServices"/>, Start calls <see cref="LogInToGooglePlay"/>.</summary>
public partial class GameManager
{
    /// <summary>True after this manager's last sign-in attempt succeeded.</summary>
    public bool connectedToGooglePlay;

    private IGameServices? GameServices => Host.TryService<IGameServices>();

    /// <summary>Switches the client's debug logging on and makes it the game's social service.</summary>
    public void ActivatePlayServices()
    {
        var services = GameServices;
        if (services is null)
        {
            Log.Info("Game services not available");
            return;
        }
        services.DebugLogEnabled = true;
        services.Activate();
    }

    public void LogInToGooglePlay()
    {
        var services = GameServices;
        if (services is null) ProcessAuthentication(SignInStatus.NotAvailable);
        else services.Authenticate(ProcessAuthentication);
    }

    public void ProcessAuthentication(SignInStatus status)
    {
        if (status == SignInStatus.Success)
        {
            Log.Info("Login success!");
            connectedToGooglePlay = true;
        }
        else
        {
            Log.Info("Login failed" + status);
            connectedToGooglePlay = false;
        }
    }

    /// <summary>Leaderboard button: signs in again if needed and opens the screen without waiting.</summary>
    public void ShowLeaderBoard()
    {
        Log.Info("Leader board tap");
        if (!connectedToGooglePlay) LogInToGooglePlay();
        GameServices?.ShowLeaderboardUI();
    }

    public void LeaderboardUpdate(bool success) => PlayServiceRules.LeaderboardUpdate(success);

    /// <summary>The classic match's report: only while this manager is signed in.</summary>
    public void ReportClassicScore(int score)
    {
        if (!connectedToGooglePlay) return;
        GameServices?.ReportScore(score, Utility.ClassicLeaderBoardId, LeaderboardUpdate);
    }

    /// <summary>Share button.</summary>
    public void TakeScreenShotAndShare() => StartCoroutine(ShareScreenshotInAnroid());

    public IEnumerator ShareScreenshotInAnroid()
    {
        yield return WaitForEndOfFrame.Instance;
        PlayServiceRules.Share(Prefs, Host.TryService<IShareSheet>(),
            Host.TryService<PlayServicesSettings>() ?? new PlayServicesSettings(), Host.TryService<OnlineScores>()?.Account?.RankPage,
            DailyChallenge.Of(Host).ShareLine());
    }
}
