namespace Velomire.Game;

/// <summary>Handle of one review flow, from the request to the launch.</summary>
public sealed class ReviewInfo
{
}
