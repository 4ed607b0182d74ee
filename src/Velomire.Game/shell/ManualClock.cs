namespace Velomire.Game.Shell;

/// <summary>A clock that only moves when told to (tests, screenshots, benchmarks).</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;

    /// <summary>A manual clock's time is read as UTC too, so a test's day does not depend on the machine's zone.</summary>
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Now += by;

    public void AdvanceSeconds(double seconds) => Now = Now.AddSeconds(seconds);
}
