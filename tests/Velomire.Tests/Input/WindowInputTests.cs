/*
 * Drives the built game as a separate process through xdotool and judges it by its log, its
 * window's pixels and the replay files it saves. Each test first loads the scene in an in-process
 * TestGame to learn where a control or the paddle lies, then starts a Run and sends clicks and
 * keys to those points, so both must lay the screen out alike. A Run owns the process, its window
 * and its data folder. The log is the main signal of progress: a test waits for a line before it
 * acts on what that line announces.
 */
using System.Diagnostics;
using System.Globalization;
using Velomire.Engine;
using Velomire.Game;
using Velomire.Tests.Arcade;
using Velomire.Tests.Store;

namespace Velomire.Tests.Input;

/// <summary>
/// The real app in a real window under xdotool: plain clicks (press and release sent together)
/// count, Escape closes the advert before it touches the screen beneath, and a click on a HUD
/// button leaves the paddle where it was.
/// </summary>
public sealed class WindowInputTests
{
    [WindowFact]
    public void A_plain_click_counts_and_escape_closes_the_advert_first()
    {
        using var layout = new TestGame();
        layout.Load(SceneNames.GameOver);
        layout.Step(2);
        var video = Centre(layout, "VideoReward");
        var replay = Centre(layout, "Replay");

        using var run = new Run(SceneNames.GameOver);
        run.WaitFor("Scene loaded: GameOver", 1);
        Thread.Sleep(1500);
        // The simulated network has no advert now and then: ask again, as a player would.
        for (var attempt = 1; attempt <= 6 && run.Count("Advert shown") == 0; attempt++)
        {
            run.Window.Click(video);
            // The log keeps its earlier lines, so attempt 3 needs three requests in it; a lost
            // click cannot hide behind the requests of earlier attempts.
            Assert.True(run.Eventually(() => run.Count("Requesting Rewarded ad.") >= attempt), "the plain click on the video button was lost");
            // The result is dropped on purpose: an advert shown ends the loop, while a failed load
            // or a timeout leads to the next attempt.
            run.Eventually(() => run.Count("Advert shown") > 0 || run.Count("Rewarded ad failed to load") >= attempt);
        }
        Assert.Equal(1, run.Count("Advert shown"));

        run.Window.Key("Escape");
        Assert.True(run.Eventually(() => run.Count("Advert closed early") == 1), "Escape did not close the advert");
        // The next two checks are for things that must not happen, so a wrong exit or scene change
        // gets time to show first.
        Thread.Sleep(800);
        Assert.False(run.App.HasExited, "Escape on the advert closed the game");
        Assert.Equal(0, run.Count("Scene loaded: Home"));

        run.Window.Click(replay);
        run.WaitFor("Scene loaded: Game", 1);
    }

    [WindowFact]
    public void A_click_on_a_power_up_button_leaves_the_paddle_where_it_was()
    {
        using var f = new ArcadeFixture();
        var button = Centre(f.Game, "SlowBallPowerUp");
        var cam = f.Game.Scene.MainCamera!;
        // The world point's Y counts up from the bottom and window pixels count down from the top,
        // hence the subtraction from the screen height.
        var paddleY = f.Game.Host.ScreenHeight - cam.WorldToScreenPoint(f.Gm.paddle!.transform.position).Y;
        // The middle of the paddle's row, well away from the buttons on the left.
        var bandTop = (200f, paddleY - 6);
        var bandBottom = (340f, paddleY + 6);

        using var run = new Run(SceneNames.ArcadeGame);
        run.WaitFor("Scene loaded: ArcadeGame", 1);
        Thread.Sleep(300);
        // Paused, the ball waits at its start high above, so only the paddle can change the row.
        run.Window.Key("p");
        run.WaitFor("Match paused", 1);
        Thread.Sleep(300);
        var before = run.Window.Pixels(bandTop, bandBottom, out _);
        // A band without the paddle would look the same before and after, and the test would pass
        // without having looked at anything.
        Assert.True(Spread(before) > 20, "the paddle is not in the row looked at");

        run.Window.Click(button);
        run.WaitFor("Dovrin Add NewPowerUp", 1);
        Thread.Sleep(300);
        var after = run.Window.Pixels(bandTop, bandBottom, out _);
        Assert.Equal(before.Length, after.Length);
        var changed = 0;
        // Three bytes make a pixel. A shift of 20 in each channel sums to 60 and is ignored as
        // noise; 21 in each gives 63 and counts.
        for (var i = 0; i < before.Length; i += 3)
            if (Math.Abs(before[i] - after[i]) + Math.Abs(before[i + 1] - after[i + 1]) + Math.Abs(before[i + 2] - after[i + 2]) > 60) changed++;
        // The limit is a twentieth of the pixels: a band of 140 by 12 has 1680, so 84 changed ones
        // already fail.
        Assert.True(changed < before.Length / 3 / 20, $"the paddle moved: {changed} of {before.Length / 3} pixels of its row changed");
    }

