using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Rewards;
using Velomire.Game.Screens;
using Velomire.Game.Shell;

namespace Velomire.Game.Scenes;

/// <summary>Pieces the home, game-over and prize screens share: managers, the star balance pill and the reward button.</summary>
public static class ScreenParts
{
    public sealed record RewardButton(UIButton button, GameObject big, GameObject small, GameObject video, GameObject spinner, Sprite blue, Sprite gray)
    {
        /// <summary>Gives the screen the parts of its two views and sends it the button's clicks.</summary>
        public void WireTo(RewardVideoScreen screen)
        {
            (screen.vieoImage, screen.simpleSpinner, screen.rewardBigImage, screen.rewardSmallImage, screen.blueImage, screen.grayImage) =
                (video, spinner, big, small, blue, gray);
            button.AddListener(screen.OnVideoAdClick);
        }
    }

    /// <summary>The event bus, the advert controller, the screen marker and the scene's game manager.</summary>
    public static GameManager Managers(Scene scene, bool isPrizeScreen = false)
    {
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        scene.CreateObject("GoogleAdMobScript").AddComponent<GoogleAdMobScript>();
        scene.CreateObject("CommonManager").AddComponent<CommonManagerScript>().isPrizeScreen = isPrizeScreen;
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.sceneAnimator = SceneKit.Transition(scene);
        return gm;
    }

    /// <summary>Soft round lights drifting in the backdrop, so a screen is not a flat gradient.</summary>
    public static void Bubbles(Scene scene, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < 9; i++)
        {
            var d = 60 + rng.Next(0, 160);
            var o = SceneKit.Element(scene, "Bubble" + i, null, new Vector2((float)rng.NextDouble(), (float)rng.NextDouble()), Vector2.Zero, new Vector2(d, d));
            o.GetComponent<UIElement>()!.order = -90;
            SceneKit.Panel(o, new Color(1, 1, 1, 0.04f + 0.05f * (float)rng.NextDouble()), d / 2f);
        }
    }

    /// <summary>A rounded pill with an icon and a number; returns the number's text.</summary>
    public static UIText Pill(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, string iconPath, string value, float width = 150)
    {
        var pill = SceneKit.Element(scene, name, parent, anchor, position, new Vector2(width, 50));
        SceneKit.Panel(pill, new Color(0.06f, 0.05f, 0.2f, 0.35f), 25);
        var icon = SceneKit.Element(scene, name + " Icon", pill.transform, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(36, 36));
        icon.AddComponent<UIImage>().sprite = SceneKit.Sprite(iconPath);
        return SceneKit.Text(scene, name + " Value", pill.transform, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(width - 56, 50), value, 26, Color.White);
    }

    /// <summary>An icon button with a small caption below it.</summary>
    public static UIButton IconWithCaption(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, string iconPath, Color face, string caption, Action onClick)
    {
        var b = SceneKit.IconButton(scene, name, parent, anchor, position, 74, iconPath, face, onClick);
        SceneKit.Text(scene, name + " Caption", parent, anchor, position + new Vector2(0, 56), new Vector2(100, 26), caption, 17, new Color(1, 1, 1, 0.85f));
        return b;
    }

    /// <summary>
    /// The video-reward button: its face and the "+30" tag take the blue or grey look; the video
    /// icon shows in the default view and the spinner in the loading view.
    /// </summary>
    public static RewardButton Reward(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, string label, string tag)
    {
        var size = RewardSize;
        var (blue, gray) = RewardFaces();
        var o = SceneKit.Element(scene, name, parent, anchor, position, size);
        var img = o.AddComponent<UIImage>();
        img.sprite = blue;
        img.preserveAspect = false;
        var button = o.AddComponent<UIButton>();

        var video = SceneKit.Element(scene, name + " Video", o.transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(46, 46));
        video.AddComponent<UIImage>().sprite = SceneKit.Sprite(Art.ArtPaths.UiVideo);
        var spinner = SceneKit.Element(scene, name + " Spinner", o.transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(40, 40));
        spinner.AddComponent<LoadingSpinner>();
        spinner.SetActive(false);
        // Ink on the bright blue (and on the grey of the loading view): white would not read there.
        SceneKit.Text(scene, name + " Label", o.transform, new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(300, 84), label, 28, Theme.Ink);

        // The tag keeps the face's proportions so the shared picture is not squashed.
        // Clear of the rounded end, so a focus ring around the button passes along it, not through it.
        var small = SceneKit.Element(scene, name + " Tag", o.transform, new Vector2(1, 0), new Vector2(-110, -4), new Vector2(126, 28));
        var tagImg = small.AddComponent<UIImage>();
        tagImg.sprite = blue;
        tagImg.preserveAspect = false;
        SceneKit.Text(scene, name + " TagText", small.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(126, 28), tag, 17, Theme.Ink);
        var outline = SceneKit.Element(scene, name + " TagRing", small.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(126, 28));
        var ring = outline.AddComponent<UIImage>();
        ring.color = Color.Clear.WithAlpha(0.001f);
        ring.cornerRadius = 14;
        ring.outlineColor = Color.White;
        ring.outlineWidth = 2;
        return new RewardButton(button, o, small, video, spinner, blue, gray);
    }

    /// <summary>A pill-shaped face with a vertical gradient and a soft top highlight, drawn at twice the size.</summary>
    private static readonly Vector2 RewardSize = new(380, 84);

    /// <summary>The reward button's blue and grey faces (made once).</summary>
    public static (Sprite blue, Sprite gray) RewardFaces() =>
        (Face("Gen/RewardButton/Blue", RewardSize, Theme.Hex("#38C6F4"), Theme.Hex("#1F8FE0")),
         Face("Gen/RewardButton/Gray", RewardSize, Theme.Hex("#B9BCCF"), Theme.Hex("#8D91A8")));

    public static Sprite Face(string key, Vector2 size, Color top, Color bottom)
    {
        if (!Resources.HasSprite(key))
        {
            Resources.RegisterSprite(key, () =>
            {
                var w = (int)(size.X * 2); var h = (int)(size.Y * 2);
                var r = h / 2f;
                var px = new byte[w * h * 4];
                for (var y = 0; y < h; y++)
                {
                    var c = Color.Lerp(top, bottom, y / (h - 1f));
                    if (y < h * 0.45f) c = Color.Lerp(c, Color.White, 0.12f * (1 - y / (h * 0.45f)));
                    for (var x = 0; x < w; x++)
                    {
                        var cx = Math.Clamp(x + 0.5f, r, w - r);
                        var dx = x + 0.5f - cx; var dy = y + 0.5f - r;
                        var cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                        if (cover <= 0) continue;
                        var i = (y * w + x) * 4;
                        px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(cover * 255);
                    }
                }
                return new Sprite(key, w, h, px);
            });
        }
        return Resources.LoadSprite(key)!;
    }
}
