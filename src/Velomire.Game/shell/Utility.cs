namespace Velomire.Game.Shell;

/// <summary>Preference keys and the identifiers of the outside services.</summary>
public static class Utility
{
    /// <summary>int, default 1: sound switch, 1 = on, any other value = off.</summary>
    public const string SoundKey = "isSoundEnabled";

    /// <summary>int, default 1: haptic switch, 1 = on, any other value = off.</summary>
    public const string HapticKey = "isHapticEnabled";

    /// <summary>int, default 0: score of the last finished match, classic or arcade.</summary>
    public const string ScoreKey = "score";

    /// <summary>int, default 0: best score over both modes.</summary>
    public const string BestScoreKey = "bestScore";

    /// <summary>int, default 0: mode of the last match started from the play buttons, 0 = classic, 1 = arcade.</summary>
    public const string GameModeKey = "GameModeKey";

    /// <summary>int, default 0: wheel spins used in the current spin period, 0 to 5.</summary>
    public const string DailySpinCount = "dailySpinCount";

    /// <summary>text, default empty: local time of the first spin of the current period; empty = no period running.</summary>
    public const string SpinStarDate = "spinStartDate";

    /// <summary>text, default empty: local time the fifth spin of a period was used; empty = no wait running.</summary>
    public const string MagicBoxTimerStarDate = "magicBoxTimerStartDate";

    /// <summary>int, default 0: 1 once the starting on-demand power-ups have been stored.</summary>
    public const string DefaultPowerUpAdded = "isDefaultPowerUpAdded";

    public const int SoundDefault = 1;
    public const int HapticDefault = 1;
    public const int ScoreDefault = 0;
    public const int BestScoreDefault = 0;
    public const int GameModeDefault = 0;
    public const int DailySpinCountDefault = 0;
    public const int DefaultPowerUpAddedDefault = 0;

    /// <summary>Length of the spin period and of the wait after the fifth spin: 12 hours.</summary>
    public const double DefaultResetFreeSpinTimeDuration = 43200;

    /// <summary>Identifier of the classic-mode leaderboard.</summary>
    public const string ClassicLeaderBoardId = "velomire_classic";

    /// <summary>Identifier of the arcade-mode leaderboard.</summary>
    public const string ArcadeLeaderBoardId = "velomire_arcade";

    /// <summary>Rewarded-advert unit that grants stars.</summary>
    public static string StarRewardAdId() => "velomire_reward_stars";

    /// <summary>Rewarded-advert unit that grants an extra wheel spin.</summary>
    public static string SpinRewardAdId() => "velomire_reward_spin";
}
