using Velomire.Demo;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire;

/// <summary>
/// The one place where the game is put on the host: configuration, the player's data, the
/// desktop stand-ins and the scene builders. It runs after the host has the platform services
/// (<see cref="Velomire.Engine.IClipboard"/>) and before the window opens.
/// </summary>
public static partial class GameBootstrap
{
    /// <summary>The scene shown when the command line names none.</summary>
    public const string DefaultScene = SceneNames.Home;

    public static void Configure(GameHost host, LaunchOptions options)
    {
        // The configuration is read on its own core while the player's data is opened; nothing
        // below needs it before the advertising network.
        var reading = Task.Run(() => GameConfig.Load(GameConfig.DefaultPath));
        host.AddService(new DataFolder(options.DataDir));
        DesktopServices.Register(host, options.DataDir, clipboard: host.Service<Velomire.Engine.IClipboard>(), server: options.Server);
        host.AddService<IScreenShake>(host.Service<RecordingHaptics>());
        StartupProfile.Mark("services");
        // Progress must be ready before any screen reads it; a file we cannot open stops the start.
        using (var data = new DataService(options.DataDir, DataService.DefaultAssetPath)) DatabaseManager.RunStartup(data, host.Service<IIntPreferences>());
        StartupProfile.Mark("database");
        // A configuration that breaks a rule stops the start here, with its own message.
        host.AddService(reading.GetAwaiter().GetResult());
        StartupProfile.Mark("config");
        // The simulated advertising network; its main-thread dispatcher is made on the main thread
        // (here, or earlier by ConfigureAsync when this runs on a worker).
        AdServices.Network(host);
        // The stored sound level and reduced motion count from the first frame.
        var comfort = host.Service<ComfortSettings>();
        comfort.Muted = options.Mute;
        comfort.Apply();
        StartupProfile.Mark("comfort");
        if (ForcedPowerUpList.FromEnvironment(Environment.GetEnvironmentVariable) is { } forced) host.AddService(forced);
        VelomireGame.RegisterScenes(host);
        // Every finished match is kept in replays/ (the last 20 and each mode's best).
        MatchRecorder.AttachToDataFolder(host, options.DataDir);
        host.RegisterScene(DemoScene.Name, DemoScene.Build);
        WarmUpArt();
    }

    /// <summary>
    /// <see cref="Configure"/> on a worker, so the window can open meanwhile; then
    /// <paramref name="firstScene"/> picks the scene to start with (null stops the start). The
    /// advertising dispatcher is made here first, as it must be on the calling, the main, thread.
    /// </summary>
    public static Task<string?> ConfigureAsync(GameHost host, LaunchOptions options, Func<string?> firstScene)
    {
        MainThreadDispatcher.Initialize(host);
        // The pictures need nothing of the set-up, so they start first.
        WarmUpArt();
        return Task.Run(() =>
        {
            Configure(host, options);
            StartupProfile.Mark("configured");
            return firstScene();
        });
    }

    /// <summary>
    /// The icons and field pieces every screen starts with are made on spare cores while the
    /// window opens, instead of one by one when the first screen asks for them.
    /// </summary>
    private static void WarmUpArt()
    {
        if (Interlocked.Exchange(ref _artWarming, 1) == 1) return;
        // A few cores only: the window opening on the main thread needs the rest.
        var spare = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };
        _ = Task.Run(() =>
        {
            try
            {
                // Registering twice is harmless: the scenes register the same makers again.
                Velomire.Game.Art.GameArt.RegisterAll();
                var paths = Velomire.Game.Art.GameArt.AllIconPaths.Concat(Velomire.Game.Art.GameArt.AllFieldPaths).ToArray();
                var sprites = new Sprite?[paths.Length];
                // Home's own pictures on one core, the shared ones on the others; then the upload
                // pixels of all, once they exist.
                var home = Task.Run(() => HomeSceneBuilder.MakePictures().ToList());
                Parallel.For(0, paths.Length, spare, i => sprites[i] = Resources.LoadSprite(paths[i]));
                var all = home.GetAwaiter().GetResult().Concat(sprites.OfType<Sprite>()).ToArray();
                Parallel.ForEach(all, spare, Velomire.Desktop.PreparedTextures.Prepare);
            }
            catch (Exception e) { Log.Info("art warm-up failed: " + e.Message); }
        });
    }

    private static int _artWarming;
}
