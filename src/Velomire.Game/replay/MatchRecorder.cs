using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Platform.Online;
using Velomire.Game.Shell;

namespace Velomire.Game.Replay;

/// <summary>
/// Records every classic and arcade match a host plays: when a match scene is about to be built it
/// fixes the match's seed (the player's next numbered one when the host plays online) and notes the clock and the player's stock; then it keeps each frame's
/// time and input; when the match is over it hands the finished replay on. A match left before its
/// end is dropped.
/// </summary>
public sealed class MatchRecorder
{
    private readonly GameHost _host;
    private readonly Action<ReplayFile> _finished;
    private ReplayInputWriter? _writer;
    private ReplayHeader? _start;
    private IMatchInfo? _match;

    private MatchRecorder(GameHost host, Action<ReplayFile> finished)
    {
        _host = host;
        _finished = finished;
        host.SceneLoading += OnSceneLoading;
        host.FrameStarting += OnFrameStarting;
        host.FrameEnded += OnFrameEnded;
    }

    /// <summary>Starts recording the host's matches; <paramref name="finished"/> gets each one when it ends.</summary>
    public static MatchRecorder Attach(GameHost host, Action<ReplayFile> finished) => new(host, finished);

    /// <summary>
    /// Records into the data folder's replays (see <see cref="ReplayStore"/>); a write that fails is logged.
    /// With a leaderboard server configured each replay also goes to its outbox. Attaching twice gives
    /// the same recorder: two would each pick the match's seed.
    /// </summary>
    public static MatchRecorder AttachToDataFolder(GameHost host, string dataFolder)
    {
        if (host.TryService<MatchRecorder>() is { } attached) return attached;
        var recorder = Attach(host, file => Keep(host, dataFolder, file));
        host.AddService(recorder);
        return recorder;
    }

    // A replay or outbox entry the disk refuses is kept with the player's other unsaved progress and
    // written as soon as it can be.
    private static void Keep(GameHost host, string dataFolder, ReplayFile file)
    {
        var bytes = file.ToBytes();
        var progress = host.TryService<ProgressData>();
        // Only a match numbered by the player (its seed the player's own, or a daily's field) can rank; one with a local seed stays on this machine.
        if (file.Header.MatchNumber > 0 && host.TryService<OnlineScores>() is { } online)
        {
            if (online.Outbox.Add(bytes)) _ = online.Send();
            else progress?.KeepFile(ProgressReserve.KeptFile.Outbox, bytes, "the outbox cannot be written");
        }
        try
        {
            var path = ReplayStore.Save(dataFolder, file);
            host.AddService(new LastReplay(path, file.Header));
            Log.Info($"replay saved: {Path.GetFileName(path)}");
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"replay not saved: {e.Message}");
            progress?.KeepFile(ProgressReserve.KeptFile.Replay, bytes, e.Message);
        }
    }

    public bool IsRecording => _writer is not null;

    private void OnSceneLoading(string name)
    {
        _writer = null;
        _match = null;
        if (MatchProbe.ModeOf(name) is not { } mode) return;
        // The developer aid starts power-ups no replay holds: such a match is not kept.
        if (_host.TryService<ForcedPowerUpList>() is not null) return;
        var owned = _host.TryService<IMatchSeeds>()?.Next(mode);
        // The daily challenge plays the day's field: the seed is the day's, the match number (which
        // makes each attempt a match of its own) still the player's.
        var daily = _host.TryService<DailyChallenge>()?.DayOfNextMatch(mode);
        var seed = daily is { } day ? DailyField.SeedFor(day, mode) : owned?.Seed ?? _host.Random.NextInt64();
        MatchDraws.Seed(_host, seed);
        var (designs, stars, stock) = ReadStock();
        var t = _host.Time;
        _start = new ReplayHeader
        {
            GameVersion = ReplayFile.CurrentGameVersion,
            Mode = mode,
            Seed = seed,
            MatchNumber = owned?.Number ?? 0,
            Daily = daily,
            SettingsHash = _host.TryService<GameConfig>() is { } config ? MatchProbe.SettingsHash(config) : "",
            Designs = designs,
            StartDate = HostClock.Of(_host).Now,
            FinalScore = 0,
            Stars = 0,
            EndStateHash = "",
            ScreenWidth = _host.ScreenWidth,
            ScreenHeight = _host.ScreenHeight,
            StartStars = stars,
            StartStock = stock,
            StartTime = t.time,
            StartUnscaledTime = t.unscaledTime,
            StartFrameCount = t.frameCount,
            StartTimeScale = t.timeScale,
        };
        _writer = new ReplayInputWriter();
    }

    private (ReplayDesigns, int, int[]) ReadStock()
    {
        // Through the host's one way into the progress data, as the match itself reads it.
        var progress = _host.TryService<ProgressData>() ?? (_host.TryService<DataFolder>() is not null ? ProgressData.For(_host) : null);
        return progress is not null ? MatchStart.Read(progress) : (new ReplayDesigns("", "", ""), 0, [0, 0, 0]);
    }

    private void OnFrameStarting(float frameTime, InputFrame input)
    {
        if (_writer is null) return;
        if (_writer.FrameCount >= ReplayFile.MaxFrames) { _writer = null; return; }
        _writer.Write(frameTime, input);
    }

    private void OnFrameEnded()
    {
        if (_writer is null || _host.CurrentScene is not { } scene) return;
        _match ??= scene.FindComponent<IMatchInfo>();
        if (_match is null || _match.IsMatchRunning) return;
        var file = new ReplayFile(_start! with
        {
            FinalScore = _match.MatchScore,
            Stars = MatchProbe.Stars(scene, _match),
            EndStateHash = MatchProbe.EndStateHash(scene, _match),
            FrameCount = _writer.FrameCount,
            Duration = _writer.Duration,
        }, _writer.Written.ToArray());
        _writer = null;
        _finished(file);
    }
}
