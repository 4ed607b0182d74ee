/*
 * Compares screen rectangles after layout to find pieces that would cover each other. Rect gives
 * an element's box, Glyphs narrows a text to the height of its lines, and Overlap compares two
 * boxes. Each test loads a scene and steps it before measuring, since positions depend on the
 * layout.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Screens;

/// <summary>Pieces that show at the same time must not lie over each other.</summary>
public sealed class OverlapTests
{
    private static UIRect Rect(TestGame g, string name) => g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Where a text's lines are drawn, not its whole box.</summary>
    private static UIRect Glyphs(TestGame g, string name)
    {
        // Counts line breaks only, not wrapped lines. Two lines at size 20 give 20 * 1.15 + 20 =
        // 43, centred on the box's middle; the width stays that of the whole box.
        var t = g.Scene.Find(name)!.GetComponent<UIText>()!;
        var r = Rect(g, name);
        var lines = t.text.Split('\n').Length;
        var h = t.fontSize * 1.15f * (lines - 1) + t.fontSize;
        return new UIRect(r.x, r.centerY - h / 2, r.width, h);
    }

    [Theory]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.ArcadeGame)]
    public void The_paused_pill_keeps_clear_of_the_revive_card_and_the_score(string scene)
    {
        using var g = new TestGame();
        g.Load(scene);
        g.Step(2);
        var pill = Rect(g, "PausedLabel");
        Assert.False(Overlap(pill, Rect(g, "ReviveCard")));
        if (scene == SceneNames.Game) Assert.False(Overlap(pill, Glyphs(g, "Score")));
        Assert.Equal("Press P or click to resume", g.TextOf("PausedHint"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_adverts_pictures_keep_clear_of_their_texts(bool houseAd)
    {
        using var g = new TestGame();
        g.Load(SceneNames.GameOver);
        g.Step();
        AdvertPanel.Open(g.Scene, 5, houseAd, () => { }, () => { });
        g.Step();
        // && binds before ||, so the "Image" exclusion applies to the AdPic names only.
        var pictures = g.Scene.Objects.Where(o => o.name.StartsWith("AdBlock", StringComparison.Ordinal) || o.name.StartsWith("AdPic", StringComparison.Ordinal) && !o.name.Contains("Image")).ToList();
        // An empty list would let the loops below pass without comparing anything.
        Assert.NotEmpty(pictures);
        foreach (var text in new[] { "AdKicker", "AdTitle", "AdBody" })
        foreach (var p in pictures)
            Assert.False(Overlap(Glyphs(g, text), p.GetComponent<UIElement>()!.ScreenRect), $"{p.name} lies over {text}");
        // The focus ring (5 px off the button, 5 px wide, a 1.5 px edge) around Skip passes under the status line.
        var skip = Rect(g, "AdSkip");
        // 5 + 5 + 1.5 makes 11.5 on each side, hence 23 more in width and height.
        var ring = new UIRect(skip.x - 11.5f, skip.y - 11.5f, skip.width + 23, skip.height + 23);
        Assert.False(Overlap(ring, Glyphs(g, "AdStatus")));
    }
}
