using Velomire.Engine;
using Velomire.Game.Config;

namespace Velomire.Game.Platform;

/// <summary>
/// The desktop's game services: a local profile that signs in at once (or fails when configured
/// offline) and the two local leaderboards. Answers come back at once, on the caller's thread.
/// </summary>
public sealed class LocalGameServices(LocalLeaderboards boards, PlayServicesSettings settings) : IGameServices
{
    public bool DebugLogEnabled { get; set; }
    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public LocalLeaderboards Leaderboards => boards;
    public string PlayerName => settings.PlayerName;

    /// <summary>Raised when the game asks for the leaderboard screen; the scene shows its overlay.</summary>
    public event Action? LeaderboardScreenRequested;

    public void Activate()
    {
        IsActivated = true;
        Debug("activated");
    }

    public void Authenticate(Action<SignInStatus> callback)
    {
        IsAuthenticated = !settings.Offline;
        var status = IsAuthenticated ? SignInStatus.Success : SignInStatus.NetworkError;
        Debug("sign-in " + status);
        callback(status);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (!IsAuthenticated)
        {
            Debug($"score {score} to {leaderboardId} refused: not signed in");
            callback(false);
            return;
        }
        var saved = boards.Submit(leaderboardId, settings.PlayerName, score);
        Debug($"score {score} to {leaderboardId} " + (saved ? "recorded" : "not saved"));
        callback(saved);
    }

    public void ShowLeaderboardUI()
    {
        Debug("leaderboard screen");
        if (LeaderboardScreenRequested is { } show) show();
        else Log.Info("GameServices: no leaderboard screen in this scene");
    }

    private void Debug(string line)
    {
        if (DebugLogEnabled) Log.Info("GameServices: " + line);
    }
}
