using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Platform;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Replay;

/// <summary>
/// One match played by the bot on a headless host of its own, in a throwaway data folder, with the
/// recorder attached: a real replay made by the game's own code (the server's tests and load bench).
/// </summary>
public static class BotMatch
{
    /// <param name="stopAt">the score at which the bot stops saving balls</param>
    /// <param name="seeds">the player whose numbered seed the match takes; null plays it on a local seed</param>
    /// <param name="daily">a day whose daily challenge the match plays (its field seed; the number still the player's)</param>
    public static ReplayFile Record(GameConfig config, ReplayMode mode, int seed, int stopAt, int maxFrames = 60 * 60 * 10,
        IMatchSeeds? seeds = null, DateOnly? daily = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var headless = new HeadlessHost(540, 960, seed);
        var host = headless.Host;
        try
        {
            host.MakeCurrent();
            host.AddService(config);
            host.AddService(new DataFolder(folder));
            if (seeds is not null) host.AddService(seeds);
            var now = daily is { } day ? day.ToDateTime(new TimeOnly(10, 0)) : new DateTime(2026, 12, 23, 10, 0, 0);
            DesktopServices.Register(host, folder, clock: new ManualClock(now));
            if (daily is not null) DailyChallenge.Of(host).Begin(mode);
            using (var data = new DataService(folder, DataService.DefaultAssetPath) { Clock = HostClock.Of(host) }) DatabaseManager.RunStartup(data, host.Service<IIntPreferences>());
            VelomireGame.RegisterScenes(host);
            host.RegisterScene("BotMatchEnd", _ => { });
            ReplayFile? recorded = null;
            MatchRecorder.Attach(host, f => recorded = f);
            var bot = new AutoplayBot(stopAtPoints: stopAt, seed: seed);
            var scene = MatchProbe.SceneOf(mode);
            headless.Load(scene);
            for (var frame = 0; recorded is null && frame < maxFrames; frame++)
            {
                bot.Fill(host, headless.Next);
                headless.Step();
            }
            return recorded ?? throw new InvalidOperationException($"the bot's {mode} match {seed} did not end in {maxFrames} frames");
        }
        finally
        {
            // Closing the scene lets its objects close their database connections before the folder goes.
            if (host.CurrentScene is not null) host.LoadScene("BotMatchEnd");
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
