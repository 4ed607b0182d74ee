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
        DesktopServices.Register(host, options.DataDir, clipboard: host.Service<Velomire.Engine.IClipboard>());
        host.AddService<IScreenShake>(host.Service<RecordingHaptics>());
        StartupProfile.Mark("services");
        // Progress must be ready before any screen reads it; a file we cannot open stops the start.
        DataService.DefaultDataFolder = options.DataDir;
        using (var data = new DataService()) DatabaseManager.RunStartup(data, host.Service<IIntPreferences>());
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
        // The pictures as built; without a pack of this build they are drawn as they are needed.
        if (Velomire.Game.Art.ArtPack.Open(Velomire.Game.Art.ArtPack.DefaultPath, out var why) is { } pack) host.AddService(pack);
        else Log.Info($"no picture pack ({why}); pictures are drawn as needed");
        VelomireGame.RegisterScenes(host);
        host.RegisterScene(DemoScene.Name, DemoScene.Build);
    }

    /// <summary>
    /// <see cref="Configure"/> on a worker, so the window can open meanwhile; then
    /// <paramref name="firstScene"/> picks the scene to start with (null stops the start). The
    /// advertising dispatcher is made here first, as it must be on the calling, the main, thread.
    /// </summary>
    public static Task<string?> ConfigureAsync(GameHost host, LaunchOptions options, Func<string?> firstScene)
    {
        MainThreadDispatcher.Initialize(host);
        return Task.Run(() =>
        {
            Configure(host, options);
            StartupProfile.Mark("configured");
            return firstScene();
        });
    }

}
