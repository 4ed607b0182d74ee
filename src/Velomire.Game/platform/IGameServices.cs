namespace Velomire.Game.Platform;

/// <summary>The game-services client: sign-in, score reports and its own leaderboard screen.</summary>
public interface IGameServices
{
    bool DebugLogEnabled { get; set; }

    /// <summary>Makes this client the game's social service.</summary>
    void Activate();

    /// <summary>Signs the player in; the answer arrives through <paramref name="callback"/>.</summary>
    void Authenticate(Action<SignInStatus> callback);

    bool IsAuthenticated { get; }

    /// <summary>Reports a score; the answer (true when recorded) arrives through <paramref name="callback"/>.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Opens the client's own leaderboard screen.</summary>
    void ShowLeaderboardUI();
}
