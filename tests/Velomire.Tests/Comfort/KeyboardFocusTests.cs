/*
 * Drives the menus and a match by keyboard and pad in a headless game and checks where the focus
 * goes, what a press does and how the focus ring is drawn. Input is queued on the headless host
 * and takes effect when the game is stepped, after which the tests read the scene's focused
 * button, click counts, preferences or scene name. Two tests run a second game by pointer or
 * direct click, as the yardstick for the keyed one. A recording renderer stands in for the screen
 * where strokes are counted.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Comfort;

/// <summary>The keys and pad buttons of the screens reach what the pointer reaches.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Presses the keys one after another, a step for each, not as a chord. A key goes into both
    /// the down and the held set, as a real press would show in its first frame. Clearing the held
    /// set afterwards also drops any modifier the caller put there, so a modifier lasts for the
    /// first key only.
    /// </summary>
    private static void Press(TestGame g, params Key[] keys)
    {
        foreach (var k in keys)
        {
            g.Headless.Next.KeysDown.Add(k);
            g.Headless.Next.KeysHeld.Add(k);
            g.Step();
            g.Headless.Next.KeysHeld.Clear();
        }
    }

    private static UIButton ButtonOf(TestGame g, string name) => g.Scene.Find(name)!.GetComponent<UIButton>()!;

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void A_focused_switch_pressed_by_key_or_pad_does_what_a_tap_does(Key press)
    {
        // The tapped game sets the expected result; the keyed one has its own TestGame, so neither
        // sees the other's clicks.
        using var tapped = new TestGame();
        tapped.Load(SceneNames.Settings);
        tapped.Step(2);
        var r = tapped.Scene.Find("Sound Switch")!.GetComponent<UIElement>()!.ScreenRect;
        tapped.Headless.ClickAt(r.centerX, r.centerY);

        using var keyed = new TestGame();
        keyed.Load(SceneNames.Settings);
        keyed.Step(2);
        // Tab is repeated until this very button has the focus, so the test does not depend on the
        // switch's place in the order, only on Tab reaching it.
        var sw = ButtonOf(keyed, "Sound Switch");
        while (keyed.Scene.UI.Focused != sw) Press(keyed, Key.Tab);
        Press(keyed, press);

        Assert.Equal(1, ButtonOf(tapped, "Sound Switch").ClickCount);
        Assert.Equal(1, sw.ClickCount);
        // The second argument is the value for a missing key. As it is 1, reading 0 proves that
        // the tap really stored the switch as off.
        Assert.Equal(0, tapped.Prefs.GetInt(Utility.SoundKey, 1));
        Assert.Equal(tapped.Prefs.GetInt(Utility.SoundKey, 1), keyed.Prefs.GetInt(Utility.SoundKey, 1));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void Escape_and_pad_B_step_back_like_the_back_button(Key back)
    {
        using var g = new TestGame();
        g.Load(SceneNames.Settings);
        g.Step(2);
        Press(g, back);
        // Long enough for the change of scene to finish, so the name read next is that of the new
        // scene.
        g.StepSeconds(0.5f);
        Assert.Equal(SceneNames.Menu, g.Scene.name);

        using var tapped = new TestGame();
        tapped.Load(SceneNames.Settings);
        tapped.Step(2);
        // Clicks the button directly, with no pointer position involved, to show that it leads to
        // the same scene as the keys.
        ButtonOf(tapped, "Back").Click();
        tapped.StepSeconds(0.5f);
        Assert.Equal(SceneNames.Menu, tapped.Scene.name);
    }

    [Fact]
    public void Tab_walks_every_button_in_screen_order_and_shift_tab_walks_back()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Settings);
        g.Step(2);
        var seen = new List<string>();
        // Seven presses from no focus name each button once; the eighth, below, must wrap round to
        // the first.
        for (var i = 0; i < 7; i++) { Press(g, Key.Tab); seen.Add(g.Scene.UI.Focused!.gameObject.name); }
        Assert.Equal(new[] { "Back", "Sound Switch", "Screen shake Switch", "Reduced motion Switch", "Ghost Switch", "Sound Quieter", "Sound Louder" }, seen);
        Press(g, Key.Tab);
        Assert.Equal("Back", g.Scene.UI.Focused!.gameObject.name);
        // Shift is added before Press, which adds Tab beside it and steps once with both held.
        // From "Back", the first button, going backwards wraps to "Sound Louder", the last.
        g.Headless.Next.KeysHeld.Add(Key.LeftShift);
        Press(g, Key.Tab);
        Assert.Equal("Sound Louder", g.Scene.UI.Focused!.gameObject.name);
    }

    /// <summary>
    /// Each row gives the start, the key and the button expected. Together they describe the
    /// layout: the two play buttons lie one above the other, Daily is below them, and Menu, Store
    /// and PrizeBox follow from left to right. Moving a button on the Home scene can change these
    /// answers.
    /// </summary>
    [Theory]
    [InlineData("PlayClassic", Key.Down, "PlayArcade")]
    [InlineData("PlayArcade", Key.Up, "PlayClassic")]
    [InlineData("MenuButton", Key.Right, "StoreButton")]
    [InlineData("StoreButton", Key.PadRight, "PrizeBoxButton")]
    [InlineData("PrizeBoxButton", Key.PadLeft, "StoreButton")]
    [InlineData("PlayArcade", Key.PadDown, "DailyButton")]
    [InlineData("DailyButton", Key.Down, "PrizeBoxButton")]
    [InlineData("PlayClassic", Key.Right, "PlayArcade")]      // nothing that way: the next in screen order
    public void Arrows_and_the_d_pad_move_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        using var g = new TestGame();
        g.Load(SceneNames.Home);
        g.Step(2);
        // Sets the start directly, so a row tests one move and not the way to its starting button.
        g.Scene.UI.SetFocus(ButtonOf(g, from));
        Press(g, key);
        Assert.Equal(to, g.Scene.UI.Focused!.gameObject.name);
    }

    [Fact]
    public void The_first_arrow_focuses_the_first_button_and_a_pointer_press_hides_the_focus()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Menu);
        g.Step(2);
        // Enter with nothing focused must not bring up a focus; only the arrow that follows does.
        Press(g, Key.Enter);
        Assert.Null(g.Scene.UI.Focused);
        Press(g, Key.Down);
        Assert.NotNull(g.Scene.UI.Focused);
        // Down and held are both set, as in the first frame of a real press; the focus must be
        // gone after that single step.
        g.Headless.Next.MouseDown = true;
        g.Headless.Next.MouseHeld = true;
        g.Step();
        Assert.Null(g.Scene.UI.Focused);
    }

    [Theory]
    [InlineData(SceneNames.Home, "PlayArcade", "PlayArcade")]
    // The "+30 stars" tag sticks out of the video button: the ring goes round it, not through it.
    [InlineData(SceneNames.GameOver, "VideoReward", "VideoReward Tag")]
    public void The_ring_is_drawn_around_the_focused_button_only(string scene, string button, string enclosed)
    {
        using var g = new TestGame();
        g.Load(scene);
        g.Step(2);
        var rec = new StrokeRecorder();
        g.Host.Draw(rec);
        // Counts the strokes the scene draws with no focus, since other outlines may be among
        // them. The recorder empties its list on Clear, so the second draw is counted afresh and
        // only the ring's two strokes may be added.
        var without = rec.Strokes.Count;
        g.Scene.UI.SetFocus(ButtonOf(g, button));
        g.Host.Draw(rec);
        // The ring and its dark edge, both drawn last and both enclosing the button and its parts.
        Assert.Equal(without + 2, rec.Strokes.Count);
        foreach (var name in new[] { button, enclosed })
        {
            var r = g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
            // The comparisons are strict on all four sides: a stroke that merely touches the edge
            // fails. The name is passed as the message, so a failure tells whether the button or
            // its tag stuck out.
            Assert.All(rec.Strokes.TakeLast(2), s => Assert.True(s.X < r.x && s.Y < r.y && s.X + s.W > r.xMax && s.Y + s.H > r.yMax, name));
        }
    }

    [Fact]
    public void In_a_match_left_and_right_steer_while_tab_and_up_still_move_the_focus()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step(2);
        var gm = GameManager.instance!;
        // Opens the panel by hand, with no ball lost, so that focus and steering can be watched
        // together.
        gm.reviveView!.SetActive(true);
        g.Step();
        var x0 = gm.paddle!.transform.position.X;
        // The panel's main action has the focus from the moment it opens; Right leaves it there.
        Assert.Equal("ReviveButton", g.Scene.UI.Focused!.gameObject.name);
        Press(g, Key.Right);
        Assert.Equal("ReviveButton", g.Scene.UI.Focused!.gameObject.name);
        // The same press of Right that left the focus alone must have moved the paddle.
        Assert.True(gm.paddle.transform.position.X > x0);
        // Without clearing the focus, the check after Up would pass even if Up did nothing.
        g.Scene.UI.SetFocus(null);
        Press(g, Key.Up);
        Assert.Equal("ReviveButton", g.Scene.UI.Focused!.gameObject.name);
    }

    /// <summary>Keeps the rounded strokes a frame asks for; everything else is dropped.</summary>
    private sealed class StrokeRecorder : IRenderer
    {
        public List<(float X, float Y, float W, float H)> Strokes { get; } = new();
        /// <summary>
        /// Starts the list anew, so that after a draw that clears first it holds that frame's
        /// strokes only.
        /// </summary>
        public void Clear(Color color) => Strokes.Clear();
        public void DrawSprite(Sprite sprite, float centreX, float centreY, float width, float height, float rotationDegrees, Color tint) { }
        public void FillRect(float x, float y, float w, float h, Color color) { }
        public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color) { }
        public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color color) => Strokes.Add((x, y, w, h));
        public void FillCircle(float cx, float cy, float radius, Color color) { }
        public void DrawLine(float x1, float y1, float x2, float y2, float thickness, Color color) { }
        public void DrawText(string text, float x, float y, float size, Color color) { }
        /// <summary>
        /// Counts half the text size for each character, so 10 characters at size 20 measure 100.
        /// Layout gets a steady width without a real font.
        /// </summary>
        public float MeasureText(string text, float size) => text.Length * size * 0.5f;
        public void PushClip(float x, float y, float w, float h) { }
        public void PopClip() { }
    }
}
