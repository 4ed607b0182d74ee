using System.Collections;
using Velomire.Engine;
using Velomire.Game.Platform;

namespace Velomire.Game.Shell;

/// <summary>
/// Asks for the store review once per installation, after a match of at least 20 points.
/// "isRatingOpened" is stored before the flow is launched, so the prompt never comes twice.
/// </summary>
public class IARManager : Component
{
    public static IARManager? instance { get => HostSlot<IARManager>.Value; set => HostSlot<IARManager>.Value = value; }

    private IReviewService? reviewManager;
    private ReviewInfo? playReviewInfo;

    /// <summary>True while a review flow's information is held (between request and launch end).</summary>
    public bool HasReviewInfo => playReviewInfo is not null;

    protected override void Awake() => instance = this;

    protected override void Start() => StartRequestReviews();

    /// <summary>Starts <see cref="RequestReviews"/> on this object (the game-over screen does this when it starts).</summary>
    public Coroutine StartRequestReviews() => StartCoroutine(RequestReviews());

    public IEnumerator RequestReviews()
    {
        var store = Host.Service<PreferenceStore>();
        var clock = HostClock.Of(Host);
        if (PreferenceRules.getRatingDate(store).Length == 0)
            PreferenceRules.SetRatingDate(store, DateConverter.DateTimeInString(clock));
        if (!PreferenceRules.isRatingDialogShow(store)) yield break;

        reviewManager = Host.TryService<IReviewService>();
        if (reviewManager is null)
        {
            Log.Info("Review service not available");
            yield break;
        }
        var request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error is not null || request.Info is null)
        {
            Log.Info("Review request failed: " + (request.Error ?? "no review information"));
            yield break;
        }

        // The game-over screen and this object both start a flow on the same visit: only the first launches.
        if (!PreferenceRules.isRatingDialogShow(store)) yield break;
        playReviewInfo = request.Info;
        PreferenceRules.SetRatingOpened(store, clock, 1);
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error is not null) Log.Info("Review launch failed: " + launch.Error);
        playReviewInfo = null;
    }
}
