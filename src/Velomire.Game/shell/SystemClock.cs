/*
 * Reads the machine's time afresh on each access; Instance holds no state.
 */
namespace Velomire.Game.Shell;

/// <summary>The device's local clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}
