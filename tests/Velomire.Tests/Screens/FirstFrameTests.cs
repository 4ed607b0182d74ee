using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Screens;

/// <summary>The first frame a scene draws shows that scene, started and laid out: no empty frame at a change.</summary>
public sealed class FirstFrameTests
{
    private const string Launcher = "__Launcher";

    public static TheoryData<string> Scenes() => new()
    {
        SceneNames.Home, SceneNames.Game, SceneNames.ArcadeGame, SceneNames.GameOver,
        SceneNames.Menu, SceneNames.Settings, SceneNames.Cart, SceneNames.Prize,
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_first_frame_drawn_after_a_scene_change_shows_the_scene_as_it_settles(string name)
    {
        using var g = new TestGame();
        // Changed to from inside a frame, as every button and transition does.
        g.Host.RegisterScene(Launcher, s => s.CreateObject("Launch").AddComponent<LoadOnUpdate>().target = name);
        g.Load(Launcher);
        var picture = new CoarsePicture(g.Host.ScreenWidth, g.Host.ScreenHeight);

        g.Step();
        Assert.Equal(name, g.Scene.name);
        g.Host.Draw(picture);
        var first = picture.ContentShare();
        var firstTexts = picture.Texts.ToHashSet();

        g.StepSeconds(1);
        g.Host.Draw(picture);
        var settled = picture.ContentShare();
        var settledTexts = picture.Texts.ToHashSet();

        // A frame of one colour has no content; the arriving veil may dim the scene, not hide it.
        Assert.True(first > 0.02, $"{name}: {first:P0} of the first frame shows content (settled: {settled:P0})");
        Assert.True(first > settled * 0.5, $"{name}: first frame {first:P0} against {settled:P0} settled");
        // Laid out: the texts of the settled screen are already in place (a clock may have ticked).
        Assert.NotEmpty(settledTexts);
        var placed = settledTexts.Count(firstTexts.Contains);
        Assert.True(placed >= settledTexts.Count * 0.9, $"{name}: {placed} of {settledTexts.Count} texts in place; missing {string.Join(", ", settledTexts.Except(firstTexts))}; first {string.Join(", ", firstTexts)}");
    }

    [Fact]
    public void A_scene_loaded_in_a_frame_has_started_before_that_frame_is_drawn()
    {
        using var g = new TestGame();
        g.Host.RegisterScene("__Probe", s => s.CreateObject("Probe").AddComponent<StartProbe>());
        g.Host.RegisterScene(Launcher, s => s.CreateObject("Launch").AddComponent<LoadOnUpdate>().target = "__Probe");
        g.Load(Launcher);
        g.Step();
        var probe = g.Scene.FindComponent<StartProbe>()!;
        Assert.True(probe.Started);
        Assert.Equal(0, probe.Updates);
        g.Step();
        Assert.Equal(1, probe.Updates);
    }

    private sealed class LoadOnUpdate : Component
    {
        public string target = "";
        protected override void Update() => Host.LoadScene(target);
    }

    private sealed class StartProbe : Component
    {
        public bool Started;
        public int Updates;
        protected override void Start() => Started = true;
        protected override void Update() => Updates++;
    }
}
