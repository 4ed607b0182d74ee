namespace Velomire.Server.Tests;

/// <summary>A server clock the test moves by hand, for the day and week boards.</summary>
public sealed class ManualTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}
