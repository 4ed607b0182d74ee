namespace Velomire.Game.Platform;

/// <summary>An advert request; the game sets nothing on it.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; } = Array.Empty<string>();
}
