/*
 * Drives the game headlessly through TestGame and ArcadeFixture: a test puts keys or mouse state
 * into Headless.Next, steps the game so that it reads them, then checks the scene, the panels, the
 * stored stock or the paddle. The order matters, because input set after a step is seen only by
 * the next one. Escape and Press wrap that pattern for the back key and the mouse.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;
using Velomire.Tests.Arcade;

namespace Velomire.Tests.Input;

/// <summary>Escape closes what is on top before it steps back a screen; presses and keys on the match's HUD.</summary>
public sealed class BackKeyAndHudTests
{
    /// <summary>
    /// One step delivers the key, then half a second of game time lets a closing panel or a scene
    /// change finish before the caller checks it.
    /// </summary>
    private static void Escape(TestGame g, Key key = Key.Escape)
    {
        g.Headless.Next.KeysDown.Add(key);
        g.Step();
        g.StepSeconds(0.5f);
    }

    /// <summary>
    /// The second value selects a case in the test's switch. A new row needs a matching case there,
    /// or nothing opens and the test fails at its first Shown check.
    /// </summary>
    public static TheoryData<string, string, string> Overlays => new()
    {
        // scene, what opens on it, the panel that must close
        { SceneNames.Home, "leaderboard", "LeaderboardOverlay" },
        { SceneNames.GameOver, "review", "ReviewDialog" },
        { SceneNames.Cart, "buy more", "DialogBuyMore" },
        { SceneNames.Cart, "buy now", "DialogBuyNow" },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Escape_closes_the_panel_on_top_and_stays_on_the_screen(string scene, string open, string panel)
    {
        using var g = new TestGame();
        g.Load(scene);
        g.Step(2);
        switch (open)
        {
            case "leaderboard": g.Scene.FindComponent<LeaderboardOverlay>()!.Show(); break;
            case "review": g.Host.Service<DialogReviewService>().LaunchReviewFlow(new ReviewInfo()); break;
            case "buy more": g.Scene.Find("DialogBuyMore")!.SetActive(true); break;
            case "buy now": g.Scene.Find("DialogBuyNow")!.SetActive(true); break;
        }
        // The review request lets the screen show by itself for a moment first.
        g.StepSeconds(2f);
        Assert.True(g.Shown(panel), panel + " did not open");
        // The panel's main action is focused as it opens.
        Assert.NotNull(g.Scene.UI.Focused);
        Escape(g);
        Assert.False(g.Shown(panel));
        Assert.Equal(scene, g.Scene.name);
        Assert.False(g.Host.QuitRequested);
        // With nothing left on top the back key (here the pad's Back) steps back.
        Escape(g, Key.PadBack);
        // On Home there is no screen to go back to, so the second press asks to quit. From
        // GameOver or Cart it must load Home without a quit request.
        Assert.Equal(scene == SceneNames.Home, g.Host.QuitRequested);
        if (scene != SceneNames.Home) Assert.Equal(SceneNames.Home, g.Scene.name);
    }

    [Fact]
    public void Escape_on_the_advert_closes_it_early_with_nothing_earned()
    {
        using var g = new TestGame();
        g.Load(SceneNames.GameOver);
        g.Step(2);
        var earned = false;
        var closed = false;
        // The two callbacks only set flags, which tells an advert that was closed from one that
        // also paid its reward.
        var ad = AdvertPanel.Open(g.Scene, 5, houseAd: false, () => earned = true, () => closed = true);
        g.Step();
        Escape(g);
        Assert.True(ad.Closed && closed);
        Assert.False(earned);
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
        Assert.False(g.Host.QuitRequested);
    }

    [Fact]
    public void Escape_waits_while_the_prize_wheel_turns_so_the_prize_is_kept()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Prize);
        g.Step(2);
        var wheel = g.Scene.FindComponent<WheelManagerScript>()!;
        wheel.OnSpinButtonClick();
        g.Step();
        Assert.True(wheel.IsWheelSpinning());
        Escape(g);
        Assert.Equal(SceneNames.Prize, g.Scene.name);
        // Six seconds let the wheel come to rest. The daily count of 1 shows the spin was
        // completed, and only then does the same key leave the screen.
        g.StepSeconds(6);
        Assert.Equal(1, g.Prefs.GetInt(Utility.DailySpinCount));
        Escape(g);
        Assert.Equal(SceneNames.Home, g.Scene.name);
    }

    [Fact]
    public void Escape_under_the_revive_panel_says_no_thanks_and_never_goes_home()
    {
        using var f = new ArcadeFixture(starsBefore: 100);
        f.Launch();
        f.Gm.ShowReviveView();
        f.Game.Step();
        Escape(f.Game);
        Assert.False(f.Gm.isRevived);
        // Exactly one, although the game ran on for half a second after the key: the refusal must
        // not be handled again on later frames.
        Assert.Equal(1, f.Game.Count("Revive declined"));
        f.Game.StepSeconds(0.5f);
        Assert.Equal(SceneNames.GameOver, f.Game.Scene.name);
    }

    /// <summary>
    /// ScreenRect and the mouse position count y from opposite edges, so y is flipped: on a screen
    /// 800 high, a centerY of 750 becomes 50.
    /// </summary>
    private static Vector2 CentreOf(TestGame g, string name)
    {
        var r = g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
        return new Vector2(r.centerX, g.Host.ScreenHeight - r.centerY);
    }

    /// <summary>
    /// MouseDown marks only the frame in which a press begins, while MouseHeld is set on each call.
    /// Pass down: true once, then false to go on holding or dragging.
    /// </summary>
    private static void Press(TestGame g, Vector2 at, bool down)
    {
        g.Headless.Next.MousePosition = at;
        g.Headless.Next.MouseDown = down;
        g.Headless.Next.MouseHeld = true;
        g.Step();
    }

    [Fact]
    public void A_press_on_a_power_up_button_leaves_the_paddle_where_it_was_and_one_in_the_field_steers()
    {
        using var f = new ArcadeFixture();
        f.Launch();
        var paddle = f.Gm.paddle!.transform;
        var x0 = paddle.position.X;
        var button = CentreOf(f.Game, "WidePaddlePowerUp");
        Press(f.Game, button, down: true);
        // Held and dragged along the bottom, as a hand slipping off the button would.
        for (var i = 0; i < 10; i++) Press(f.Game, button + new Vector2(i * 8, 0), down: false);
        // The drag reached 72 pixels to the right, so the paddle would have moved had the press
        // counted as steering. Equality is to three decimals.
        Assert.Equal(x0, paddle.position.X, 3);
        // The release ends the first press, so the one below starts afresh in the field.
        f.Game.Headless.Next.MouseUp = true;
        f.Game.Step();

        // Same x as the button and only 60 pixels away in y, so the place where the press begins
        // is what makes the difference.
        var field = new Vector2(button.X, button.Y + 60);
        Press(f.Game, field, down: true);
        Press(f.Game, field, down: false);
        Assert.NotEqual(x0, paddle.position.X, 2);
    }

    [Fact]
    public void Keys_spend_the_power_ups_and_take_the_revive_but_not_through_a_panel()
    {
        using var f = new ArcadeFixture(starsBefore: 100);
        f.Launch();
        // Opens the database anew for each reading, so the figure is the stored quantity and not
        // one remembered by the match.
        int Stock(OnDemandPowerUpType t) { using var d = f.Game.OpenData(); return d.GetPowerUpQuantity(t); }
        var wide = Stock(OnDemandPowerUpType.onDemandWidePaddle);
        var slow = Stock(OnDemandPowerUpType.onDemandSlowBall);
        f.Game.Headless.Next.KeysDown.Add(Key.Digit1);
        f.Game.Step();
        Assert.Equal(wide - 1, Stock(OnDemandPowerUpType.onDemandWidePaddle));
        f.Game.Headless.Next.KeysDown.Add(Key.PadRightShoulder);
        f.Game.Step();
        Assert.Equal(slow - 1, Stock(OnDemandPowerUpType.onDemandSlowBall));

        // The stock already stands at wide - 1, so a key that got through the panel would show as
        // wide - 2.
        f.Gm.ShowReviveView();
        f.Game.Step();
        // Under the revive panel the power-up keys do nothing; R revives.
        f.Game.Headless.Next.KeysDown.Add(Key.Digit1);
        f.Game.Step();
        Assert.Equal(wide - 1, Stock(OnDemandPowerUpType.onDemandWidePaddle));
        f.Game.Headless.Next.KeysDown.Add(Key.R);
        f.Game.Step();
        Assert.True(f.Gm.isRevived);
        Assert.False(f.Gm.reviveView!.activeSelf);
    }

    [Fact]
    public void Enter_revives_at_once_because_the_revive_button_has_the_focus()
    {
        using var f = new ArcadeFixture(starsBefore: 100);
        f.Launch();
        f.Gm.ShowReviveView();
        // This step lets the panel appear and take the focus before Enter arrives.
        f.Game.Step();
        f.Game.Headless.Next.KeysDown.Add(Key.Enter);
        f.Game.Step();
        Assert.True(f.Gm.isRevived);
    }
}
