using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Platform;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Replay;

/// <summary>
/// A recorded match played again on a host of its own: a throwaway data folder holding the stock the
/// match started with, the recorded screen size, seed and clock, and the recorded input fed frame by
/// frame. The player's own data is never touched. Used headless by the checker and in the window by
/// playback.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly ReplayInputReader _reader;
    private readonly InputFrame _frame = new();
    private IMatchInfo? _match;

    public ReplaySession(ReplayFile file, GameConfig config, IClipboard? clipboard = null)
    {
        File = file;
        var h = file.Header;
        Folder = Path.Combine(Path.GetTempPath(), "velomire-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        try
        {
            Host = new GameHost(h.ScreenWidth, h.ScreenHeight, h.Seed);
            using var scope = Host.Enter();
            Host.AddService(config);
            Host.AddService(new DataFolder(Folder));
            Host.AddService(new ReplayPlayback(file));
            DesktopServices.Register(Host, Folder, clock: new ManualClock(h.StartDate), clipboard: clipboard);
            // A scratch folder thrown away after the check: nothing there needs room kept in reserve.
            var progress = ProgressStartup.Open(Folder, DataService.DefaultAssetPath, Host.Service<IIntPreferences>(), reserve: false, clock: HostClock.Of(Host));
            progress.Attach(Host);
            MatchStart.Apply(progress.Data ?? throw new ProgressDatabaseException(progress.DatabasePath, progress.Unavailable ?? "it cannot be opened"), h);
            VelomireGame.RegisterScenes(Host);
            var scene = MatchProbe.SceneOf(h.Mode);
            Host.SceneLoading += name =>
            {
                if (name != scene) return;
                MatchDraws.Seed(Host, h.Seed);
                Host.Time.Restore(h.StartTime, h.StartUnscaledTime, h.StartFrameCount, h.StartTimeScale);
            };
            Host.LoadScene(scene);
            _reader = new ReplayInputReader(file.Input);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public ReplayFile File { get; }
    public GameHost Host { get; } = null!;
    public string Folder { get; }
    /// <summary>The input of the frame last played (playback draws the pointer from it).</summary>
    public InputFrame LastInput => _frame;
    public int FramesPlayed { get; private set; }
    /// <summary>True while recorded input remains unplayed: once the match is over, input past its end.</summary>
    public bool InputLeft => !_reader.AtEnd;
    /// <summary>True once the match has ended or the recorded input has run out.</summary>
    public bool Finished { get; private set; }
    public IMatchInfo? Match => _match ??= Host.CurrentScene?.FindComponent<IMatchInfo>();

    /// <summary>Plays the next recorded frame; false when there is none left or the match is over.</summary>
    public bool Step()
    {
        if (Finished) return false;
        if (_reader.AtEnd || FramesPlayed >= File.Header.FrameCount) { Finished = true; return false; }
        var dt = _reader.Next(_frame);
        using (Host.Enter()) Host.Frame(dt, _frame);
        FramesPlayed++;
        // Over when the match says so, or when its scene is gone.
        if (Match is not { IsMatchRunning: true } || Host.CurrentScene?.name != MatchProbe.SceneOf(File.Header.Mode)) Finished = true;
        return !Finished;
    }

    public void Dispose()
    {
        if (Host?.CurrentScene is not null)
        {
            using var scope = Host.Enter();
            // Closing the scene lets every object close its database connection before the folder goes.
            Host.RegisterScene("__ReplayEnd", _ => { });
            Host.LoadScene("__ReplayEnd");
        }
        Host?.TryService<ProgressData>()?.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
