using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Classic;

/// <summary>Preference accessors and the stored-date timers; the rules live in <see cref="PreferenceRules"/>.</summary>
public partial class GameManager
{
    /// <summary>int, default 0: 1 once the review prompt has been launched.</summary>
    public const string RatingDialogKey = "isRatingOpened";

    /// <summary>text, default empty: first stored by the review flow, later the time the prompt was launched.</summary>
    public const string RatingDialogDateKey = "ratingDialogDate";

    /// <summary>Seconds of the spin period and of the wait after the fifth spin; a scene may override it.</summary>
    public double resetFreeSpinTimeDuration = Utility.DefaultResetFreeSpinTimeDuration;

    /// <summary>The host's preference store.</summary>
    public PreferenceStore Prefs => Host.Service<PreferenceStore>();

    /// <summary>The host's clock, or the device clock when none is set.</summary>
    public IClock Clock => HostClock.Of(Host);

    public void SetSoundValue(int value) => PreferenceRules.SetSoundValue(Prefs, value);
    public bool IsSoundOn() => PreferenceRules.IsSoundOn(Prefs);
    public void SetHapticValue(int value) => PreferenceRules.SetHapticValue(Prefs, value);
    public bool IsHapticOn() => PreferenceRules.IsHapticOn(Prefs);

    public void SetScoreValue(int score) => PreferenceRules.SetScoreValue(Prefs, score);
    public void SetBestScore(int score) => PreferenceRules.SetBestScore(Prefs, score);
    public bool IsNewScore() => PreferenceRules.IsNewScore(Prefs);
    public int getScoreValue() => PreferenceRules.getScoreValue(Prefs);
    public int getBestScoreValue() => PreferenceRules.getBestScoreValue(Prefs);

    public void SetGameMode(int gameMode) => PreferenceRules.SetGameMode(Prefs, gameMode);
    public bool IsClassicMode() => PreferenceRules.IsClassicMode(Prefs);

    public void SetSpinCount(int count) => PreferenceRules.SetSpinCount(Prefs, count);
    public int GetSpinCount() => PreferenceRules.GetSpinCount(Prefs);

    public void setFreeSpinDate(string date) => PreferenceRules.setFreeSpinDate(Prefs, date);
    public DateTime? GetFreeSpinDate() => PreferenceRules.GetFreeSpinDate(Prefs);
    public void SetMagicBoxTimerStartDate(string date) => PreferenceRules.SetMagicBoxTimerStartDate(Prefs, date);
    public DateTime? GetMagicBoxTimerStartDate() => PreferenceRules.GetMagicBoxTimerStartDate(Prefs);

    public double GetFreeSpinTimerTotalSeconds() =>
        PreferenceRules.GetFreeSpinTimerTotalSeconds(Prefs, Clock, resetFreeSpinTimeDuration);

    public double GetMagicBoxTimerTotalSeconds() =>
        PreferenceRules.GetMagicBoxTimerTotalSeconds(Prefs, Clock, resetFreeSpinTimeDuration);

    public bool IsSpinReset() => PreferenceRules.IsSpinReset(Prefs, Clock, resetFreeSpinTimeDuration);
    public bool isMagicBoxTimerRun() => PreferenceRules.isMagicBoxTimerRun(Prefs, Clock, resetFreeSpinTimeDuration);

    /// <summary>Seconds left from a start date on this manager's clock: (start + period) − now.</summary>
    public double SecondsLeftFrom(DateTime start) => PreferenceRules.SecondsLeft(start, Clock, resetFreeSpinTimeDuration);

    /// <summary>The current local time as stored-date text, on this manager's clock.</summary>
    public string NowText() => DateConverter.DateTimeInString(Clock);

    public bool isRatingDialogShow() => PreferenceRules.isRatingDialogShow(Prefs);
    public void SetRatingOpened(int isOpened) => PreferenceRules.SetRatingOpened(Prefs, Clock, isOpened);
    public void SetRatingDate(string date) => PreferenceRules.SetRatingDate(Prefs, date);
    public string getRatingDate() => PreferenceRules.getRatingDate(Prefs);
    public int getIsRatingOpened() => PreferenceRules.getIsRatingOpened(Prefs);
}
