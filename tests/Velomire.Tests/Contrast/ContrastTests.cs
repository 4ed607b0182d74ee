/*
 * Drives a fresh game into each named state, draws one frame into a recording probe and measures
 * each text against what lies behind it. The state table supplies both the theory's cases and the
 * setup for each, built from the small helpers that open a scene, add stars, store scores or
 * pause. The test then walks the recorded texts in draw order, drops those a player does not read,
 * and gathers shortfalls so that one run reports them together.
 */
using Xunit.Abstractions;
using Velomire.Engine;
using Velomire.Game;
using Velomire.Tests.Arcade;

namespace Velomire.Tests.Contrast;

/// <summary>
/// Every text of every screen, in the states a player meets them, against what is drawn behind
/// its glyphs: at least 4.5:1, or 3:1 for large text (24 px and up on the 540 × 960 screen).
/// </summary>
public sealed class ContrastTests(ITestOutputHelper output)
{
    public const float LargeText = 24f;

    /// <summary>
    /// Reads the dictionary when called, so standing above it does no harm. As an initialised field
    /// placed here it would run first and find StateSetups still null.
    /// </summary>
    public static TheoryData<string> States => new(StateSetups.Keys);

    /// <summary>
    /// Keys serve as test argument and lookup, so a new entry becomes a case by itself. Stars and
    /// scores are stored before Open, while clicks and overlays come after it, because they look up
    /// components of the loaded scene.
    /// </summary>
    private static readonly Dictionary<string, Action<TestGame>> StateSetups = new()
    {
        ["Home"] = g => Open(g, SceneNames.Home),
        ["Home, leaderboard"] = g =>
        {
            var boards = g.Host.Service<LocalLeaderboards>();
            boards.Submit(Utility.ClassicLeaderBoardId, g.Host.Service<LocalGameServices>().PlayerName, 42);
            boards.Submit(Utility.ClassicLeaderBoardId, "Robin", 17);
            Open(g, SceneNames.Home);
            g.Scene.FindComponent<LeaderboardOverlay>()!.Show();
        },
        ["Menu"] = g => Open(g, SceneNames.Menu),
        ["Settings"] = g => Open(g, SceneNames.Settings),
        ["Prize"] = g => Open(g, SceneNames.Prize),
        ["Store, balls"] = g => Open(g, SceneNames.Cart),
        ["Store, scenes"] = g => { Open(g, SceneNames.Cart); g.Scene.FindComponent<CartManager>()!.OnClickBackgroundTab(); },
        ["Store, paddles"] = g => { Open(g, SceneNames.Cart); g.Scene.FindComponent<CartManager>()!.OnClickPaddleTab(); },
        ["Store, power-ups"] = g => { Open(g, SceneNames.Cart); g.Scene.FindComponent<CartManager>()!.OnPowerUpClick(); },
        ["Store, unlock offer"] = g => { Stars(g, 5000); Open(g, SceneNames.Cart); g.Scene.FindComponent<CartManager>()!.OnItemClick(3); },
        ["Store, not enough stars"] = g => { Open(g, SceneNames.Cart); g.Scene.FindComponent<CartManager>()!.OnItemClick(3); },
        ["Store, power-up bought"] = g => { Stars(g, 100); Open(g, SceneNames.Cart); var c = g.Scene.FindComponent<CartManager>()!; c.OnPowerUpClick(); c.OnWidePaddleBuyNowClick(); },
        ["Game over"] = g => { Scores(g, 3, 9); Open(g, SceneNames.GameOver); },
        ["Game over, new best"] = g => { Scores(g, 17, 17); Open(g, SceneNames.GameOver); },
        ["Game over, review"] = g => { Scores(g, 25, 30); Open(g, SceneNames.GameOver); },
        ["Advert, house"] = g => { Open(g, SceneNames.GameOver); AdvertPanel.Open(g.Scene, 5, true, () => { }, () => { }); },
        ["Advert, sponsor"] = g => { Open(g, SceneNames.GameOver); AdvertPanel.Open(g.Scene, 5, false, () => { }, () => { }); },
        ["Classic match"] = g => Open(g, SceneNames.Game),
        ["Classic revive, paused"] = g => { Open(g, SceneNames.Game); GameManager.instance!.reviveView!.SetActive(true); g.Step(); Pause(g); },
        ["Arcade match"] = g => { Stars(g, 100); Open(g, SceneNames.ArcadeGame); },
        ["Arcade revive, paused"] = g => { Stars(g, 100); Open(g, SceneNames.ArcadeGame); ArcadeGameManager.instance!.ShowReviveView(); g.Step(); Pause(g); },
    };

