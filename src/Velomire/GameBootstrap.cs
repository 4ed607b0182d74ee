using Velomire.Desktop;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Config;
using Velomire.Game.Data;
using Velomire.Game.Platform;
using Velomire.Game.Platform.Online;
using Velomire.Game.Replay;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire;

/// <summary>
/// The one place where the game is put on the host: configuration, the player's data, the
/// desktop stand-ins and the scene builders. It runs after the host has the platform services
/// (<see cref="Velomire.Engine.IClipboard"/>) and before the first frame.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The scene shown when the command line names none.</summary>
    public const string DefaultScene = SceneNames.Home;

    public static void Configure(GameHost host, LaunchOptions options, StartupMarks? marks = null)
    {
        // The configuration is read on its own core while the player's data is opened; nothing
        // below needs it before the advertising network.
        var reading = Task.Run(() => GameConfig.Load(GameConfig.DefaultPath));
        host.AddService(new DataFolder(options.DataDir));
        DesktopServices.Register(host, options.DataDir, clipboard: host.Service<Velomire.Engine.IClipboard>(), server: options.Server);
        host.AddService<IScreenShake>(host.Service<RecordingHaptics>());
        // The bot cannot type: an autoplay run plays under the name the dialog would offer.
        if (options.Autoplay && host.TryService<OnlineScores>() is { NeedsName: true } online) _ = online.ChooseName(OnlineScores.SuggestName());
        host.Service<RecordingHaptics>().LogEachCall = options.Verbose;
        // Progress must be ready before any screen reads it: a damaged file is salvaged, one we
        // cannot use for another reason stops the start.
        ProgressStartup.Open(options.DataDir, DataService.DefaultAssetPath, host.Service<IIntPreferences>(), clock: HostClock.Of(host)).Attach(host);
        marks?.Mark("database");
        // A configuration that breaks a rule stops the start here, with its own message.
        host.AddService(reading.GetAwaiter().GetResult());
        // The simulated advertising network; its main-thread dispatcher was made by the thread that runs the frames.
        AdServices.Network(host);
        // The stored sound level and reduced motion count from the first frame.
        var comfort = host.Service<ComfortSettings>();
        comfort.Muted = options.Mute;
        comfort.Apply();
        // The pictures as built; without a pack of this build they are drawn as they are needed.
        if (ArtPack.Open(ArtPack.DefaultPath, out var why) is { } pack) host.AddService(pack);
        else Log.Info($"no picture pack ({why}); pictures are drawn as needed");
        if (ForcedPowerUpList.FromEnvironment(Environment.GetEnvironmentVariable) is { } forced) host.AddService(forced);
        VelomireGame.RegisterScenes(host);
        // Every finished match is kept in replays/ (the last 20 and each mode's best).
        MatchRecorder.AttachToDataFolder(host, options.DataDir);
        // Each match races the best run kept there, unless the player switched the ghost off.
        GhostRace.AttachToDataFolder(host, options.DataDir);
    }

    /// <summary>
    /// Starts the set-up on a thread of its own while the window opens: <see cref="Configure"/>, the
    /// window's icon, the first scene built. Until the hand-off completes nothing else touches the
    /// host. Its main-thread dispatcher is made first, here, on the calling thread, which runs the
    /// frames. The glyphs, which need nothing of the set-up, come apart in <paramref name="fonts"/>,
    /// rasterised at the size the window is likely to need.
    /// </summary>
    public static Task<StartupHandoff> Begin(GameHost host, LaunchOptions options, StartupMarks marks, TimeSpan delay,
        out Task<(FontAtlasBake Regular, FontAtlasBake Bold)> fonts)
    {
        MainThreadDispatcher.Initialize(host);
        var fontPixels = CanvasSize.For(Letterbox.Fit(options.Width, options.Height, options.Width, options.Height), 1f, 1).FontPixels;
        var glyphs = new TaskCompletionSource<(FontAtlasBake, FontAtlasBake)>(TaskCreationOptions.RunContinuationsAsynchronously);
        fonts = glyphs.Task;
        return StartupHandoff.Begin(() =>
        {
            // Only tests of the hand-off slow the set-up down.
            if (delay > TimeSpan.Zero) Thread.Sleep(delay);
            // The thread pool starts here, off the window's thread.
            _ = Task.Run(() =>
            {
                try { glyphs.SetResult((FontAtlasBake.Bake(FontFiles.Regular, fontPixels), FontAtlasBake.Bake(FontFiles.Bold, fontPixels))); }
                catch (Exception e) { glyphs.SetException(e); }
            });
            var icons = Task.Run(WindowIcon.Load);
            try
            {
                Log.Info($"Velomire starting; data folder {options.DataDir}");
                Configure(host, options, marks);
                var first = options.Scene ?? DefaultScene;
                if (!host.HasScene(first))
                {
                    Log.Info($"no scene named \"{first}\"; showing \"{DefaultScene}\"");
                    first = DefaultScene;
                }
                host.LoadScene(first);
                marks.Mark("scene");
                return StartupHandoff.Placed(first, host.TryService<PreferenceStore>()) with { Icons = icons.GetAwaiter().GetResult() };
            }
            catch
            {
                try { WindowIcon.Free(icons.GetAwaiter().GetResult()); } catch (Exception e) { Log.Info("icon decode failed: " + e.Message); }
                throw;
            }
        });
    }
}
