/*
 * Checks what the game-over screen shows and does for a given result. Open writes the score, old
 * best and sound switch to the preferences, loads the scene and runs the first frame, and the
 * tests read the labels, confetti, sounds and review requests that follow. The preferences must be
 * in place before the scene loads, because the screen works out its result from them.
 */
using Velomire.Engine;
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Screens;

public sealed class GameOverTests : IDisposable
{
    private static readonly AudioClip Fanfare = new("test-fanfare", new float[64], 8000);
    private readonly TestGame _g = new();

    public void Dispose() => _g.Dispose();

    private GameOver Open(int score, int bestBefore, bool soundOn = true)
    {
        _g.Prefs.SetInt(Utility.BestScoreKey, bestBefore);
        PreferenceRules.SetScoreValue(_g.Prefs, score);
        _g.Prefs.SetInt(Utility.SoundKey, soundOn ? 1 : 0);
        _g.Load(SceneNames.GameOver);
        var screen = _g.Scene.FindComponent<GameOver>()!;
        // Set between loading and the first frame, so the clip is there when the celebration plays
        // and can be counted by name.
        screen.NewScoreSound = Fanfare;
        _g.Step();
        return screen;
    }

    /// <summary>
    /// The edges are a score of 0, which is no celebration even though it equals the best, and 12
    /// against 12, where a tie counts as a new best.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "new score", "best 0", false)]
    [InlineData(7, 12, true, "score", "best 12", false)]
    [InlineData(12, 12, true, "New best!", "best 12", true)]
    [InlineData(15, 12, false, "New best!", "best 15", true)]
    public void The_label_best_line_and_celebration_follow_the_result(int score, int bestBefore, bool soundOn, string label, string bestLine, bool celebrate)
    {
        var screen = Open(score, bestBefore, soundOn);

        Assert.Equal(label, _g.TextOf("LblNewScore"));
        Assert.Equal(score.ToString(), _g.TextOf("GameOverScore"));
        Assert.Equal(bestLine, _g.TextOf("BestScore"));
        Assert.Equal(celebrate, screen.Celebrated);
        Assert.Equal(celebrate ? 1 : 0, screen.confettiAnimation!.PlayCount);
        Assert.Equal(celebrate, _g.Shown("NewBestBadge"));
        // The fanfare plays only for a celebration with the sound switch on.
        Assert.Equal(celebrate && soundOn ? 1 : 0, _g.Headless.Audio.Played.Count(n => n == Fanfare.name));
    }

    [Theory]
    [InlineData(25, 1)]
    [InlineData(19, 0)]
    public void Each_visit_asks_for_the_review_once_after_a_good_match(int score, int dialogs)
    {
        var shown = 0;
        // Subscribed before the screen opens, or a request made in its first frame would be
        // missed.
        _g.Host.Service<DialogReviewService>().DialogRequested += _ => shown++;
        Open(score, 0);
        // More frames on the same visit would expose a repeated request.
        _g.Step(3);

        Assert.Equal(dialogs, shown);
        Assert.Equal(dialogs, _g.Prefs.GetInt(GameManager.RatingDialogKey));
    }
}
