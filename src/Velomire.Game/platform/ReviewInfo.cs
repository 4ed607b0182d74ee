namespace Velomire.Game.Platform;

/// <summary>Handle of one review flow, from the request to the launch.</summary>
public sealed class ReviewInfo
{
}
