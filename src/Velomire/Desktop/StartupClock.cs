using System.Diagnostics;

namespace Velomire.Desktop;

/// <summary>Time since the operating system started this process (runtime start-up included).</summary>
public static class StartupClock
{
    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
