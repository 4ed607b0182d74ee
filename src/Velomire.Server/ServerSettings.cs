namespace Velomire.Server;

/// <summary>
/// The server's settings, read from the command line (<c>--data-dir</c>, <c>--database</c>), the
/// connection string "Leaderboard" and the "Leaderboard" configuration section.
/// </summary>
public sealed class ServerSettings
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Folder of the embedded SQLite store.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string; when set the embedded store is not used.</summary>
    public string? Database { get; set; }

    public int MaxReplayBytes { get; set; } = 2 * 1024 * 1024;
    /// <summary>Longest match re-run, in frames (an hour at 60 frames a second).</summary>
    public int MaxReplayFrames { get; set; } = 60 * 60 * 60;
    public int VerifyWorkers { get; set; } = Math.Max(1, Environment.ProcessorCount - 1);
    /// <summary>Replays waiting for a worker before new ones are turned away with 503.</summary>
    public int VerifyQueue { get; set; } = 256;

    public int RequestsPerAddressPerMinute { get; set; } = 600;
    public int RegistrationsPerAddressPerHour { get; set; } = 20;
    public int SubmissionsPerTokenPerMinute { get; set; } = 30;
    /// <summary>
    /// Frames of re-run a token may cause a minute (a quarter of an hour of play at 60 frames a
    /// second); its budget holds <see cref="MaxReplayFrames"/> at most, so one long match passes at once.
    /// </summary>
    public int FramesPerTokenPerMinute { get; set; } = 60 * 60 * 15;
    /// <summary>The same for an address, whatever tokens it uses (its budget holds twice the longest match).</summary>
    public int FramesPerAddressPerMinute { get; set; } = 60 * 60 * 60;
    /// <summary>Refused matches remembered, so the same one sent again is not re-run.</summary>
    public int RememberedRefusals { get; set; } = 20_000;
    /// <summary>Seconds a client is asked to wait while the store is down.</summary>
    public int StoreRetryAfterSeconds { get; set; } = 5;

    /// <summary>
    /// Addresses of the load balancers in front of this server, comma-separated: only from these is
    /// X-Forwarded-For believed, so the per-address limits count players, not the balancer.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    public int MaxLimit { get; set; } = 100;
    public int AroundRadius { get; set; } = 5;

    public static ServerSettings From(IConfiguration config)
    {
        var settings = new ServerSettings();
        config.GetSection("Leaderboard").Bind(settings);
        if (config["data-dir"] is { Length: > 0 } dir) settings.DataDir = dir;
        var database = config["database"] ?? config.GetConnectionString("Leaderboard");
        if (!string.IsNullOrWhiteSpace(database)) settings.Database = database;
        return settings;
    }

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            // A home without ~/.local/share yet must still give that path, never a folder relative to where the server started.
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(root, "Velomire.Server");
    }
}
