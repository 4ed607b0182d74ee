using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Platform;
using Velomire.Game.Shell;

namespace Velomire.Game.Arcade;

/// <summary>The end of an arcade match, the paid revive, the preference accessors and leaving the scene.</summary>
public partial class ArcadeGameManager
{
    public const int ReviveCost = 30;

    private bool _leaving;

    public override void ShowReviveView()
    {
        if (count >= ReviveCost)
        {
            reviveView?.SetActive(true);
            reviveProgress?.ShowReviveButton();
            return;
        }
        EndWithoutRevive();
    }

    protected override void BeforeEnd() => removeAllPowerUps();

    /// <summary>The revive button. The debit is written at once; the match's own stars only at the end.</summary>
    public void OnTapRevive()
    {
        // Only while the offer stands: a tap racing the countdown's end must not pay for nothing.
        if (isRevived || IsEnding) return;
        Progress.AddStars("revive", -ReviveCost, PlayingStarTypeEnum.REVIVE_STARS);
        totalStarCount -= ReviveCost;
        SetStarCount();
        ReviveGame();
    }

    protected override void ReportScore() =>
        PlayServiceRules.ReportArcadeScore(Host.TryService<IGameServices>(), score, LeaderboardUpdate);

    /// <summary>The match's stars, credited as one ledger row; a match without a point credits nothing.</summary>
    protected override void WriteMatchResult()
    {
        // Kept and written later when the database refuses it now: the match always reaches its end.
        if (score > 0) Progress.AddStars("arcade stars", starCount, PlayingStarTypeEnum.PLAYING_STARS);
    }

    protected override void LeaveForGameOver() => StartCoroutine(LoadNewScene(SceneNames.GameOver));

    public void LeaderboardUpdate(bool success) => PlayServiceRules.LeaderboardUpdate(success);

    // ---- preferences (the same keys and rules as the classic match) ----

    private PreferenceStore Prefs => Host.Service<PreferenceStore>();

    public void SetScoreValue(int score) => PreferenceRules.SetScoreValue(Prefs, score);
    public void SetBestScore(int score) => PreferenceRules.SetBestScore(Prefs, score);
    public int getScoreValue() => PreferenceRules.getScoreValue(Prefs);
    public int getBestScoreValue() => PreferenceRules.getBestScoreValue(Prefs);
    public bool IsNewScore() => PreferenceRules.IsNewScore(Prefs);
    public bool IsSoundOn() => Feedback.SoundOn(Host);
    public bool IsHapticOn() => Feedback.HapticOn(Host);

    // ---- leaving ----

    public void LoadScene(string name)
    {
        if (_leaving) return;
        StartCoroutine(LoadNewScene(name));
    }

    public System.Collections.IEnumerator LoadNewScene(string name)
    {
        _leaving = true;
        return SceneNavigator.LoadNewScene(this, sceneAnimator, name);
    }
}
