using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The end of an arcade match, the paid revive, the preference accessors and leaving the scene.</summary>
public partial class ArcadeGameManager
{
    public const int ReviveCost = 30;

    private bool _ending;
    private bool _leaving;

    /// <summary>A lost ball calls this once it has left <see cref="allBalls"/>.</summary>
    public void GameOver()
    {
        if (allBalls.Count > 0) return;
        if (!isRevived) ShowReviveView();
        else
        {
            removeAllPowerUps();
            ShowGameOver();
        }
    }

    public void ShowReviveView()
    {
        if (count >= ReviveCost)
        {
            reviveView?.SetActive(true);
            reviveProgress?.ShowReviveButton();
            return;
        }
        removeAllPowerUps();
        ShowGameOver();
    }

    /// <summary>The revive button. The debit is written at once; the match's own stars only at the end.</summary>
    public void OnTapRevive()
    {
        // Only while the offer stands: a tap racing the countdown's end must not pay for nothing.
        if (isRevived || _ending) return;
        Progress.AddStars("revive", -ReviveCost, PlayingStarTypeEnum.REVIVE_STARS);
        totalStarCount -= ReviveCost;
        SetStarCount();
        ReviveGame();
    }

    public void ReviveGame()
    {
        isRevived = true;
        reviveView?.SetActive(false);
        SpawnBallAfterDelay(1);
    }

    public void ShowGameOver()
    {
        // The countdown and a last ball can both end the match; the result is written once.
        if (_ending) return;
        _ending = true;
        PlayServiceRules.ReportArcadeScore(Host.TryService<IGameServices>(), score, LeaderboardUpdate);
        // Kept and written later when the database refuses it now: the match always reaches its end.
        if (score > 0) Progress.AddStars("arcade stars", starCount, PlayingStarTypeEnum.PLAYING_STARS);
        Log.Info("Show Game over");
        SetScoreValue(score);
        StartCoroutine(LoadNewScene(SceneNames.GameOver));
    }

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
