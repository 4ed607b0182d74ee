namespace Velomire.Game.Platform;

/// <summary>A review-service call in progress; a timed routine waits until <see cref="IsDone"/>.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Null when the call succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>The review information a successful request answers with.</summary>
    public ReviewInfo? Info { get; private set; }

    public void Complete(ReviewInfo? info = null)
    {
        if (IsDone) return;
        Info = info;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}
