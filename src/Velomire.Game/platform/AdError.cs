namespace Velomire.Game.Platform;

/// <summary>Why an advert could not be loaded or shown.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}
