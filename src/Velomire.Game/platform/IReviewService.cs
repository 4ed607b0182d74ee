namespace Velomire.Game.Platform;

/// <summary>The store-review prompt: request a flow, then launch it with the answer.</summary>
public interface IReviewService
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
