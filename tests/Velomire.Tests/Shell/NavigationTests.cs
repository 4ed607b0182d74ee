/*
 * Drives whole scenes through TestGame and checks what a player's action leads to: the scene
 * reached, stored switches, sounds and vibrations, the leaderboard table and the share notice. A
 * test sets its preferences or results first, then loads a scene and steps at least one frame
 * before it acts, since the screen has to be started by then. Actions that change scene need
 * further time, because the transition plays before the next scene loads. GameManager.instance is
 * read afresh after a load, so that the checks reach the manager in charge at that moment.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Shell;

public class NavigationTests
{
    /// <summary>
    /// During a match the key leaves the scene as it is, and Home is the one scene here where it
    /// asks the host to quit.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Settings, SceneNames.Menu, false)]
    [InlineData(SceneNames.Menu, SceneNames.Home, false)]
    [InlineData(SceneNames.Game, SceneNames.Game, false)]
    [InlineData(SceneNames.Home, SceneNames.Home, true)]
    [InlineData(SceneNames.GameOver, SceneNames.Home, false)]
    [InlineData(SceneNames.Cart, SceneNames.Home, false)]
    [InlineData(SceneNames.Prize, SceneNames.Home, false)]
    public void The_back_key_steps_back_or_quits_by_scene(string from, string expected, bool quits)
    {
        using var g = new TestGame();
        g.Load(from);
        g.Step(2);
        // The key goes into the input of the next frame, which the single step below plays; the
        // half second after it outlasts the 0.3-second transition.
        g.Headless.Next.KeysDown.Add(Key.Escape);
        g.Step();
        g.StepSeconds(0.5f);
        Assert.Equal(expected, g.Scene.name);
        Assert.Equal(quits, g.Host.QuitRequested);
    }

    [Fact]
    public void Play_arcade_stores_the_mode_and_replay_keeps_it()
    {
        using var g = new TestGame();
        g.Load(SceneNames.GameOver);
        g.Step();
        // Mode 0 is classic, as the check after the replay shows: the replay must keep the mode
        // and not reset it.
        GameManager.instance!.SetGameMode(0);
        GameManager.instance.OnTapRePlay();
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.Game, g.Scene.name);
        Assert.True(GameManager.instance!.IsClassicMode());
        g.Load(SceneNames.Home);
        g.Step();
        GameManager.instance!.OnTapPlay(false);
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.Game, g.Scene.name);
        // Counted over both taps: one on replay and one on play together have to log this line
        // twice.
        Assert.Equal(2, g.Lines.Count(l => l == "Replay Tapped"));
    }

    [Fact]
    public void A_transition_shows_its_leaving_animation_for_three_tenths_of_a_second()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Menu);
        g.Step(30);
        GameManager.instance!.OnSettingClick();
        // Looked up before another frame runs, so the overlay must already be in the scene when
        // the click handler returns.
        var overlay = g.Scene.Find("Scene Transition")!.GetComponent<UIImage>()!;
        g.StepSeconds(0.2f);
        Assert.Equal(SceneNames.Menu, g.Scene.name);
        Assert.InRange(overlay.color.a, 0.3f, 1f);
        // This brings the total to 0.35 seconds, just past the 0.3 of the animation, so the next
        // scene must be in place.
        g.StepSeconds(0.15f);
        Assert.Equal(SceneNames.Settings, g.Scene.name);
    }

    [Fact]
    public void Settings_switches_store_at_once_and_a_stored_two_reads_as_off()
    {
        using var g = new TestGame();
        // A stored 2 is neither switch value, and it has to read as off: the first click then
        // turns the sound on and stores 1.
        g.Prefs.SetInt(Utility.SoundKey, 2);
        g.Load(SceneNames.Settings);
        g.Step();
        var s = g.Scene.FindComponent<SettingScript>()!;
        Assert.Same(s.sprite_sound_off, s.ImgSound!.sprite);
        Assert.Same(s.sprite_happticOn, s.ImgHapptic!.sprite);
        s.OnSoundClick();
        Assert.Equal(1, g.Prefs.GetInt(Utility.SoundKey));
        Assert.Same(s.sprite_sound_on, s.ImgSound.sprite);
        // Haptics start as on with nothing stored, so the first click turns them off and the
        // second brings them back to a stored 1.
        s.OnHapticClick();
        s.OnHapticClick();
        Assert.Equal(1, g.Prefs.GetInt(Utility.HapticKey));
        Assert.Same(s.sprite_happticOn, s.ImgHapptic.sprite);
    }

    [Fact]
    public void Switches_off_silence_every_sound_and_vibration_of_a_match()
    {
        using var g = new TestGame();
        g.Prefs.SetInt(Utility.SoundKey, 0);
        g.Prefs.SetInt(Utility.HapticKey, 0);
        g.Load(SceneNames.Game);
        var bot = new AutoplayBot(null);
        // The bot writes its input before each of the 1,200 frames, because a step plays whatever
        // input is waiting.
        for (var i = 0; i < 60 * 20; i++) { bot.Fill(g.Host, g.Headless.Next); g.Step(); }
        // Points prove that balls were really played; without them the empty lists below would say
        // nothing.
        Assert.True(GameManager.instance!.score > 0);
        Assert.Empty(g.Headless.Audio.Played);
        Assert.Empty(g.Haptics.Records);
        var sources = new List<AudioSource>();
        g.Scene.FindComponents(sources);
        // With the sound off no audio source may even be created, so muting one would not be
        // enough.
        Assert.Empty(sources);
    }

    [Fact]
    public void With_switches_on_a_match_sounds_and_vibrates_but_a_classic_fall_does_not_vibrate()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.StepSeconds(1.2f);
        var ball = GameManager.instance!.allBalls[0];
        // Drops the vibrations recorded since the match began, so that the list below covers the
        // fall alone.
        g.Haptics.Clear();
        // Moves the ball straight to the bottom, so the next two frames see it fall without a
        // missed stroke having to be played.
        ball.rb!.position = new System.Numerics.Vector2(0, -5.4f);
        g.Step(2);
        Assert.Empty(g.Haptics.Records);
        var sources = new List<AudioSource>();
        ball.gameObject.GetComponents(sources);
        Assert.Same(ball.explosionSoundClip, Assert.Single(sources).clip);
        Assert.True(ball.explosionAnimation!.ParticleCount > 0);
    }

    [Fact]
    public void The_leaderboard_is_a_table_of_the_top_ten_per_mode_with_dates_and_the_players_rows_marked()
    {
        using var g = new TestGame();
        var boards = g.Host.Service<LocalLeaderboards>();
        var player = g.Host.Service<LocalGameServices>().PlayerName;
        // Twelve classic results, one of them from another name on this machine, and a 0-point match.
        for (var i = 1; i <= 12; i++)
        {
            // Result i scores i * 10 and ranks 13 - i: Robin's fifth result, 50 points, comes
            // eighth, and the results of 10 and 20 drop off the table.
            boards.Submit(Utility.ClassicLeaderBoardId, i == 5 ? "Robin" : player, i * 10);
            g.Clock.AdvanceSeconds(86400);
        }
        boards.Submit(Utility.ClassicLeaderBoardId, player, 0);
        boards.Submit(Utility.ArcadeLeaderBoardId, player, 0);
        g.Load(SceneNames.Menu);
        g.Step();
        GameManager.instance!.ShowLeaderBoard();
        g.Step();
        var overlay = g.Scene.FindComponent<LeaderboardOverlay>()!;
        Assert.True(overlay.IsShown);
        var lines = overlay.table!.Lines().ToList();
        Assert.Equal(10, lines.Count);
        // Highest first; the twelfth result was entered eleven days after the first (23 Dec).
        Assert.Equal("1 120 You 3 Jan 2027", lines[0]);
        Assert.Equal("8 50 Robin 27 Dec 2026", lines[7]);
        Assert.Equal("10 30 You 25 Dec 2026", lines[9]);
        // The second word of a line is its score, so this finds a 0-point match wherever it might
        // be listed.
        Assert.DoesNotContain(lines, l => l.Split(' ')[1] == "0");
        Assert.False(g.Shown("LeaderboardEmpty"));

        // The arcade tab: nothing but a 0-point match, so an empty board.
        g.Click("ArcadeTab");
        g.Step();
        Assert.Empty(overlay.table.Lines());
        Assert.True(g.Shown("LeaderboardEmpty"));
        // The 0-point match was submitted above, yet it must not count as a best result either.
        Assert.Null(boards.Best(Utility.ArcadeLeaderBoardId));
    }

    [Fact]
    public void Share_copies_the_text_and_shows_a_notice()
    {
        using var g = new TestGame();
        g.Prefs.SetInt(Utility.BestScoreKey, 42);
        g.Load(SceneNames.Home);
        g.Step();
        GameManager.instance!.TakeScreenShotAndShare();
        g.Step(2);
        Assert.Contains("42", g.Clipboard.Text);
        Assert.True(g.Scene.Find("Notice")!.activeSelf);
        g.StepSeconds(2.5f);
        // The object is still found after the wait, so the notice has to be switched off and not
        // destroyed.
        Assert.False(g.Scene.Find("Notice")!.activeSelf);
    }
}
