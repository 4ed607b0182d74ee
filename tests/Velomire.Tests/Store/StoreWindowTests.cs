/*
 * Starts the built game as a child process and checks, through its window and its database, that
 * tapping a design the player cannot pay for opens a dialog and alters no stored row. The window
 * offers only pixels, so the tap positions come from a headless layout of the same scene. The
 * database is prepared and snapshotted before the process starts, and compared once the process
 * has ended. The other process gives no signal when something is drawn, so the helpers poll up to
 * a limit.
 */
using System.Diagnostics;
using System.Globalization;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Store;

/// <summary>
/// The real app in a real window, driven with synthesised pointer input: open the store, switch to
/// backgrounds, tap a design the player cannot afford, see the not-enough-stars dialog, close it.
/// </summary>
public class StoreWindowTests
{
    [WindowFact]
    public void A_design_the_player_cannot_afford_shows_not_enough_stars_and_writes_nothing()
    {
        // Where the controls are, in logical pixels, from the same scene laid out headless.
        using var layout = new StoreFixture();
        var backgroundTab = Centre(layout.Cart.BackgroundTab.gameObject);
        // The design is measured after the tab switch and one frame, so its rectangle is read with
        // the backgrounds on show; the live window is tapped in the same order.
        layout.Cart.OnClickBackgroundTab();
        layout.Game.Step();
        var design = Centre(layout.Cart.listBackgroundItems[1]);
        var ok = Centre(layout.Game.Scene.Find("BuyMoreOk")!);
        var card = layout.Game.Scene.Find("DialogBuyMoreCard")!.GetComponent<UIElement>()!.ScreenRect;
        // A spot on the dialog card with nothing drawn on it: white only while the dialog shows.
        var blank = (card.x + 24, card.y + 150);

        var dataDir = Path.Combine(Path.GetTempPath(), "velomire-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // Startup work is done and its connection closed before the snapshot, so rows it
            // creates belong to the baseline and are not mistaken for something the tap wrote.
            using (var data = new DataService(dataDir, DataService.DefaultAssetPath)) DatabaseManager.RunStartup(data);
            var before = Snapshot(dataDir);

            using var app = StartApp(dataDir);
            try
            {
                var window = new GameWindow(WaitForWindow(app));
                Thread.Sleep(2500);
                Assert.False(app.HasExited, "the game stopped early");
                // The spot must not be white yet, or the check after the tap would pass without a
                // dialog.
                Assert.False(window.IsWhite(blank));

                window.Tap(backgroundTab);
                Thread.Sleep(2500); // the background pictures are drawn on first use
                window.Tap(design);
                Assert.True(Eventually(() => window.IsWhite(blank)), "the not-enough-stars dialog did not show");

                window.Tap(ok);
                Assert.True(Eventually(() => !window.IsWhite(blank)), "the dialog did not close");
            }
            finally
            {
                // Ends the child even when an assertion threw, and waits for it so that the
                // database is read, and the folder deleted, after the game has let go of them.
                if (!app.HasExited) app.Kill();
                app.WaitForExit(10000);
            }

            Assert.Equal(before, Snapshot(dataDir));
            using var check = new DataService(dataDir, null);
            var backgrounds = check.FetchProductListByType(StoreCategoryEnum.BACKGROUNDS);
            // Equal snapshots show only that nothing changed; these checks pin the state itself:
            // the first background selected, the second locked, no stars.
            Assert.Equal("background0", check.GetSelectedProduct(StoreCategoryEnum.BACKGROUNDS)!.productId);
            Assert.Equal(0, backgrounds.Single(b => b.productId == "background1").isUnlocked);
            Assert.Equal(0, check.GetTotalStars());
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (float x, float y) Centre(GameObject o)
    {
        var r = o.GetComponent<UIElement>()!.ScreenRect;
        return (r.centerX, r.centerY);
    }

    /// <summary>
    /// Flattens three tables into one text with a line per row, so an added or removed row, or a
    /// change in a listed field, makes the two strings differ.
    /// </summary>
    private static string Snapshot(string dataDir)
    {
        using var data = new DataService(dataDir, null);
        var c = data.Connection;
        return string.Join("\n",
            c.Table<StoreProduct>().ToList().Select(p => p.ToString())
                .Concat(c.Table<PlayingStars>().ToList().Select(p => p.uniqueId + ":" + p.stars))
                .Concat(c.Table<OnDemandPowerUp>().ToList().Select(p => p.UniqueId + ":" + p.Quantity + ":" + p.UserdStars)));
    }

    private static Process StartApp(string dataDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Velomire.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--scene", SceneNames.Cart, "--data-dir", dataDir, "--mute" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Both streams are redirected, so they have to be drained even though the text is thrown
        // away; a full pipe would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string WaitForWindow(Process app)
    {
        // 120 tries with 250 ms pauses give the window about 30 seconds, plus the time the
        // searches take.
        for (var i = 0; i < 120; i++)
        {
            Assert.False(app.HasExited, "the game stopped before its window showed");
            var id = Run("xdotool", "search", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Trim();
            // A window that carries no process id is not found by the first search, so the exact
            // title is tried next.
            if (id.Length == 0) id = Run("xdotool", "search", "--onlyvisible", "--name", "^Velomire$").Trim();
            // The search prints one id per line; the first is used.
            if (id.Length > 0) return id.Split('\n')[0];
            Thread.Sleep(250);
        }
        throw new TimeoutException("no game window");
    }

    /// <summary>
    /// Tests the condition before each pause, up to 40 times 150 ms, so it waits about 6 seconds at
    /// most plus the time of the checks.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 40; i++)
        {
            if (condition()) return true;
            Thread.Sleep(150);
        }
        return false;
    }

    internal static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Output is read to its end before the wait, since a child stuck on a full pipe would not
        // exit. The exit code is ignored, so a search without a match simply yields empty text.
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
