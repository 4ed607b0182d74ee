using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Velomire;
using Velomire.Desktop;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Platform.Online;

// The start: read the command line, begin the set-up on its own thread, open the window on this
// one; the two meet once, at the hand-off, before the first frame.
var marks = new StartupMarks();
marks.Mark("main");
WindowsConsole.AttachToParent();
// The runtime compiles what the last start compiled on spare cores, ahead of this thread. Help and
// the version leave the last start's record as it is.
if (!LaunchOptionsParser.OnlyAsksForInfo(args)) StartupJit.Start();
var parse = LaunchOptionsParser.Parse(args, Environment.GetEnvironmentVariable,
    new LazyConsoleWriter(() => Console.Out), new LazyConsoleWriter(() => Console.Error));
if (parse.Options is not { } options) return parse.ExitCode;
// A check runs headless and touches no data folder.
if (options.VerifyReplay is { } toCheck) return ReplayCheck.Run(toCheck, Console.Out);

if (!DataFolderPath.TryCreate(options.DataDir, out var folderError))
{
    Console.Error.WriteLine(folderError);
    return LaunchOptionsParser.UsageError;
}

// One copy of the game per data folder; the second says so and touches nothing, not even the log.
// A lock that cannot be had at all stops the start as well: the game never runs unguarded.
using var folderLock = DataFolderLock.Take(options.DataDir, out var lockRefused);
if (folderLock is null && lockRefused is not null)
{
    Console.Error.WriteLine(lockRefused.Message);
    AlreadyRunningWindow.ShowLockRefused(lockRefused.Path, lockRefused.Why, options.Frames, options.Screenshot);
    return LockRefusedExit;
}
if (folderLock is null)
{
    Console.Error.WriteLine(DataFolderLock.AlreadyRunning(options.DataDir));
    AlreadyRunningWindow.Show(options.DataDir, options.Frames, options.Screenshot);
    return AlreadyRunningExit;
}

// A logout or a shutdown (SIGTERM, SIGHUP) ends the loop at the next frame; what is unsaved then
// goes to the reserve and the score on its way gets its moment, as at any quit. A second signal
// while that runs is let through.
var stop = new StopRequest();
using var onTerm = StopRequest.Register(PosixSignal.SIGTERM, stop);
using var onHup = StopRequest.Register(PosixSignal.SIGHUP, stop);

// The host exists before the log: its lines, and those of the work it hands to other threads, go to its log book.
var host = new GameHost(options.Width, options.Height, options.Seed) { ContainFaults = true };
host.MakeCurrent();
var logFile = TryOpenLog(options.DataDir);
if (logFile is not null) Log.AddSink(logFile.Write);
if (options.Verbose) Log.AddSink(Console.Error.WriteLine);

try
{
    // Named in full so it cannot be taken for a game type of the same name.
    host.AddService<Velomire.Engine.IClipboard>(new RaylibClipboard());
    AutoplayBot? bot = options.Autoplay ? new AutoplayBot(options.AutoplayPoints) : null;
    var app = new DesktopApp(host, options.Window with
    {
        Shake = () => host.TryService<IScreenShake>()?.Offset ?? Vector2.Zero,
        BeforeFrame = bot is null ? null : frame => bot.Fill(host, frame),
        Marks = marks,
        StopRequested = () => stop.Requested,
    });
    var setUp = GameBootstrap.Begin(host, options, marks, SetUpDelay(), out var fonts);
    var code = app.Run(setUp, fonts);
    Log.Info($"Velomire stopped after {app.FramesDrawn} frames");
    if (code != 0 && !options.Verbose)
        Console.Error.WriteLine($"Velomire stopped with exit code {code}; the reason is in {Path.Combine(options.DataDir, FileLogSink.FileName)}");
    return code;
}
catch (Exception e)
{
    Log.Info($"fatal: {e}");
    Console.Error.WriteLine($"Velomire stopped on an error: {e.Message}");
    return 1;
}
finally
{
    // A score on its way to the leaderboard server gets a moment to arrive (and be logged); what
    // does not stays in the outbox for the next start.
    host.TryService<OnlineScores>()?.Close(TimeSpan.FromSeconds(2));
    // What is still waiting to be saved gets one last try, then the database closes.
    host.TryService<ProgressData>()?.Dispose();
    if (logFile is not null)
    {
        Log.RemoveSink(logFile.Write);
        logFile.Dispose();
    }
}

static FileLogSink? TryOpenLog(string dir)
{
    try { return new FileLogSink(dir); }
    catch (Exception e)
    {
        // The game runs on without its log; the reason is said once.
        Console.Error.WriteLine($"cannot write the log in {dir}: {e.Message}");
        return null;
    }
}

// Tests of the hand-off hold the set-up back with VELOMIRE_SETUP_DELAY_MS; nothing else sets it.
static TimeSpan SetUpDelay() =>
    int.TryParse(Environment.GetEnvironmentVariable("VELOMIRE_SETUP_DELAY_MS"), NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
        ? TimeSpan.FromMilliseconds(Math.Min(ms, 10_000)) : TimeSpan.Zero;

/// <summary>Set from a signal's thread, read by the frame loop.</summary>
internal sealed class StopRequest
{
    private volatile bool _requested;

    public bool Requested => _requested;

    public static PosixSignalRegistration? Register(PosixSignal signal, StopRequest stop)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (stop._requested) return;
                stop._requested = true;
                context.Cancel = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}

internal static partial class Program
{
    /// <summary>Exit code of a copy started on a data folder that another copy is using.</summary>
    public const int AlreadyRunningExit = 3;

    /// <summary>Exit code of a copy whose data folder's lock cannot be had (a folder or a link in its place, no locks).</summary>
    public const int LockRefusedExit = 4;
}
