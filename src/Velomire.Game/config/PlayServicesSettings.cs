namespace Velomire.Game.Config;

/// <summary>Configuration of the desktop play services: store links and the local profile.</summary>
public sealed class PlayServicesSettings
{
    /// <summary>The game's page in the Android app store (share text, review "rate" button).</summary>
    public string AndroidStoreLink { get; init; } = "https://velomire.example/android";

    /// <summary>The game's page in the iPhone app store (share text).</summary>
    public string IPhoneStoreLink { get; init; } = "https://velomire.example/iphone";

    /// <summary>When true the local profile refuses to sign in, as a device without network would.</summary>
    public bool Offline { get; init; }

    /// <summary>Name of the local player shown on the leaderboard screen.</summary>
    public string PlayerName { get; init; } = "Player";

    /// <summary>How many scores each local leaderboard keeps.</summary>
    public int LeaderboardSize { get; init; } = 10;
}
