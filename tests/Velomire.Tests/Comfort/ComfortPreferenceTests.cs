/*
 * Checks how the sound level and reduced motion travel from the preference store through
 * ComfortSettings to the master volume, the haptics and the settings screen. Some tests write a
 * preference and call Apply, as a start would; others click the controls and expect the stored
 * value and its effect together. Each test builds its own game, so no stored value reaches the
 * next one.
 */
using Velomire.Desktop;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Comfort;

/// <summary>The sound level and reduced motion: stored under their own keys, applied at start and at once.</summary>
public class ComfortPreferenceTests
{
    /// <summary>
    /// Keys that must stay absent until the player changes something; merely opening the settings
    /// screen may not create them.
    /// </summary>
    private static readonly string[] NewKeys =
    {
        ComfortSettings.SoundLevelKey, ComfortSettings.ReducedMotionKey,
        WindowPlacement.WidthKey, WindowPlacement.HeightKey, WindowPlacement.FullscreenKey,
    };

    [Fact]
    public void A_fresh_installation_plays_as_before_and_visiting_the_settings_writes_nothing_new()
    {
        using var g = new TestGame();
        var comfort = g.Host.Service<ComfortSettings>();
        Assert.Equal(100, comfort.SoundLevel);
        Assert.False(comfort.ReducedMotion);
        Assert.Equal(1f, g.Host.MasterVolume);
        Assert.True(g.Haptics.ShakeEnabled);
        Assert.Null(WindowPlacement.StoredSize(g.Prefs));
        Assert.False(WindowPlacement.StoredFullscreen(g.Prefs));

        g.Load(SceneNames.Settings);
        g.Step(5);
        var screen = g.Scene.FindComponent<ComfortSettingScript>()!;
        Assert.Equal(100, screen.soundSlider!.value);
        Assert.Equal("100 %", screen.soundLevelText!.text);
        Assert.Same(screen.sprite_motion_off, screen.ImgReducedMotion!.sprite);
        // HasKey is asked because reading a value would give the default whether or not something
        // had been written.
        Assert.All(NewKeys, k => Assert.False(g.Prefs.HasKey(k), k));
    }

    /// <summary>
    /// Levels outside 0 to 100 are clamped: 250 plays at 1 and -5 at 0. In the last row mute wins,
    /// so a stored 80 still gives volume 0.
    /// </summary>
    [Theory]
    [InlineData(40, false, 0.4f)]
    [InlineData(0, false, 0f)]
    [InlineData(250, false, 1f)]
    [InlineData(-5, false, 0f)]
    [InlineData(80, true, 0f)]
    public void The_stored_level_drives_the_master_volume_and_mute_silences_it(int stored, bool muted, float volume)
    {
        using var g = new TestGame();
        g.Prefs.SetInt(ComfortSettings.SoundLevelKey, stored);
        var comfort = g.Host.Service<ComfortSettings>();
        comfort.Muted = muted;
        comfort.Apply();
        Assert.Equal(volume, g.Host.MasterVolume, 4);
        Assert.InRange(comfort.SoundLevel, 0, 100);
    }

    [Fact]
    public void Step_buttons_and_the_slider_store_the_level_and_apply_it_at_once()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Settings);
        g.Step(2);
        var quieter = g.Scene.Find("Sound Quieter")!.GetComponent<UIButton>()!;
        var louder = g.Scene.Find("Sound Louder")!.GetComponent<UIButton>()!;
        var screen = g.Scene.FindComponent<ComfortSettingScript>()!;
        quieter.Click();
        quieter.Click();
        // Each click moves the level by ten, so two take it from 100 through 90 to 80.
        Assert.Equal(80, g.Prefs.GetInt(ComfortSettings.SoundLevelKey));
        Assert.Equal(0.8f, g.Host.MasterVolume, 4);
        Assert.Equal("80 %", screen.soundLevelText!.text);
        Assert.Equal(80, screen.soundSlider!.value);
        // Three clicks from 80 would reach 110; the level must stop at 100.
        louder.Click(); louder.Click(); louder.Click();
        Assert.Equal(100, g.Prefs.GetInt(ComfortSettings.SoundLevelKey));

        // Dragging: the pointer at 37 % of the bar snaps to 35 %.
        var r = screen.soundSlider.gameObject.GetComponent<UIElement>()!.ScreenRect;
        // SetFromPointer takes a screen position, not a fraction, hence the left edge is added.
        // The result of 35 also shows that the slider moves in finer steps than the buttons.
        screen.soundSlider.SetFromPointer(r.x + 0.37f * r.width);
        Assert.Equal(35, g.Prefs.GetInt(ComfortSettings.SoundLevelKey));
        Assert.Equal(0.35f, g.Host.MasterVolume, 4);

        // The next start reads it back.
        using var again = new TestGame();
        // The stored value is carried into a second game by hand, and Apply is what turns it into
        // the master volume there.
        again.Prefs.SetInt(ComfortSettings.SoundLevelKey, g.Prefs.GetInt(ComfortSettings.SoundLevelKey));
        again.Host.Service<ComfortSettings>().Apply();
        Assert.Equal(0.35f, again.Host.MasterVolume, 4);
    }

    [Fact]
    public void A_quieter_level_plays_the_same_sounds_softer_and_zero_plays_none()
    {
        using var g = new TestGame();
        var clip = Resources.LoadClip(Velomire.Game.Art.ArtPaths.SoundPaddle)!;
        g.Load(SceneNames.Settings);
        g.Step(2);
        var sink = new VolumeSink();
        // The recording sink goes in after the scene has loaded and stepped, so only the probe's
        // sounds land in it.
        g.Host.Audio = sink;
        var source = g.Scene.CreateObject("probe").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        g.Host.Service<ComfortSettings>().SetSoundLevel(50);
        source.Play();
        g.Host.Service<ComfortSettings>().SetSoundLevel(0);
        source.Play();
        // Three plays leave two entries: level 100 arrives as 1, level 50 as 0.5, and at level 0
        // the sink is not called at all.
        Assert.Equal(new[] { 1f, 0.5f }, sink.Volumes);
    }

    [Fact]
    public void The_reduced_motion_switch_stores_its_own_key_and_leaves_the_two_switches_alone()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Settings);
        g.Step(2);
        var sw = g.Scene.Find("Reduced motion Switch")!.GetComponent<UIButton>()!;
        var screen = g.Scene.FindComponent<ComfortSettingScript>()!;
        sw.Click();
        Assert.Equal(1, g.Prefs.GetInt(ComfortSettings.ReducedMotionKey));
        Assert.False(g.Haptics.ShakeEnabled);
        Assert.Same(screen.sprite_motion_on, screen.ImgReducedMotion!.sprite);
        Assert.False(g.Prefs.HasKey(Utility.SoundKey));
        Assert.False(g.Prefs.HasKey(Utility.HapticKey));
        sw.Click();
        // Switching off stores 0 and keeps the key; it does not remove it.
        Assert.Equal(0, g.Prefs.GetInt(ComfortSettings.ReducedMotionKey));
        Assert.True(g.Haptics.ShakeEnabled);

        // A value other than 1 reads as off, like the two switches.
        g.Prefs.SetInt(ComfortSettings.ReducedMotionKey, 7);
        Assert.False(g.Host.Service<ComfortSettings>().ReducedMotion);
    }

    /// <summary>
    /// Notes the final volume of each sound that reaches the output and ignores which clip it was.
    /// </summary>
    private sealed class VolumeSink : IAudioSink
    {
        public List<float> Volumes { get; } = new();
        public void Play(AudioClip clip, float volume) => Volumes.Add(volume);
    }
}
