/*
 * Assembles the result screen from the top down, then creates the GameOver component and hands it
 * the texts, sound, badge and confetti it controls. Button clicks go to the shared manager object
 * returned by ScreenParts.Managers. Two pieces depend on the host having a LastReplay: the daily
 * result pill, which also needs a daily match, and the "Watch replay" button. NewBestBadge and
 * Confetti only prepare their effects; nothing here plays them.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;
using Velomire.Game.Replay;
using Velomire.Game.Screens;
using Velomire.Game.Shell;

namespace Velomire.Game.Scenes;

/// <summary>Builds "GameOver": the score card, confetti for a new best, the video reward, replay and home.</summary>
public static class GameOverSceneBuilder
{
    public static void Build(Scene scene)
    {
        var config = scene.Host.Service<GameConfig>();
        SceneKit.Camera(scene, Theme.ScreenBottom, config.OrthographicSize);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        ScreenParts.Bubbles(scene, seed: 11);
        var gm = ScreenParts.Managers(scene);
        scene.CreateObject("IARManager").AddComponent<IARManager>();
        // Anchor for the centred column: y offsets count down from the screen's top edge to an
        // element's centre, so the score card at 350 with height 300 spans 200 to 500.
        var top = new Vector2(0.5f, 0);

        var stars = ScreenParts.Pill(scene, "TotalStars", null, new Vector2(1, 0), new Vector2(-100, 50), Art.ArtPaths.UiStar, "0");
        // A daily challenge says so beside the balance, with the day's best.
        if (scene.Host.TryService<LastReplay>() is { } played && DailyField.DayOf(played.Header) is { } day)
        {
            // With no stored best for that day and mode, the score of the match just played is
            // shown as the best.
            var dayBest = DailyChallenge.Of(scene.Host).BestOfDay(day, played.Header.Mode) ?? played.Header.FinalScore;
            var daily = SceneKit.Element(scene, "DailyResult", null, new Vector2(0, 0), new Vector2(130, 50), new Vector2(220, 50));
            SceneKit.Panel(daily, new Color(0.06f, 0.05f, 0.2f, 0.35f), 25);
            SceneKit.Text(scene, "DailyResultText", daily.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 50),
                $"Daily \u2022 today's best {dayBest}", 19, Color.White);
        }
        var title = SceneKit.Text(scene, "Title", null, top, new Vector2(0, 128), new Vector2(500, 90), "GAME OVER", 62, Color.White);
        title.shadowColor = new Color(0.1f, 0.05f, 0.3f, 0.55f);

        var card = SceneKit.Element(scene, "ScoreCard", null, top, new Vector2(0, 350), new Vector2(420, 300));
        SceneKit.Panel(card, Theme.Card, 32, shadow: 10);
        // The badge and the label share the same anchor and offset (52 below the card's top), so
        // the ribbon frames the label. The badge is created first to lie behind it; move both
        // together.
        var badge = NewBestBadge(scene, card.transform);
        var label = SceneKit.Text(scene, "LblNewScore", card.transform, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(380, 40), "score", 28, Theme.AccentText);
        var score = SceneKit.Text(scene, "GameOverScore", card.transform, new Vector2(0.5f, 0), new Vector2(0, 148), new Vector2(380, 130), "0", 120, Theme.Ink);
        var bestPill = SceneKit.Element(scene, "BestPill", card.transform, new Vector2(0.5f, 0), new Vector2(0, 246), new Vector2(220, 50));
        SceneKit.Panel(bestPill, Theme.Hex("#EEF0FF"), 25);
        var best = SceneKit.Text(scene, "BestScore", bestPill.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 50), "best 0", 26, Theme.InkSoft);

        var reward = ScreenParts.Reward(scene, "VideoReward", null, top, new Vector2(0, 590), "Watch a video", "+30 stars");

        SceneKit.Button(scene, "Replay", null, top, new Vector2(0, 712), new Vector2(360, 96), "Play again", Theme.Accent, gm.OnTapRePlay, Art.ArtPaths.UiPlay, 34);
        // A list rather than an array, because the number of entries varies with the replay
        // button.
        var row = new List<(string name, string icon, Color face, string caption, Action click)>
        {
            ("HomeButton", Art.ArtPaths.UiHome, Theme.Hex("#5B52D6"), "Home", gm.OnHomeClick),
            ("LeaderboardButton", Art.ArtPaths.UiLeaderboard, Theme.Hex("#5B52D6"), "Ranks", gm.ShowLeaderBoard),
            ("ShareButton", Art.ArtPaths.UiShare, Theme.Hex("#5B52D6"), "Share", gm.TakeScreenShotAndShare),
        };
        // The match just played, when it was recorded.
        if (scene.Host.TryService<LastReplay>() is { } last)
            row.Add(("WatchReplayButton", Art.ArtPaths.UiPlay, Theme.Hex("#5B52D6"), "Watch replay", () => ReplayRequests.Of(scene.Host).Watch(last.Path)));
        for (var i = 0; i < row.Count; i++)
        {
            var (name, icon, face, caption, click) = row[i];
            // Centres the row for any count, 110 units apart: three entries land at -110, 0 and
            // 110, four at -165, -55, 55 and 165.
            ScreenParts.IconWithCaption(scene, name, null, top, new Vector2((i - (row.Count - 1) / 2f) * 110, 838), icon, face, caption, click);
        }

        var confetti = Confetti(scene);

        // Comes after the visible parts, because the component is given references to them.
        var obj = scene.CreateObject("GameOver");
        var screen = obj.AddComponent<GameOver>();
        screen.gameOverScoreText = score;
        screen.bestScoreText = best;
        screen.lblNewScore = label;
        screen.totalStarText = stars;
        screen.NewScoreSound = Resources.LoadClip(Art.ArtPaths.SoundNewBest);
        screen.confettiAnimation = confetti;
        screen.newBestBadge = badge;
        // Starts hidden, so a result without a record shows no ribbon; the idle shine alone would
        // otherwise make it visible.
        badge.gameObject.SetActive(false);
        reward.WireTo(screen);
    }

    /// <summary>
    /// A gold ribbon that pops in behind "New best!" with an overshoot, then keeps a slow shine
    /// pulse, so a record looks like one from across the room.
    /// </summary>
    private static Animator NewBestBadge(Scene scene, Transform card)
    {
        var o = SceneKit.Element(scene, "NewBestBadge", card, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(250, 56));
        var img = SceneKit.Panel(o, Theme.Gold, 28, shadow: 4);
        img.outlineColor = Color.White;
        img.outlineWidth = 3;
        // Both clips write to this element's scale through the closure, so they must not run at
        // the same time.
        var e = o.GetComponent<UIElement>()!;
        var anim = o.AddComponent<Animator>();
        // The time t runs from 0 to 1 over the clip, so the peak comes at 0.6 × 0.55 = 0.33
        // seconds. Both branches give 1.18 there and the second ends at exactly 1, so the scale
        // never jumps.
        anim.On("pop", new AnimationClip("pop", 0.55f, (_, t) =>
        {
            // Up past full size and settling back: 0 → 1.18 → 1.
            e.scale = t < 0.6f ? 1.18f * Mathf.SmoothStep01(t / 0.6f) : 1.18f - 0.18f * Mathf.SmoothStep01((t - 0.6f) / 0.4f);
        }));
        anim.idle = new AnimationClip("shine", 1.4f, (_, t) =>
        {
            // Maps the sine to 0 to 1: w is 0.5 at the start, 1 at a quarter and 0 at three
            // quarters. It ends where it began, so the loop has no seam. The scale stays between 1
            // and 1.04.
            var w = 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2);
            e.scale = 1 + 0.04f * w;
            img.color = Color.Lerp(Theme.Gold, Theme.Hex("#FFE08A"), w);
        }, loop: true);
        return anim;
    }

    /// <summary>A burst of paper from behind the score card, drawn over everything, that flutters down.</summary>
    private static UIParticleBurst Confetti(Scene scene)
    {
        // A small 10 by 10 element that only marks where the burst starts, 300 units down and so
        // within the score card's 200 to 500.
        var o = SceneKit.Element(scene, "Confetti", null, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(10, 10));
        o.GetComponent<UIElement>()!.order = 500;
        var fx = o.AddComponent<UIParticleBurst>();
        fx.burstCount = 170;
        fx.sprite = SceneKit.Sprite(Art.ArtPaths.Confetti);
        return fx;
    }
}