    [WindowTheory]
    [InlineData("PlayClassic")]
    [InlineData("PlayArcade")]
    public void A_match_begun_by_a_click_on_home_and_its_play_again_re_run_to_their_end(string button)
    {
        using var layout = new TestGame();
        layout.Load(SceneNames.Home);
        layout.Step(2);
        // Centre searches the loaded scene, so this point must be read before the same layout game
        // moves on to GameOver.
        var play = Centre(layout, button);
        layout.Load(SceneNames.GameOver);
        layout.Step(2);
        var again = Centre(layout, "Replay");

        using var run = new Run(SceneNames.Home, seed: 11);
        run.WaitFor("Scene loaded: Home", 1);
        Thread.Sleep(800);
        run.Window.Click(play);
        // Idle: the ball falls, the revive offer runs out, Game Over.
        run.WaitFor("replay saved", 1, seconds: 150);
        run.WaitFor("Scene loaded: GameOver", 1);
        Thread.Sleep(800);
        run.Window.Click(again);
        // The count covers the whole log, so the second match is known by the second line, not by
        // a new first one.
        run.WaitFor("replay saved", 2, seconds: 150);

        var files = Directory.GetFiles(Path.Combine(run.DataDir, "replays"), "*" + ReplayFile.Extension);
        Assert.Equal(2, files.Length);
        foreach (var file in files)
        {
            var verdict = ReplayVerifier.Verify(File.ReadAllBytes(file));
            Assert.True(verdict.Ok, $"{Path.GetFileName(file)}: {verdict.Message}");
        }
    }

    /// <summary>
    /// The gap between the lowest and highest byte over all channels. An empty array gives -255,
    /// which fails the caller's check as it should.
    /// </summary>
    private static int Spread(byte[] rgb)
    {
        int lo = 255, hi = 0;
        foreach (var b in rgb) { lo = Math.Min(lo, b); hi = Math.Max(hi, b); }
        return hi - lo;
    }

    private static (float x, float y) Centre(TestGame g, string name)
    {
        var r = g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
        return (r.centerX, r.centerY);
    }

    /// <summary>The built game started on a scene with a fresh data folder; its log is read as it grows.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// A folder of its own for each run makes the log counts start at zero and keeps other
        /// runs' replays out.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "velomire-input-" + Guid.NewGuid().ToString("N"));

        public Run(string scene, int seed = 3)
        {
            Directory.CreateDirectory(_dataDir);
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velomire.dll"), "--scene", scene, "--data-dir", _dataDir, "--mute", "--seed", seed.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            App = Process.Start(info)!;
            // Redirected output has to be read even if nobody wants it: a full pipe would block
            // the game on its next write.
            App.OutputDataReceived += (_, _) => { };
            App.ErrorDataReceived += (_, _) => { };
            App.BeginOutputReadLine();
            App.BeginErrorReadLine();
            Window = new GameWindow(WaitForWindow());
        }

        public Process App { get; }
        public GameWindow Window { get; }
        public string DataDir => _dataDir;

        /// <summary>
        /// Polls 160 times with 250 ms between, so about 40 seconds plus the time xdotool takes,
        /// and fails early if the process has ended. With several windows the first id listed is
        /// taken.
        /// </summary>
        private string WaitForWindow()
        {
            for (var i = 0; i < 160; i++)
            {
                Assert.False(App.HasExited, "the game stopped before its window showed");
                var id = StoreWindowTests.Run("xdotool", "search", "--onlyvisible", "--pid", App.Id.ToString(CultureInfo.InvariantCulture)).Trim();
                if (id.Length > 0) return id.Split('\n')[0];
                Thread.Sleep(250);
            }
            throw new TimeoutException("no game window");
        }

        /// <summary>
        /// Reads the log from its start at each call and counts the lines that contain the text
        /// anywhere, case included. A log not yet created counts as 0.
        /// </summary>
        public int Count(string line)
        {
            var path = Path.Combine(_dataDir, "velomire.log");
            if (!File.Exists(path)) return 0;
            // The game still has the log open for writing, so the reader must share write access
            // or the open would fail.
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(s);
            var n = 0;
            while (r.ReadLine() is { } l) if (l.Contains(line, StringComparison.Ordinal)) n++;
            return n;
        }

        /// <summary>
        /// Checks ten times a second, 80 times for the default 8 seconds, and once more after the
        /// last sleep. The condition comes before the exit check, so a line logged just before the
        /// game ended still counts.
        /// </summary>
        public bool Eventually(Func<bool> condition, int seconds = 8)
        {
            for (var i = 0; i < seconds * 10; i++)
            {
                if (condition()) return true;
                Assert.False(App.HasExited, "the game stopped");
                Thread.Sleep(100);
            }
            return condition();
        }

        public void WaitFor(string line, int count, int seconds = 30) =>
            Assert.True(Eventually(() => Count(line) >= count, seconds), $"no \"{line}\" in the log");

        public void Dispose()
        {
            if (!App.HasExited) App.Kill();
            // Kill does not wait for the process to end, and its open files could keep the folder
            // from being deleted.
            App.WaitForExit(10000);
            App.Dispose();
            // A folder that cannot be removed is left behind rather than failing a test that has
            // already been decided.
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
