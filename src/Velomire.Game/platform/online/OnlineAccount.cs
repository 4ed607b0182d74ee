using System.Text.Json;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// The player's registration with one server, kept in "online-account.json" in the data folder.
/// The token is a secret: it is written only there and never to the log.
/// </summary>
public sealed record OnlineAccount(string Server, long Id, string Name, string Token)
{
    public const string FileName = "online-account.json";

    /// <summary>The account for <paramref name="server"/>, or null (none yet, another server's, or a damaged file set aside).</summary>
    public static OnlineAccount? Load(string folder, Uri server)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var account = JsonSerializer.Deserialize(File.ReadAllBytes(path), FilesJson.Default.OnlineAccount);
            if (account is { Id: > 0, Token.Length: > 0, Name: not null, Server: not null })
                return account.Server == server.ToString() ? account : null;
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
