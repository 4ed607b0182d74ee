namespace Velomire.Game.Platform;

/// <summary>
/// One showing of the in-game review dialog. The scene draws it and calls <see cref="Rate"/>
/// or <see cref="Dismiss"/>; either ends the review flow.
/// </summary>
public sealed class ReviewDialog
{
    private readonly ReviewOperation _operation;
    private readonly Action _rate;

    internal ReviewDialog(ReviewOperation operation, Action rate)
    {
        _operation = operation;
        _rate = rate;
    }

    public bool IsClosed => _operation.IsDone;

    /// <summary>The "rate" button: opens the store page and closes the dialog.</summary>
    public void Rate()
    {
        if (IsClosed) return;
        _rate();
        _operation.Complete();
    }

    public void Dismiss() => _operation.Complete();
}
