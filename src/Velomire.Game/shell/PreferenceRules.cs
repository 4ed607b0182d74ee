using System.Globalization;
using Velomire.Engine;
using Velomire.Game.Classic;

namespace Velomire.Game.Shell;

/// <summary>
/// The preference accessors and stored-date timers, written once for every controller and
/// screen: the classic and arcade controllers and anything outside a scene call these with the
/// host's store (and clock).
/// </summary>
public static class PreferenceRules
{
    /// <summary>A last score of at least this many points may bring the review prompt.</summary>
    public const int RatingScoreThreshold = 20;

    // ---- switches ----

    public static void SetSoundValue(PreferenceStore store, int value) => store.SetInt(Utility.SoundKey, value);

    /// <summary>Only 1 means on.</summary>
    public static bool IsSoundOn(PreferenceStore store) => store.GetInt(Utility.SoundKey, Utility.SoundDefault) == 1;

    public static void SetHapticValue(PreferenceStore store, int value) => store.SetInt(Utility.HapticKey, value);

    public static bool IsHapticOn(PreferenceStore store) => store.GetInt(Utility.HapticKey, Utility.HapticDefault) == 1;

    // ---- scores ----

    /// <summary>Stores the last score first, so the best-score test compares it with the stored best.</summary>
    public static void SetScoreValue(PreferenceStore store, int score)
    {
        store.SetInt(Utility.ScoreKey, score);
        SetBestScore(store, score);
    }

    /// <summary>Replaces the best when the stored last score is at least the stored best (a tie counts).</summary>
    public static void SetBestScore(PreferenceStore store, int score)
    {
        if (getScoreValue(store) >= getBestScoreValue(store)) store.SetInt(Utility.BestScoreKey, score);
    }

    public static bool IsNewScore(PreferenceStore store) => getScoreValue(store) >= getBestScoreValue(store);

    public static int getScoreValue(PreferenceStore store) => store.GetInt(Utility.ScoreKey, Utility.ScoreDefault);

    public static int getBestScoreValue(PreferenceStore store) => store.GetInt(Utility.BestScoreKey, Utility.BestScoreDefault);

    // ---- mode and spins ----

    public static void SetGameMode(PreferenceStore store, int gameMode) => store.SetInt(Utility.GameModeKey, gameMode);

    public static bool IsClassicMode(PreferenceStore store) => store.GetInt(Utility.GameModeKey, Utility.GameModeDefault) == 0;

    public static void SetSpinCount(PreferenceStore store, int count) => store.SetInt(Utility.DailySpinCount, count);

    public static int GetSpinCount(PreferenceStore store) => store.GetInt(Utility.DailySpinCount, Utility.DailySpinCountDefault);

    // ---- stored dates ----

    public static void setFreeSpinDate(PreferenceStore store, string date)
    {
        store.SetString(Utility.SpinStarDate, date);
        Log.Info("Dovrin: FreeSpinDate: " + date);
    }

    public static DateTime? GetFreeSpinDate(PreferenceStore store) =>
        ReadDate(store, Utility.SpinStarDate, d => setFreeSpinDate(store, d));

    public static void SetMagicBoxTimerStartDate(PreferenceStore store, string date)
    {
        store.SetString(Utility.MagicBoxTimerStarDate, date);
        Log.Info("Dovrin: MagicBoxTimer: " + date);
    }

    public static DateTime? GetMagicBoxTimerStartDate(PreferenceStore store) =>
        ReadDate(store, Utility.MagicBoxTimerStarDate, d => SetMagicBoxTimerStartDate(store, d));

    /// <summary>
    /// Empty text is no date. Text that does not parse (a hand-edited or damaged file) also counts
    /// as no date and is cleared, so the timer starts over instead of failing every read.
    /// </summary>
    private static DateTime? ReadDate(PreferenceStore store, string key, Action<string> write)
    {
        var text = store.GetString(key, "");
        if (text.Length == 0) return null;
        if (DateConverter.TryParse(text, out var date)) return date;
        Log.Info($"Dovrin: stored date \"{text}\" under \"{key}\" is not a date; cleared.");
        write("");
        return null;
    }

    // ---- timers ----

    /// <summary>Seconds left of the spin period; −1 without a period.</summary>
    public static double GetFreeSpinTimerTotalSeconds(PreferenceStore store, IClock clock, double duration)
    {
        var r = SecondsLeft(GetFreeSpinDate(store), clock, duration);
        Log.Info("Dovrin: Spin Difference: " + Num(r));
        return r;
    }

    /// <summary>Seconds left of the wait after the fifth spin; −1 without a wait.</summary>
    public static double GetMagicBoxTimerTotalSeconds(PreferenceStore store, IClock clock, double duration)
    {
        var r = SecondsLeft(GetMagicBoxTimerStartDate(store), clock, duration);
        Log.Info("Dovrin: MagicBox Timer: " + Num(r));
        return r;
    }

    /// <summary>(start + duration) − now in seconds with fraction; −1 without a start.</summary>
    public static double SecondsLeft(DateTime? start, IClock clock, double duration) =>
        start is { } s ? (s - clock.Now).TotalSeconds + duration : -1;

    /// <summary>
    /// True when a new spin period may begin. A period whose start lies at or after now (the
    /// clock was set back) leaves r at or above the period length and counts as over.
    /// </summary>
    public static bool IsSpinReset(PreferenceStore store, IClock clock, double duration)
    {
        if (GetFreeSpinDate(store) is null) return true;
        var r = GetFreeSpinTimerTotalSeconds(store, clock, duration);
        Log.Info("Dovrin FreeSpin Seconds: " + Num(r));
        if (r >= 0 && r < duration) return false;
        setFreeSpinDate(store, "");
        return true;
    }

    /// <summary>True while the wait after the fifth spin runs; clears a wait that is over.</summary>
    public static bool isMagicBoxTimerRun(PreferenceStore store, IClock clock, double duration)
    {
        var date = GetMagicBoxTimerStartDate(store);
        Log.Info("Dovrin TimerDate : " + (date is { } d ? DateConverter.ToText(d) : ""));
        if (date is null) return false;
        var r = GetMagicBoxTimerTotalSeconds(store, clock, duration);
        Log.Info("Dovrin MagicBoxTimer Seconds: " + Num(r));
        if (r >= 0 && r < duration) return true;
        SetMagicBoxTimerStartDate(store, "");
        return false;
    }

    // ---- review prompt ----

    public static bool isRatingDialogShow(PreferenceStore store) =>
        getScoreValue(store) >= RatingScoreThreshold && getIsRatingOpened(store) == 0;

    public static void SetRatingOpened(PreferenceStore store, IClock clock, int isOpened)
    {
        store.SetInt(GameManager.RatingDialogKey, isOpened);
        store.SetString(GameManager.RatingDialogDateKey, DateConverter.DateTimeInString(clock));
    }

    public static void SetRatingDate(PreferenceStore store, string date) => store.SetString(GameManager.RatingDialogDateKey, date);

    public static string getRatingDate(PreferenceStore store) => store.GetString(GameManager.RatingDialogDateKey, "");

    public static int getIsRatingOpened(PreferenceStore store) => store.GetInt(GameManager.RatingDialogKey, 0);

    // ---- database flag ----

    public static bool IsDefaultPowerUpAdded(PreferenceStore store) =>
        store.GetInt(Utility.DefaultPowerUpAdded, Utility.DefaultPowerUpAddedDefault) == 1;

    public static void SetDefaultPowerUpAdded(PreferenceStore store, int value) => store.SetInt(Utility.DefaultPowerUpAdded, value);

    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);
}
