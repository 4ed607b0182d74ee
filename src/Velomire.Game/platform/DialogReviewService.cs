using Velomire.Engine;

namespace Velomire.Game.Platform;

/// <summary>
/// The desktop review prompt: the request answers at once; the launch asks the scene to show
/// an in-game dialog through <see cref="DialogRequested"/> and completes when it closes. With
/// no scene listening the flow completes at once.
/// </summary>
public sealed class DialogReviewService(IUrlOpener opener, string storePageLink) : IReviewService
{
    public event Action<ReviewDialog>? DialogRequested;

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        op.Complete(new ReviewInfo());
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation();
        var dialog = new ReviewDialog(op, () => opener.Open(storePageLink));
        if (DialogRequested is { } show) show(dialog);
        else
        {
            Log.Info("Review: no dialog in this scene");
            op.Complete();
        }
        return op;
    }
}
