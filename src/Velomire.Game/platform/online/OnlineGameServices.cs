using Velomire.Engine;

namespace Velomire.Game.Platform.Online;

/// <summary>
/// The game services when a leaderboard server is configured: the local profile and tables work
/// exactly as offline, sign-in also registers with the server (once, in the background), and the
/// leaderboard screen opens the online board.
/// </summary>
public sealed class OnlineGameServices(LocalGameServices local, OnlineScores online) : IGameServices
{
    public LocalGameServices Local => local;
    public OnlineScores Online => online;

    /// <summary>Raised when the game asks for the leaderboard screen; the scene shows its online board.</summary>
    public event Action? OnlineScreenRequested;

    public bool DebugLogEnabled
    {
        get => local.DebugLogEnabled;
        set => local.DebugLogEnabled = value;
    }

    public bool IsAuthenticated => local.IsAuthenticated;

    public void Activate() => local.Activate();

    public void Authenticate(Action<SignInStatus> callback)
    {
        local.Authenticate(callback);
        // Never waited on: the outbox goes out once the server answers.
        _ = online.SignInAsync().ContinueWith(_ => online.Send(), TaskScheduler.Default);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback) =>
        local.ReportScore(score, leaderboardId, callback);

    public void ShowLeaderboardUI()
    {
        if (OnlineScreenRequested is { } show) show();
        else
        {
            Log.Info("GameServices: no online leaderboard screen in this scene");
            local.ShowLeaderboardUI();
        }
    }
}
