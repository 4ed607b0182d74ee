namespace Velomire.Game.Shell;

/// <summary>The wall clock the stored-date timers read; a host service so tests can set "now".</summary>
public interface IClock
{
    /// <summary>Current local date and time.</summary>
    DateTime Now { get; }

    /// <summary>The same moment in UTC (the daily challenge's day is a UTC day).</summary>
    DateTime UtcNow { get; }
}
