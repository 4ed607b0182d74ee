using Raylib_cs;
using Velomire.Desktop;
using Velomire.Engine;

namespace Velomire;

/// <summary>
/// What the set-up hands the window, once, when it is done: the window thread reads nothing of the
/// host or the player's files before it. <see cref="FirstScene"/> null means the start stops here
/// with <see cref="ExitCode"/>.
/// </summary>
public sealed record StartupHandoff
{
    /// <summary>The scene the set-up has built (loaded on the host, not yet started).</summary>
    public string? FirstScene { get; init; }
    public int ExitCode { get; init; }
    /// <summary>Where the window size and full-screen state are remembered; null when there are no preferences.</summary>
    public PreferenceStore? Prefs { get; init; }
    /// <summary>The window size stored by an earlier run, if any.</summary>
    public (int Width, int Height)? StoredSize { get; init; }
    public bool StoredFullscreen { get; init; }
    /// <summary>The window's icon, decoded.</summary>
    public Image[] Icons { get; init; } = [];

    /// <summary>The placement stored in <paramref name="prefs"/>, read on the thread that owns them.</summary>
    public static StartupHandoff Placed(string? firstScene, PreferenceStore? prefs) => new()
    {
        FirstScene = firstScene,
        Prefs = prefs,
        StoredSize = prefs is null ? null : WindowPlacement.StoredSize(prefs),
        StoredFullscreen = prefs is not null && WindowPlacement.StoredFullscreen(prefs),
    };

    /// <summary>Runs <paramref name="setUp"/> on a thread of its own; the task is the hand-off.</summary>
    public static Task<StartupHandoff> Begin(Func<StartupHandoff> setUp)
    {
        var done = new TaskCompletionSource<StartupHandoff>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(setUp()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "set-up" }.Start();
        return done.Task;
    }

    /// <summary>Frees what the window did not take over.</summary>
    public void Release() => WindowIcon.Free(Icons);
}
