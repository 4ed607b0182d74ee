namespace Velomire;

/// <summary>Where the game keeps its files: the command line, then VELOMIRE_DATA_DIR, then the platform's data folder.</summary>
public static class DataFolderPath
{
    public const string EnvironmentVariable = "VELOMIRE_DATA_DIR";
    public const string AppFolder = "Velomire";

    public static string Resolve(string? fromCommandLine, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var overridden = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (OperatingSystem.IsWindows())
        {
            var appData = env("APPDATA");
            if (!string.IsNullOrWhiteSpace(appData)) return Path.Combine(appData, AppFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        }
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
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
