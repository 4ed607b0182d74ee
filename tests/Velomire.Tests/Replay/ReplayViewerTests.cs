/*
 * Checks watching a replay, from the playback controls to the buttons that offer one. Two tests
 * drive a ReplayViewer by hand, calling Update with a frame time and an InputFrame and reading its
 * Session for progress and score. The third plays a match with a recorder attached to the data
 * folder, then clicks the watch buttons and reads the requested path from ReplayRequests.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

public class ReplayViewerTests
{
    /// <summary>
    /// Puts the keys only in KeysDown, as a press that lasts one frame, so each call stands for a
    /// single key stroke.
    /// </summary>
    private static InputFrame Keys(params Key[] down)
    {
        var f = new InputFrame();
        f.KeysDown.UnionWith(down);
        return f;
    }

    [Fact]
    public void Speed_and_pause_decide_how_many_recorded_frames_a_window_frame_plays()
    {
        var file = RecordedMatchCache.Arcade;
        using var viewer = new ReplayViewer(file, GameConfig.Load(GameConfig.DefaultPath));
        var dt = 1 / 60f;
        // Runs one window frame and returns how many recorded frames it consumed, taken as the
        // difference in FramesPlayed.
        int Played(InputFrame input) { var before = viewer.Session.FramesPlayed; viewer.Update(dt, input); return viewer.Session.FramesPlayed - before; }

        var at1 = Enumerable.Range(0, 30).Sum(_ => Played(new InputFrame()));
        // The frames played during the key press itself are not counted, so each sum covers one
        // speed only.
        Played(Keys(Key.Right));
        var at2 = Enumerable.Range(0, 30).Sum(_ => Played(new InputFrame()));
        // A click on the 4× button of the bar (screen origin bottom-left).
        Played(new InputFrame { MouseDown = true, MouseHeld = true, MousePosition = new Vector2(78 + 2 * 58 + 25, 32) });
        Assert.Equal(4, viewer.Speed);
        var at4 = Enumerable.Range(0, 30).Sum(_ => Played(new InputFrame()));
        Played(Keys(Key.Space));
        var paused = Enumerable.Range(0, 30).Sum(_ => Played(new InputFrame()));

        // Thirty window frames should play about 30, 60 and 120 recorded ones. The slack allows
        // for recorded frame times that do not line up exactly with 1/60. The match must last for
        // some 210 frames in total, or the 4× sum would fall short.
        Assert.InRange(at1, 29, 31);
        Assert.InRange(at2, 2 * at1 - 2, 2 * at1 + 2);
        Assert.InRange(at4, 4 * at1 - 4, 4 * at1 + 4);
        Assert.True(viewer.Paused);
        Assert.Equal(0, paused);
        Played(Keys(Key.Escape));
        Assert.True(viewer.Closed);
    }

    [Fact]
    public void Watching_to_the_end_reaches_the_recorded_score_and_writes_nothing_of_the_players()
    {
        using var g = new TestGame(seed: 12);
        using (var data = g.OpenData()) data.addPlayingStar(40, PlayingStarTypeEnum.SPIN_STARS);
        ReplayFile? file = null;
        MatchRecorder.Attach(g.Host, f => file = f);
        var bot = new AutoplayBot(stopAtPoints: 3, seed: 12);
        g.Load(SceneNames.ArcadeGame);
        // Plays until the recorder hands over the finished match, which is what sets file.
        while (file is null) { bot.Fill(g.Host, g.Headless.Next); g.Step(); }
        g.Step(120);
        // Row counts and preferences are taken after the match has ended and 120 more frames have
        // run, so the match's own writes are not mistaken for the viewer's.
        var rows = g.OpenDataRows<PlayingStars>().Count + g.OpenDataRows<OnDemandPowerUp>().Count;
        var prefs = File.ReadAllText(Path.Combine(g.DataDir, "prefs.json"));

        string folder;
        using (var viewer = new ReplayViewer(file, g.Config))
        {
            viewer.SetSpeed(4);
            // Read while the viewer is open, because the check that the folder is gone comes after
            // its disposal.
            folder = viewer.Session.Folder;
            // The limit of 3600 updates, one minute of window time, keeps a viewer that never ends
            // from hanging the test; AtEnd is then asserted.
            for (var i = 0; i < 60 * 60 && !viewer.AtEnd; i++) viewer.Update(1 / 60f, new InputFrame());
            Assert.True(viewer.AtEnd);
            Assert.Equal(file.Header.FinalScore, viewer.Session.Match!.MatchScore);
        }

        Assert.Equal(rows, g.OpenDataRows<PlayingStars>().Count + g.OpenDataRows<OnDemandPowerUp>().Count);
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_game_over_screen_offers_the_match_just_played_and_the_leaderboard_each_modes_best()
    {
        using var g = new TestGame(seed: 3);
        MatchRecorder.AttachToDataFolder(g.Host, g.DataDir);
        var bot = new AutoplayBot(stopAtPoints: 2, seed: 3);
        g.Load(SceneNames.Game);
        while (g.Scene.name == SceneNames.Game) { bot.Fill(g.Host, g.Headless.Next); g.Step(); }
        g.Step();
        var last = g.Host.Service<LastReplay>();

        g.Scene.Find("WatchReplayButton")!.GetComponent<UIButton>()!.Click();
        Assert.Equal(last.Path, ReplayRequests.Of(g.Host).Take());

        // The leaderboard opens on the mode just played, whose best can be watched; arcade has none yet.
        g.Host.Service<LocalGameServices>().ShowLeaderboardUI();
        g.Step();
        // activeInHierarchy also requires the parents to be active, so this checks that the button
        // can be seen; the activeSelf check below reads only the button's own flag.
        Assert.True(g.Scene.Find("WatchBest")!.activeInHierarchy);
        g.Scene.FindComponent<LeaderboardOverlay>()!.ShowBoard(Utility.ArcadeLeaderBoardId);
        Assert.False(g.Scene.Find("WatchBest")!.activeSelf);
        g.Scene.FindComponent<LeaderboardOverlay>()!.ShowBoard(Utility.ClassicLeaderBoardId);
        g.Scene.Find("WatchBest")!.GetComponent<UIButton>()!.Click();
        // Only one classic match exists, so the best of that mode and the last replay are the same
        // file.
        Assert.Equal(last.Path, ReplayRequests.Of(g.Host).Take());
        Assert.False(g.Scene.FindComponent<LeaderboardOverlay>()!.IsShown);
    }
}
