using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Velomire.Bench;

/// <summary>One leaderboard server process on a loopback port, started from its build output.</summary>
public sealed class ServerProcess : IDisposable
{
    private Process? _process;
    private readonly string[] _args;
    private readonly int _nice;
    private readonly string? _cpus;

    /// <param name="store">The store's arguments: <c>--database CS</c> or <c>--data-dir DIR</c>.</param>
    /// <param name="nice">Above 0, the process runs at that lower priority.</param>
    /// <param name="cpus">The cores it may run on (taskset's list), standing in for a machine of its own.</param>
    public ServerProcess(string[] store, IEnumerable<string> settings, int nice = 0, string? cpus = null)
    {
        Port = FreePort();
        Address = new Uri($"http://127.0.0.1:{Port}/");
        _nice = nice;
        _cpus = cpus;
        _args = ["--urls", $"http://127.0.0.1:{Port}", .. store, "--Logging:LogLevel:Default=Warning", .. settings];
    }

    public ServerProcess(string database, IEnumerable<string> settings) : this(["--database", database], settings) { }

    /// <param name="args">the store (--database or --data-dir) and any settings</param>
    public ServerProcess(IEnumerable<string> args) : this([], args)
    {
    }

    /// <summary>The running process's id (its memory is read from /proc).</summary>
    public int Pid => _process?.Id ?? 0;

    public int Port { get; }
    public Uri Address { get; }
    public bool Running => _process is { HasExited: false };

    public static string ServerDll
    {
        get
        {
            // The folder comes from metadata written into this assembly at build time; without
            // that entry First throws.
            var folder = typeof(ServerProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "ServerOutput").Value!;
            return Path.Combine(folder, "Velomire.Server.dll");
        }
    }

    public async Task StartAsync()
    {
        var command = new List<string>();
        if (_cpus is not null) command.AddRange(["taskset", "-c", _cpus]);
        if (_nice > 0) command.AddRange(["nice", "-n", _nice.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        command.Add("dotnet");
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        info.ArgumentList.Add(ServerDll);
        foreach (var a in _args) info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"[server {Port}] {e.Data}"); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) throw new InvalidOperationException($"server on {Port} exited with {_process.ExitCode}");
            try
            {
                if ((await http.GetAsync(new Uri(Address, "health"))).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(200);
        }
        throw new TimeoutException($"server on {Port} did not answer /health");
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } p)
        {
            p.Kill();
            // Waits up to 10 seconds for the process to be gone, so that a restart can bind the
            // same port.
            p.WaitForExit(10_000);
        }
    }

    /// <summary>SIGSTOP: the process keeps its warmed code and connections but does nothing until <see cref="Resume"/>.</summary>
    public void Pause() => Signal(19);

    /// <summary>SIGCONT after <see cref="Pause"/>.</summary>
    public void Resume() => Signal(18);

    private void Signal(int signal)
    {
        if (_process is { HasExited: false } p && kill(p.Id, signal) != 0)
            throw new InvalidOperationException($"signal {signal} to server on {Port} failed ({Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; disposing the listener on return releases it
        // for the server.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        Kill();
        _process?.Dispose();
    }
}
