/*
 * Checks when the rating prompt appears and what it leaves in the preferences, using a headless
 * host and a manual clock. Open stores a score, loads a scene with both managers and steps three
 * frames; the tests then read the dialogs gathered in _dialogs and the stored flags. The gathering
 * hangs on one host's DialogReviewService, so after a restart the list has to be subscribed again
 * before the scene is opened.
 */
using Velomire.Game;

namespace Velomire.Tests.Shell;

public sealed class ReviewPromptTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly List<ReviewDialog> _dialogs = new();

    public ReviewPromptTests() =>
        _f.Host.Service<DialogReviewService>().DialogRequested += _dialogs.Add;

    public void Dispose() => _f.Dispose();

    private IARManager Open(int lastScore)
    {
        // The score is stored before the scene is loaded, so the managers find it in their first
        // frames.
        _f.Prefs.SetInt(Utility.ScoreKey, lastScore);
        _f.Scene(withReviewManager: true);
        _f.Headless.Step(3);
        return IARManager.instance!;
    }

    [Fact]
    public void A_low_score_brings_no_prompt_but_the_first_run_stores_the_date()
    {
        // One point below the 20 that brings the dialog in the next test.
        Open(19);

        Assert.Empty(_dialogs);
        // Equals ShellFixture.Start exactly, because the manual clock has not been advanced.
        Assert.Equal("2025-03-14 09:30:00", _f.Prefs.GetString(GameManager.RatingDialogDateKey));
        Assert.Equal(0, _f.Prefs.GetInt(GameManager.RatingDialogKey));
    }

    [Fact]
    public void Twenty_points_ask_once_and_never_again()
    {
        var review = Open(20);

        var dialog = Assert.Single(_dialogs);
        // Stored before the dialog is answered, so closing the game now still counts as asked.
        Assert.Equal(1, _f.Prefs.GetInt(GameManager.RatingDialogKey));
        Assert.True(review.HasReviewInfo);

        _f.Clock.AdvanceSeconds(30);
        dialog.Rate();
        _f.Headless.Step(2);
        Assert.False(review.HasReviewInfo);
        Assert.Equal(new[] { _f.Settings.AndroidStoreLink }, _f.Opened);

        // The game-over screen starts the routine again on every visit.
        review.StartRequestReviews();
        _f.Headless.Step(2);
        Assert.Single(_dialogs);

        _f.Restart();
        _f.Host.Service<DialogReviewService>().DialogRequested += _dialogs.Add;
        Open(45);
        Assert.Single(_dialogs);
    }

    [Fact]
    public void A_failed_request_leaves_the_prompt_to_be_asked_next_time()
    {
        var failing = new FailingReviews();
        // Put in place before Open, so the request made while the scene steps reaches this
        // service.
        _f.Host.AddService<IReviewService>(failing);

        Open(25);

        Assert.Equal(1, failing.Requests);
        Assert.Equal(0, _f.Prefs.GetInt(GameManager.RatingDialogKey));

        // Hands back the very instance the constructor subscribed to; another one would show its
        // dialog unheard by _dialogs.
        _f.Host.AddService<IReviewService>(_f.Host.Service<DialogReviewService>());
        IARManager.instance!.StartRequestReviews();
        _f.Headless.Step(2);
        Assert.Single(_dialogs);
        Assert.Equal(1, _f.Prefs.GetInt(GameManager.RatingDialogKey));
    }

    private sealed class FailingReviews : IReviewService
    {
        public int Requests;

        public ReviewOperation RequestReviewFlow()
        {
            Requests++;
            var op = new ReviewOperation();
            // The operation has already failed when the caller receives it, so the test needs no
            // extra frames to finish it.
            op.Fail("quota exceeded");
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info) => throw new InvalidOperationException("never launched");
    }
}
