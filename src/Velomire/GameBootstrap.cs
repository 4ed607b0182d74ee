using Velomire.Demo;
using Velomire.Engine;

namespace Velomire;

/// <summary>
/// The one place where the game is put on the host: scene builders and the game's services.
/// It runs after the host has the platform services (<see cref="IClipboard"/>) and before the window
/// opens. A service registered as <see cref="IScreenShake"/> is read each frame for the camera shake.
/// </summary>
public static partial class GameBootstrap
{
    /// <summary>The scene shown when the command line names none.</summary>
    public const string DefaultScene = "Home";

    public static void Configure(GameHost host, LaunchOptions options)
    {
        host.RegisterScene(DemoScene.Name, DemoScene.Build);
    }
}