    private static void Open(TestGame g, string scene)
    {
        g.Load(scene);
        g.StepSeconds(1.2f);
    }

    /// <summary>
    /// The using closes this connection before the caller opens the scene.
    /// </summary>
    private static void Stars(TestGame g, int n)
    {
        using var data = g.OpenData();
        data.addPlayingStar(n, PlayingStarTypeEnum.PLAYING_STARS);
    }

    private static void Scores(TestGame g, int score, int best)
    {
        g.Prefs.SetInt(Utility.BestScoreKey, best);
        g.Prefs.SetInt(Utility.ScoreKey, score);
    }

    /// <summary>
    /// The key goes into the input of the coming frame, so the step after it is what delivers the
    /// press.
    /// </summary>
    private static void Pause(TestGame g)
    {
        g.Headless.Next.KeysDown.Add(Key.P);
        g.Step();
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_text_stands_out_from_what_is_behind_it(string state)
    {
        using var g = new TestGame();
        StateSetups[state](g);
        g.StepSeconds(1f);
        var probe = new ContrastProbe(g.Host.ScreenHeight);
        g.Host.Draw(probe);
        var failures = new List<string>();
        var measured = 0;
        // Holds contrast divided by its mark, not contrast itself: 3.2 against 3 (1.07) is closer
        // to failing than 4.9 against 4.5 (1.09).
        var lowest = (Ratio: double.MaxValue, Line: "");
        for (var i = 0; i < probe.Texts.Count; i++)
        {
            var t = probe.Texts[i];
            if (string.IsNullOrWhiteSpace(t.Value) || t.Color.a < 0.05f || probe.Covered(t)) continue;
            // A drop shadow is the same line drawn just before, a little down and right: not read itself.
            if (i + 1 < probe.Texts.Count && probe.Texts[i + 1] is { } next && next.Value == t.Value && next.Size == t.Size &&
                t.X > next.X && t.Y > next.Y && t.X - next.X < t.Size * 0.12f && t.Y - next.Y < t.Size * 0.12f) continue;
            // The pick at Count / 4 relies on ratios running from lowest to highest: of 40, the
            // eleventh is judged, so ten may fall short.
            var ratios = probe.ContrastOf(t);
            if (ratios.Count == 0) continue;
            measured++;
            // Most of the glyphs' ground must meet the mark; a sliver of a picture's edge need not.
            var typical = ratios[ratios.Count / 4];
            var needed = t.Size >= LargeText ? 3.0 : 4.5;
            if (typical / needed < lowest.Ratio) lowest = (typical / needed, $"\"{t.Value}\" {t.Size:0} px {typical:0.00}:1 (needs {needed}:1)");
            if (typical < needed) failures.Add($"\"{t.Value}\" ({t.Size:0} px): {typical:0.00}:1, needs {needed}:1; text {t.Color}, behind {probe.Behind(t.X + 4, t.Y + t.Size / 2, t.Index)}");
        }
        // Without this, a state that drew no readable text would pass with an empty failure list.
        Assert.True(measured > 0, "no text was measured");
        output.WriteLine($"{state}: {measured} texts; closest to its mark: {lowest.Line}");
        Assert.True(failures.Count == 0, state + ":\n" + string.Join("\n", failures));
    }
}
