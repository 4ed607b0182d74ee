using System.Numerics;
using Velomire;
using Velomire.Desktop;
using Velomire.Engine;
using Velomire.Demo;
using Velomire.Game;

StartupProfile.Mark("main");
// Off the main thread: the thread pool's start (the set-up runs on it), the JIT profile, and the
// local time zone that log lines need.
var early = new Thread(() =>
{
    ThreadPool.UnsafeQueueUserWorkItem(_ => { }, null);
    // Help and the version leave the last start's record as it is.
    if (!LaunchOptionsParser.OnlyAsksForInfo(args)) StartupJit.Start();
    _ = TimeZoneInfo.Local;
}) { IsBackground = true, Name = "early start-up" };
early.Start();
StartupProfile.Mark("early");
var parse = LaunchOptionsParser.Parse(args, Environment.GetEnvironmentVariable,
    new LazyConsoleWriter(() => Console.Out), new LazyConsoleWriter(() => Console.Error));
if (parse.Options is not { } options) return parse.ExitCode;
StartupProfile.Mark("options");

if (!DataFolderPath.TryCreate(options.DataDir, out var folderError))
{
    Console.Error.WriteLine(folderError);
    return LaunchOptionsParser.UsageError;
}

// The log file opens on a worker; lines logged meanwhile wait for it, in order.
var pending = new PendingLog();
Log.AddSink(pending.Write);
var opening = new TaskCompletionSource<FileLogSink?>();
new Thread(() =>
{
    FileLogSink? file = null;
    try { file = TryOpenLog(options.DataDir); }
    catch (Exception e) { Console.Error.WriteLine($"cannot write the log in {options.DataDir}: {e.Message}"); }
    pending.Attach(file);
    opening.SetResult(file);
}) { IsBackground = true, Name = "log opening" }.Start();
if (options.Verbose) Log.AddSink(Console.Error.WriteLine);
Log.Info($"Velomire starting; data folder {options.DataDir}");
StartupProfile.Mark("log");

try
{
    var host = new GameHost(options.Width, options.Height, options.Seed) { ContainFaults = true };
    // Named in full so it cannot be taken for a game type of the same name.
    host.AddService<Velomire.Engine.IClipboard>(new RaylibClipboard());
    StartupProfile.Mark("host");

    AutoplayBot? bot = options.Autoplay ? new AutoplayBot(options.AutoplayPoints) : null;
    var app = new DesktopApp(host, new DesktopOptions
    {
        Frames = options.Frames,
        ExitOnScene = options.ExitOnScene,
        Screenshot = options.Screenshot,
        Verbose = options.Verbose,
        Mute = options.Mute,
        Shake = () => host.TryService<IScreenShake>()?.Offset ?? Vector2.Zero,
        BeforeFrame = bot is null ? null : frame => bot.Fill(host, frame),
    });
    // The host is set up on a worker while the window opens on this thread; nothing else touches
    // the host until the window has joined it.
    var refused = 0;
    var preparing = GameBootstrap.ConfigureAsync(host, options, () =>
    {
        var first = options.Scene ?? GameBootstrap.DefaultScene;
        if (host.HasScene(first)) return first;
        if (!host.HasScene(DemoScene.Name))
        {
            Console.Error.WriteLine($"no scene named \"{first}\"");
            refused = LaunchOptionsParser.UsageError;
            return null;
        }
        Log.Info($"no scene named \"{first}\"; showing \"{DemoScene.Name}\"");
        return DemoScene.Name;
    });
    StartupProfile.Mark("app");
    var code = app.Run(preparing);
    if (refused != 0) return refused;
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
    // Every line is in the file before it closes.
    var logFile = opening.Task.GetAwaiter().GetResult();
    Log.RemoveSink(pending.Write);
    logFile?.Dispose();
}

static FileLogSink? TryOpenLog(string dir)
{
    try { return new FileLogSink(dir); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"cannot write the log in {dir}: {e.Message}");
        return null;
    }
}
