namespace Velomire.Game.Platform;

/// <summary>Answer of a game-services sign-in.</summary>
public enum SignInStatus
{
    Success,
    Canceled,
    NetworkError,
    InternalError,
    NotAvailable,
}
