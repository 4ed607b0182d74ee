using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Arcade;
using Velomire.Game.Art;

namespace Velomire.Game.Scenes;

/// <summary>The arcade match's views along the bottom: the bar, the score and the star total (the power-up pieces are PowerUpKit's).</summary>
public static class ArcadeHud
{
    public sealed class Views
    {
        public required GameObject bottomView, ScroreView, StarView, StarImage;
        public required UIText scoreText, totalStarText;
        public required Animator starAnimator;
    }

    public static Views Build(Scene scene)
    {
        var bottom = Pinned(scene, "bottomView", BottomBarSize(scene), order: -5);
        SceneKit.Panel(bottom, Theme.Ink.WithAlpha(0.72f), 0);

        var scoreView = Pinned(scene, "ScroreView", new Vector2(150, 84));
        SceneKit.Panel(scoreView, Theme.Paper.WithAlpha(0.14f), 24);
        var scoreText = SceneKit.Text(scene, "Score", scoreView.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 84), "0", 54, Color.White);
        scoreText.shadowColor = new Color(0, 0, 0, 0.35f);

        // The view's centre sits 0.6 units in from the right edge, so it stays narrow.
        var starView = Pinned(scene, "StarView", new Vector2(110, 54));
        SceneKit.Panel(starView, Theme.Paper.WithAlpha(0.14f), 27);
        var star = SceneKit.Element(scene, "StarImage", starView.transform, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(36, 36));
        star.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        // Its world point matches where it is drawn, for the pickups that fly to it.
        star.transform.localPosition = new Vector3(-0.32f, 0, 0);
        var total = SceneKit.Text(scene, "TotalStars", starView.transform, new Vector2(1, 0.5f), new Vector2(-33, 0), new Vector2(58, 54), "0", 26, Theme.Gold);
        var animator = starView.AddComponent<Animator>();
        var starElement = star.GetComponent<UIElement>()!;
        var starSize = starElement.sizeDelta;
        // A coin turn: the icon narrows to an edge and widens again, with a small pop.
        animator.On("StarRotate", new AnimationClip("StarRotate", 0.45f, (_, t) =>
        {
            starElement.sizeDelta = new Vector2(starSize.X * MathF.Abs(MathF.Cos(t * MathF.PI)), starSize.Y);
            starElement.scale = 1 + 0.25f * MathF.Sin(t * MathF.PI);
        }));

        return new Views
        {
            bottomView = bottom, ScroreView = scoreView, StarView = starView, StarImage = star,
            scoreText = scoreText, totalStarText = total, starAnimator = animator,
        };
    }

    /// <summary>
    /// The bar sits centred 0.6 units above the bottom edge, so 1.2 units tall reaches that edge; it
    /// spans the whole width. Both in reference pixels, which do not follow the screen's shape.
    /// </summary>
    private static Vector2 BottomBarSize(Scene scene)
    {
        var host = scene.Host;
        var k = MathF.Min(host.ScreenWidth / UIElement.ReferenceWidth, host.ScreenHeight / UIElement.ReferenceHeight);
        var t = scene.MainCamera?.ScreenBounds.Y ?? 5;
        if (k <= 0 || t <= 0) return new Vector2(560, 118);
        var unit = host.ScreenHeight / (2 * t);
        return new Vector2(host.ScreenWidth / k + 20, 1.23f * unit / k);
    }

    private static GameObject Pinned(Scene scene, string name, Vector2 size, int order = 0)
    {
        var o = SceneKit.Element(scene, name, null, Vector2.Zero, Vector2.Zero, size);
        o.GetComponent<UIElement>()!.order = order;
        o.AddComponent<WorldAnchor>();
        return o;
    }
}
