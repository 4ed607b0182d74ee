using System.Runtime;

namespace Velomire;

/// <summary>
/// The runtime records which methods the start compiles, and on the next start compiles them on
/// spare cores ahead of the main thread. The record is a cache on this machine (never the
/// player's data folder); without one, or where it cannot be written, the start is just slower.
/// </summary>
public static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

    public static void Start()
    {
        try
        {
            var dir = Folder();
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a speed-up; the game starts the same without it.
        }
    }

    /// <summary>$XDG_CACHE_HOME/velomire (~/.cache/velomire), or the local application data folder elsewhere.</summary>
    public static string Folder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Velomire", "cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "velomire");
    }
}
