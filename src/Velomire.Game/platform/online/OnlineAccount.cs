using System.Text.Json;
using Velomire.Engine;
using Velomire.Game.Replay;

namespace Velomire.Game.Platform.Online;

/// <summary>
/// The player's online identity, kept in "online-account.json" in the data folder: the key every
/// online match's seed comes from and the number of the last match begun (both made before any
/// server is reached), and the registration with one server. The token is a secret: it is written
/// only there and never to the log.
/// </summary>
public sealed record OnlineAccount(string Server, long Id, string Name, string Token)
{
    public const string FileName = "online-account.json";

    /// <summary>The player's key, in hex (see <see cref="MatchSeed"/>); sent once, when registering.</summary>
    public string Key { get; init; } = "";

    /// <summary>The number of the last online match begun: each match takes the next one, kept before it starts.</summary>
    public long Matches { get; init; }

    /// <summary>Registered with <paramref name="server"/> under the key it holds.</summary>
    public bool RegisteredWith(Uri server) => Id > 0 && Token.Length > 0 && Server == server.ToString() && KeyBytes() is not null;

    /// <summary>The key, or null when there is none (or it is damaged).</summary>
    public byte[]? KeyBytes()
    {
        try { return Key.Length == MatchSeed.KeyBytes * 2 ? Convert.FromHexString(Key) : null; }
        catch (FormatException) { return null; }
    }

    /// <summary>The file's account, whichever server it names; null when there is none, or a damaged file was set aside.</summary>
    public static OnlineAccount? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var account = JsonSerializer.Deserialize(File.ReadAllBytes(path), FilesJson.Default.OnlineAccount);
            if (account is { Name: not null, Server: not null, Token: not null, Key: not null, Matches: >= 0 }) return account;
        }
        catch (JsonException) { }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Online: could not read {path} ({e.Message}).");
            return null;
        }
        var aside = AtomicFile.SetAside(path);
        Log.Info($"Online: {path} is damaged; kept it as {aside ?? "it was"} and will register again.");
        return null;
    }

    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, FilesJson.Default.OnlineAccount));
        // The token is the player's password on that server: readable by its owner only.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>The player's public rank page.</summary>
    public string RankPage => Server + "players/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
