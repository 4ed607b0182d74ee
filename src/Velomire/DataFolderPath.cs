namespace Velomire;

/// <summary>Where the game keeps its files: the command line, then VELOMIRE_DATA_DIR, then the platform's data folder.</summary>
public static class DataFolderPath
{
    public const string EnvironmentVariable = "VELOMIRE_DATA_DIR";
    public const string AppFolder = "Velomire";

    /// <summary>Whose conventions the default folder follows.</summary>
    public enum Platform { Windows, MacOS, Unix }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Unix;

    public static string Resolve(string? fromCommandLine, Func<string, string?> env) => Resolve(fromCommandLine, env, Current);

    public static string Resolve(string? fromCommandLine, Func<string, string?> env, Platform platform)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var overridden = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (platform == Platform.Windows)
        {
            var appData = env("APPDATA");
            if (!string.IsNullOrWhiteSpace(appData)) return Path.Combine(appData, AppFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        }
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // A Mac keeps an application's files in its own place, whatever XDG says.
        if (platform == Platform.MacOS) return Path.Combine(home, "Library", "Application Support", AppFolder);
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the folder if missing; false with the reason when it cannot be made or is a file.</summary>
    public static bool TryCreate(string path, out string error)
    {
        error = "";
        try
        {
            if (File.Exists(path)) { error = $"data folder {path} is a file"; return false; }
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"cannot create data folder {path}: {e.Message}";
            return false;
        }
    }
}
