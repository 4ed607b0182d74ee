using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;

namespace Velomire.Game.Replay;

/// <summary>
/// Puts a ghost beside each classic and arcade match the host plays: the best recorded run of the
/// mode (the day's best when the match is a daily challenge and one was downloaded, otherwise the
/// player's own best), re-run on a session of its own (see <see cref="GhostRunner"/>). The player's
/// match never reads it, so its replay is what it would be without it. The Settings switch turns it off.
/// </summary>
public sealed class GhostRace
{
    /// <summary>int, default 1: 1 = race a ghost, any other value = no ghost.</summary>
    public const string SettingKey = "ghost";
    public const int SettingDefault = 1;

    private readonly GameHost _host;
    private readonly string _dataFolder;
    private readonly Dictionary<(ReplayMode, DateOnly), ReplayFile> _dayBest = new();

    private GhostRace(GameHost host, string dataFolder)
    {
        _host = host;
        _dataFolder = dataFolder;
        host.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Races the ghosts of the data folder's replays in the host's matches; attaching twice gives the same one.</summary>
    public static GhostRace AttachToDataFolder(GameHost host, string dataFolder)
    {
        if (host.TryService<GhostRace>() is { } attached) return attached;
        var race = new GhostRace(host, dataFolder);
        host.AddService(race);
        return race;
    }

    public bool Enabled
    {
        get => _host.TryService<PreferenceStore>()?.GetInt(SettingKey, SettingDefault) == 1;
        set => _host.Service<PreferenceStore>().SetInt(SettingKey, value ? 1 : 0);
    }

    /// <summary>The ghost of the match now running, or null.</summary>
    public GhostRunner? Current { get; private set; }

    /// <summary>The best run of a day's challenge from the leaderboard: raced in that day's matches of its mode.</summary>
    public void OfferDayBest(DateOnly day, ReplayFile file)
    {
        lock (_dayBest) _dayBest[(file.Header.Mode, day)] = file;
    }

    /// <summary>What the next match of <paramref name="mode"/> races: the day's best for a daily, else the player's own best.</summary>
    public ReplayFile? Choose(ReplayMode mode, DateOnly? day)
    {
        if (day is { } d)
        {
            lock (_dayBest)
                if (_dayBest.TryGetValue((mode, d), out var best)) return best;
        }
        var settings = _host.TryService<GameConfig>() is { } config ? MatchProbe.SettingsHash(config) : null;
        (string Path, ReplayHeader Header)? chosen = null;
        foreach (var r in ReplayStore.List(_dataFolder))
        {
            var h = r.Header;
            // Only a run these rules re-run as it was played; a daily races that day's runs alone.
            if (h.Mode != mode || h.RulesVersion != MatchRules.Version || h.SettingsHash != settings) continue;
            if (day is not null && DailyField.DayOf(h) != day) continue;
            if (chosen is null || h.FinalScore >= chosen.Value.Header.FinalScore) chosen = r;
        }
        if (chosen is null) return null;
        try { return ReplayFile.Read(File.ReadAllBytes(chosen.Value.Path)); }
        catch (ReplayFormatException) { return null; }
        catch (Exception e) when (AtomicFile.IsIoFailure(e)) { return null; }
    }

    private void OnSceneLoaded(string name)
    {
        Current = null;
        if (MatchProbe.ModeOf(name) is not { } mode || !Enabled || _host.CurrentScene is not { } scene) return;
        var ghost = Choose(mode, _host.TryService<DailyChallenge>()?.DayOfNextMatch(mode));
        if (ghost is null) return;
        Current = GhostRunner.Add(scene, ghost, _host.Service<GameConfig>());
        Log.Info($"ghost: racing a run of {ghost.Header.FinalScore} ({mode.ToString().ToLowerInvariant()})");
    }
}
