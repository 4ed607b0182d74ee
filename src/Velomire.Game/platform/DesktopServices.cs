using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;
using Velomire.Game.Data;
using Velomire.Game.Platform.Online;
using Velomire.Game.Replay;
using Velomire.Game.Shell;

namespace Velomire.Game.Platform;

/// <summary>Hangs the preference store, the clock and the desktop play-service stand-ins on a host.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Registers <see cref="PreferenceStore"/>, <see cref="IClock"/>, <see cref="PlayServicesSettings"/>,
    /// <see cref="LocalLeaderboards"/>, <see cref="IGameServices"/> and <see cref="LocalGameServices"/>,
    /// <see cref="IClipboard"/>, <see cref="IShareSheet"/> and <see cref="ClipboardShareSheet"/>,
    /// <see cref="IUrlOpener"/>, <see cref="IReviewService"/> and <see cref="DialogReviewService"/>,
    /// <see cref="IHaptics"/> and <see cref="RecordingHaptics"/>, <see cref="ComfortSettings"/> (applied at once), all kept in <paramref name="dataFolder"/>.
    /// </summary>
    public static void Register(GameHost host, string dataFolder, PlayServicesSettings? settings = null,
        IClock? clock = null, IClipboard? clipboard = null, IUrlOpener? urlOpener = null, string? server = null)
    {
        settings ??= new PlayServicesSettings();
        clock ??= SystemClock.Instance;
        clipboard ??= new MemoryClipboard();
        urlOpener ??= new DesktopUrlOpener();

        var prefs = new PreferenceStore(dataFolder);
        host.AddService(prefs);
        host.AddService<IIntPreferences>(new StoreIntPreferences(prefs));
        host.AddService(clock);
        host.AddService(settings);

        var boards = new LocalLeaderboards(dataFolder, clock, settings.LeaderboardSize);
        var games = new LocalGameServices(boards, settings);
        host.AddService(boards);
        host.AddService<IGameServices>(games);
        host.AddService(games);
        RegisterOnline(host, OnlineSettings.Resolve(server, prefs), dataFolder, games, prefs);

        var share = new ClipboardShareSheet(clipboard);
        host.AddService(clipboard);
        host.AddService<IShareSheet>(share);
        host.AddService(share);

        host.AddService(urlOpener);
        var review = new DialogReviewService(urlOpener, settings.AndroidStoreLink);
        host.AddService<IReviewService>(review);
        host.AddService(review);

        var haptics = new RecordingHaptics();
        host.AddService<IHaptics>(haptics);
        host.AddService(haptics);

        var comfort = new ComfortSettings(host);
        host.AddService(comfort);
        comfort.Apply();
    }

    /// <summary>With a leaderboard server configured, the online board and the replay outbox; without one, nothing changes.</summary>
    private static void RegisterOnline(GameHost host, OnlineSettings online, string dataFolder, LocalGameServices local, PreferenceStore prefs)
    {
        if (!online.Enabled) return;
        var dispatcher = MainThreadDispatcher.Initialize(host);
        var scores = new OnlineScores(online, dataFolder, prefs.GetString(OnlineSettings.PlayerNameKey), dispatcher.Enqueue);
        // A refused name is not tried again at the next start: the game asks for another.
        scores.NameRefused += _ => prefs.SetString(OnlineSettings.PlayerNameKey, "");
        // A daily match's answer is its place on the day's board: the share text says it.
        scores.Ranked += r =>
        {
            if (DailyField.TryParse(r.Daily, out var day))
                DailyChallenge.Of(host).DayRank[(day, r.Board == "arcade" ? ReplayMode.Arcade : ReplayMode.Classic)] = r.Rank;
        };
        var services = new OnlineGameServices(local, scores);
        host.AddService(scores);
        host.AddService<IMatchSeeds>(scores);
        host.AddService(services);
        host.AddService<IGameServices>(services);
        Log.Info($"Online: leaderboard server {online.Server}");
    }
}
