using System.ComponentModel;
using System.Diagnostics;
using Velomire.Engine;

namespace Velomire.Game.Platform;

/// <summary>
/// Opens http(s) pages with the desktop's opener (xdg-open, open, explorer). The address is
/// handed over as one argument, never through a shell, and anything that is not a plain
/// http(s) address is refused.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public const int MaxLength = 2048;

    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener process; replaceable so the command can be checked without a browser.</param>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    public bool Open(string url)
    {
        if (!TryValidate(url, out var uri, out var reason))
        {
            Log.Info($"Refused to open \"{Printable(url)}\": {reason}");
            return false;
        }
        var info = BuildStartInfo(uri);
        try
        {
            if (_start(info)) return true;
            Log.Info($"Could not open {uri.AbsoluteUri}: {info.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Info($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
        return false;
    }

    /// <summary>Accepts only an absolute http or https address with a host, no credentials, spaces or control characters.</summary>
    public static bool TryValidate(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) { reason = "empty address"; return false; }
        if (url.Length > MaxLength) { reason = "address too long"; return false; }
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "spaces or control characters"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { reason = "not an address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = "only http and https addresses are opened"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "no host"; return false; }
        if (parsed.UserInfo.Length > 0) { reason = "credentials in the address"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The opener command for this desktop, with the address as its single argument.</summary>
    public static ProcessStartInfo BuildStartInfo(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p is not null;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var t = new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 200 ? t + "…" : t;
    }
}
