using Velomire.Engine;

namespace Velomire.Game.Platform.Online;

/// <summary>
/// Where the online leaderboards live: "--server URL" on the command line, else the
/// "leaderboardServer" text in the preference file. No address means no online play at all.
/// </summary>
public sealed class OnlineSettings
{
    public const string PreferenceKey = "leaderboardServer";
    /// <summary>The name the player chose, kept until the server has taken it (then the account holds it).</summary>
    public const string PlayerNameKey = "playerName";

    public OnlineSettings(Uri? server, TimeSpan? timeout = null)
    {
        Server = server;
        Timeout = timeout ?? TimeSpan.FromSeconds(8);
    }

    public Uri? Server { get; }

    /// <summary>The longest any one call to the server may take.</summary>
    public TimeSpan Timeout { get; }

    public bool Enabled => Server is not null;

    /// <summary>
    /// The address from the command line or the preferences; a malformed one is logged and ignored,
    /// and so is an https one where the machine has no TLS library (<paramref name="tls"/> tells).
    /// </summary>
    public static OnlineSettings Resolve(string? commandLine, PreferenceStore prefs, Func<bool>? tls = null)
    {
        var text = !string.IsNullOrWhiteSpace(commandLine) ? commandLine : prefs.GetString(PreferenceKey);
        if (string.IsNullOrWhiteSpace(text)) return new OnlineSettings(null);
        if (TryParse(text, out var uri))
        {
            if (uri!.Scheme == Uri.UriSchemeHttps && !(tls ?? TlsSupport.Available)())
            {
                Log.Info($"Online: {TlsSupport.Missing} (libssl) to reach {uri}; playing offline.");
                return new OnlineSettings(null);
            }
            return new OnlineSettings(uri);
        }
        Log.Info($"Online: \"{text}\" is not an http or https address; playing offline.");
        return new OnlineSettings(null);
    }

    public static bool TryParse(string text, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https")
            || !string.IsNullOrEmpty(u.UserInfo) || !string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment))
            return false;
        uri = new Uri(u.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        return true;
    }
}
