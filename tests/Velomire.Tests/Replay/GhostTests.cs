using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

/// <summary>
/// The ghost: the best kept run re-run beside the player's match on a session of its own. It must keep
/// pace with the match, show its score and lines, and leave the player's match and replay exactly as
/// they are without it.
/// </summary>
public sealed class GhostTests
{
    /// <summary>A bot match played on a game whose replays/ may hold a run to race; its recording and the ghost it raced.</summary>
    private static (ReplayFile File, GhostRunner? Ghost, string? Line, List<string> Lines) Play(ReplayMode mode, ReplayFile? best, bool enabled = true, int stopAt = 6)
    {
        using var g = new TestGame(seed: 21);
        if (best is not null) ReplayStore.Save(g.DataDir, best);
        var race = GhostRace.AttachToDataFolder(g.Host, g.DataDir);
        if (!enabled) race.Enabled = false;
        var recorded = new List<ReplayFile>();
        MatchRecorder.Attach(g.Host, recorded.Add);
        var bot = new AutoplayBot(stopAtPoints: stopAt, seed: 3);
        g.Load(MatchProbe.SceneOf(mode));
        var ghost = race.Current;
        // A player's first frames do not wait for the ghost; these do, so it races from the first one.
        if (ghost is not null) Assert.True(ghost.WaitReady());
        var label = g.Scene.FindComponent<GhostLabel>();
        var lines = new List<string>();
        var framesBehind = 0;
        for (var frames = 0; g.Scene.name == MatchProbe.SceneOf(mode) && frames < 60 * 60 * 10; frames++)
        {
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
            if (label?.Line is { } l && (lines.Count == 0 || lines[^1] != l)) lines.Add(l);
            if (ghost is { FinalScore: null } && g.Scene.name == MatchProbe.SceneOf(mode) && Math.Abs(ghost.FramesPlayed - frames - 1) > 2) framesBehind++;
        }
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
        // Both run at one frame rate: the ghost plays one recorded frame for each of the match's.
        Assert.Equal(0, framesBehind);
        return (Assert.Single(recorded), ghost, label?.Line, lines);
    }

    [Theory]
    [InlineData(ReplayMode.Classic)]
    [InlineData(ReplayMode.Arcade)]
    public void A_match_raced_against_a_ghost_records_and_verifies_exactly_as_without_it(ReplayMode mode)
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var best = BotMatch.Record(config, mode, seed: 40, stopAt: 3);
        var with = Play(mode, best);
        var without = Play(mode, best: null);

        Assert.NotNull(with.Ghost);
        Assert.Null(without.Ghost);
        Assert.Equal(best.Header.FinalScore, with.Ghost!.FinalScore);
        Assert.Equal(without.File.ToBytes(), with.File.ToBytes());
        var a = ReplayVerifier.Verify(with.File.ToBytes(), config);
        var b = ReplayVerifier.Verify(without.File.ToBytes(), config);
        Assert.True(a.Ok, a.Message);
        Assert.Equal(b.Message, a.Message);
        // The bot stops at 6, past the ghost's 3: the ghost runs out first and the player passes it.
        Assert.Contains($"Ghost out at {best.Header.FinalScore}", with.Lines);
        Assert.Contains(with.Lines, l => l == $"You passed the ghost's {best.Header.FinalScore}");
    }

    [Fact]
    public void A_ghost_set_up_after_the_match_began_catches_up_with_it()
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var best = BotMatch.Record(config, ReplayMode.Arcade, seed: 40, stopAt: 3);
        using var g = new TestGame(seed: 21);
        ReplayStore.Save(g.DataDir, best);
        var race = GhostRace.AttachToDataFolder(g.Host, g.DataDir);
        var bot = new AutoplayBot(stopAtPoints: 10, seed: 3);
        g.Load(SceneNames.ArcadeGame);
        var ghost = race.Current!;
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++) { bot.Fill(g.Host, g.Headless.Next); g.Step(); }
        }
        // However soon the spare core is done, the match's first 40 frames run without waiting for it.
        Play(40);
        Assert.True(ghost.WaitReady());
        Play(20);
        Assert.InRange(ghost.FramesPlayed, 58, 62);
    }

    [Fact]
    public void The_switch_in_Settings_turns_the_ghost_off_and_the_stored_value_says_so()
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var best = BotMatch.Record(config, ReplayMode.Classic, seed: 40, stopAt: 2);
        using var g = new TestGame();
        ReplayStore.Save(g.DataDir, best);
        var race = GhostRace.AttachToDataFolder(g.Host, g.DataDir);
        g.Load(SceneNames.Settings);
        g.Step(3);
        var r = g.Scene.Find("Ghost Switch")!.GetComponent<UIElement>()!.ScreenRect;
        g.Headless.ClickAt(r.centerX, r.centerY);
        g.Step();
        Assert.Equal(0, g.Prefs.GetInt(GhostRace.SettingKey, GhostRace.SettingDefault));
        g.Load(SceneNames.Game);
        g.Step();
        Assert.Null(race.Current);
        Assert.Null(g.Scene.Find("Ghost"));
    }

    [Fact]
    public void A_run_of_other_settings_or_of_another_day_is_not_raced()
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var best = BotMatch.Record(config, ReplayMode.Classic, seed: 40, stopAt: 2);
        using var g = new TestGame();
        ReplayStore.Save(g.DataDir, new ReplayFile(best.Header with { SettingsHash = "other" }, best.Input));
        var race = GhostRace.AttachToDataFolder(g.Host, g.DataDir);
        Assert.Null(race.Choose(ReplayMode.Classic, day: null));
        ReplayStore.Save(g.DataDir, best);
        Assert.NotNull(race.Choose(ReplayMode.Classic, day: null));
        // An ordinary run is no ghost for a daily challenge.
        Assert.Null(race.Choose(ReplayMode.Classic, day: new DateOnly(2026, 12, 23)));
    }
}
