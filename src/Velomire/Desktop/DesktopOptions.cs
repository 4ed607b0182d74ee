using System.Numerics;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// How the window runs a host: when to stop, what to capture, and the hooks it calls each frame. The
/// game's start gets it from the command line (<see cref="Velomire.LaunchOptions.Window"/>) and adds the hooks.
/// </summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Velomire";
    /// <summary>Quit after this many drawn frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Quit once this scene has loaded and drawn its first frame.</summary>
    public string? ExitOnScene { get; init; }
    /// <summary>PNG of the last frame drawn, written on the way out.</summary>
    public string? Screenshot { get; init; }
    public bool Verbose { get; init; }
    public bool Mute { get; init; }
    /// <summary>
    /// The canvas is drawn this many times larger than the window's pixels and scaled down. Shapes
    /// are smooth at 1 already (they come from anti-aliased corner textures), so 1 is the default.
    /// </summary>
    public int Supersample { get; init; } = 1;
    /// <summary>Camera shake in logical pixels, read each frame before drawing.</summary>
    public Func<Vector2>? Shake { get; init; }
    /// <summary>Called with the input read from the devices, before the host runs the frame (autoplay, scripted input).</summary>
    public Action<InputFrame>? BeforeFrame { get; init; }
    /// <summary>Where the start-up's stages are marked; logged with the first frame.</summary>
    public StartupMarks? Marks { get; init; }
    /// <summary>A replay file to play back at once.</summary>
    public string? Replay { get; init; }
    /// <summary>True once the system asked the game to stop (SIGTERM, SIGHUP): the loop ends without asking.</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>Quit when the replay's viewer closes (--replay).</summary>
    public bool QuitAfterReplay { get; init; }
}
