using System.Diagnostics;
using System.Globalization;

namespace Velomire.Tests.Faults;

/// <summary>A small tmpfs mounted on a fresh temporary folder; unmounted and removed afterwards.</summary>
public sealed class MountedFolder : IDisposable
{
    public MountedFolder(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velomire-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Mount("-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Root with CAP_SYS_ADMIN (bit 21 of the effective capabilities) and a mount program.</summary>
    public static bool CanMount
    {
        get
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/status")) return false;
            if (!File.Exists("/bin/mount") && !File.Exists("/usr/bin/mount")) return false;
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("CapEff:", StringComparison.Ordinal));
            return line is not null
                && ulong.TryParse(line["CapEff:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var caps)
                && (caps & (1UL << 21)) != 0;
        }
    }

    /// <summary>From now on nothing, not even root, can write here.</summary>
    public void MakeReadOnly() => Mount("-o", "remount,ro", Path);

    /// <summary>Fills what is left of the file system with one file, so the next write finds no space.</summary>
    public void Fill()
    {
        // Unbuffered, so closing it does not try to write the block that did not fit.
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // full
        }
    }

    private static void Mount(params string[] args)
    {
        var info = new ProcessStartInfo("mount") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mount {string.Join(' ', args)} failed: {error}");
    }

    public void Dispose()
    {
        var info = new ProcessStartInfo("umount") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add(Path);
        using (var p = Process.Start(info)!) p.WaitForExit();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
