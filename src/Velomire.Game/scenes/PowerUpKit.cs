/*
 * Creates everything the arcade match needs for power-ups and hands each piece to the object that
 * will drive it. Build registers the halo picture, makes the hidden countdown and its manager,
 * then the button row, then the box, blocker and star, and stores the last three on the match
 * controller. The countdown and the row are screen elements tied to world positions, and they go
 * back to the caller in Parts so that it can move them. The box, blocker and star are left
 * inactive, and their pictures come from the shared Art and Halo helpers.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Arcade;
using Velomire.Game.Art;
using Velomire.Game.Config;

namespace Velomire.Game.Scenes;

/// <summary>
/// The arcade scene's power-up pieces: the manager with its countdown display, the two on-demand
/// buttons with their counts, the mystery box and the blocker and star pickup templates. Every
/// field piece sits on a soft dark halo with a light rim, so it reads on pale and dark backgrounds
/// alike, and each has its own outline: a square box, flat bricks, a five-pointed star.
/// </summary>
public static class PowerUpKit
{
    /// <summary>
    /// Each of these sizes feeds both the collider and the picture of its piece, so one change
    /// keeps what is seen and what is hit in step.
    /// </summary>
    public const float BoxSize = 0.62f;
    public static readonly Vector2 BlockerSize = new(0.78f, 0.34f);
    public const float StarSize = 0.5f;

    /// <summary>What the field layout moves: the countdown display and the on-demand button row.</summary>
    public sealed record Parts(PowerUpManager manager, GameObject powerUpView, GameObject manualPowerUpViews,
        UIButton widePaddleButton, UIButton slowBallButton);

    /// <summary>Builds the pieces and wires them into the match controller.</summary>
    public static Parts Build(Scene scene, ArcadeGameManager gm)
    {
        // Has to come before the field pieces: each of them loads the halo by its path while it is
        // being built.
        RegisterHalo();
        var view = CountdownView(scene, out var timerText);
        var manager = scene.CreateObject("PowerUpManager").AddComponent<PowerUpManager>();
        manager.timerObj = view;
        manager.timerText = timerText;

        var row = OnDemandRow(scene, gm, out var wide, out var slow);

        gm.mystryBox = MysteryBox(scene);
        gm.blocker = BlockerTemplate(scene);
        gm.starPowerUp = StarTemplate(scene);

        // A developer aid for looking at the pieces: the list is taken once, as a scene value.
        var forced = scene.Host.TryService<ForcedPowerUpList>()?.Names;
        // With no list, or a blank one, the component is not created at all. Otherwise the value
        // is stored first, so it is already in the scene when the component is added.
        if (!string.IsNullOrWhiteSpace(forced))
        {
            scene.Values[ForcedPowerUps.SceneValue] = forced;
            scene.CreateObject("ForcedPowerUps").AddComponent<ForcedPowerUps>();
        }
        return new Parts(manager, view, row, wide, slow);
    }

    // ---- screen pieces ----

    private static GameObject CountdownView(Scene scene, out UIText timerText)
    {
        // The element's own anchor and offset stay at zero; its place comes from the world
        // position below, through WorldAnchor.
        var view = SceneKit.Element(scene, "PowerUpView", null, Vector2.Zero, Vector2.Zero, new Vector2(116, 50));
        view.GetComponent<UIElement>()!.order = 20;
        view.transform.position = new Vector3(0, -2.6f, 0);
        view.AddComponent<WorldAnchor>();
        var pill = SceneKit.Panel(view, Theme.Ink.WithAlpha(0.82f), 25, shadow: 4);
        pill.outlineColor = Theme.Gold;
        pill.outlineWidth = 3;
        timerText = SceneKit.Text(scene, "PowerUpTimerText", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 50),
            "15s", 30, Color.White);
        timerText.shadowColor = new Color(0, 0, 0, 0.45f);
        // Hidden only after its text exists, so the "15s" above is just the starting content.
        view.SetActive(false);
        return view;
    }

    private static GameObject OnDemandRow(Scene scene, ArcadeGameManager gm, out UIButton wide, out UIButton slow)
    {
        // Wide enough for both buttons: centres at -38 and 38 with a diameter of 62 span 138 of
        // the 150 and leave 14 between them.
        var row = SceneKit.Element(scene, "ManualPowerUpViews", null, Vector2.Zero, Vector2.Zero, new Vector2(150, 76));
        row.GetComponent<UIElement>()!.order = 20;
        row.transform.position = new Vector3(-2f, -4.4f, 0);
        row.AddComponent<WorldAnchor>();
        wide = OnDemandButton(scene, row.transform, "WidePaddlePowerUp", -38, ArtPaths.UiWidePaddle, Theme.Teal, gm.OnWidePaddlePowerUpClick, out var wideCount);
        slow = OnDemandButton(scene, row.transform, "SlowBallPowerUp", 38, ArtPaths.UiSlowBall, Theme.Violet, gm.OnSlowBallPowerUpClick, out var slowCount);
        // The key caps hang below the buttons: the screen edge is close on the left, the count on the top right.
        SceneKit.KeyCap(scene, wide, new Vector2(0.5f, 1), new Vector2(0, 2), "1", Key.Digit1, Key.PadLeftShoulder);
        SceneKit.KeyCap(scene, slow, new Vector2(0.5f, 1), new Vector2(0, 2), "2", Key.Digit2, Key.PadRightShoulder);
        // The counts go straight to the controller, while the buttons themselves return to the
        // caller through the out parameters.
        gm.bigPaddleCount_txt = wideCount;
        gm.slowBallCount_txt = slowCount;
        return row;
    }

    private static UIButton OnDemandButton(Scene scene, Transform row, string name, float x, string icon, Color face, Action onClick, out UIText count)
    {
        var b = SceneKit.IconButton(scene, name, row, new Vector2(0.5f, 0.5f), new Vector2(x, 0), 62, icon, face, onClick);
        // IconButton has already put a UIImage on the object for its face, so this lookup finds
        // one.
        var img = b.gameObject.GetComponent<UIImage>()!;
        img.outlineColor = Color.White;
        img.outlineWidth = 3;
        // Hangs on the button's top right corner, and as the button's child it moves with it. The
        // radius of 15 is half the badge's side, which makes it round.
        var badge = SceneKit.Element(scene, name + " Count", b.transform, new Vector2(1, 0), new Vector2(-6, 8), new Vector2(30, 30));
        var badgeImg = SceneKit.Panel(badge, Theme.Gold, 15);
        badgeImg.outlineColor = Theme.Ink;
        badgeImg.outlineWidth = 2;
        count = SceneKit.Text(scene, name + " CountText", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30),
            "0", 18, Theme.Ink);
        return b;
    }

    // ---- field pieces ----

    private static GameObject MysteryBox(Scene scene)
    {
        var box = scene.CreateObject("MystryBox", tag: "MystryBox");
        // The trigger sits on the parent and the idle clip on the art child, so the bobbing never
        // moves the area that counts as a touch.
        var trigger = box.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(BoxSize, BoxSize);
        trigger.isTrigger = true;
        box.AddComponent<MystryBox>();
        Halo(scene, box.transform, BoxSize * 1.9f);
        var art = Art(scene, box.transform, "MystryBox Art", ArtPaths.MysteryBox, new Vector2(BoxSize, BoxSize), 7);
        // A slow bob and breath so the prize catches the eye.
        art.AddComponent<Animator>().idle = new AnimationClip("idle", 1.6f, (go, t) =>
        {
            // As t runs from 0 to 1 the wave goes 0, 1, 0, -1, 0, so the loop joins without a
            // jump. At t = 0.25 the box is 0.05 up and 6% larger.
            var w = MathF.Sin(t * MathF.PI * 2);
            go.transform.localPosition = new Vector3(0, 0.05f * w, 0);
            go.transform.localScale = new Vector3(1 + 0.06f * w, 1 + 0.06f * w, 1);
        }, loop: true);
        box.SetActive(false);
        return box;
    }

    private static Blockers BlockerTemplate(Scene scene)
    {
        var o = scene.CreateObject("Blocker", tag: "Blocker");
        o.SetActive(false);
        // Unlike the box and the star, this collider is not made a trigger here.
        var col = o.AddComponent<BoxCollider2D>();
        col.size = BlockerSize;
        // One and a half times the blocker, 1.17 by 0.51, so the halo shows around its edges as a
        // flat shape. Order 5 keeps it under the blocker at 7.
        var shadow = Art(scene, o.transform, "Blocker Shadow", HaloPath, BlockerSize * 1.5f, 5);
        shadow.GetComponent<SpriteRenderer>()!.color = new Color(1, 1, 1, 0.9f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = BlockerSize;
        sr.sortingOrder = 7;
        sr.sprite = SceneKit.Sprite(ArtPaths.Blocker1);
        var fx = o.AddComponent<ParticleSystem>();
        // Short enough to finish before the blocker leaves the scene.
        fx.burstCount = 26;
        fx.minSpeed = 1.5f; fx.maxSpeed = 5f;
        // The upper limit follows the removal delay. Keep that delay above the 0.12 minimum, or
        // the range turns upside down.
        fx.minLifetime = 0.12f; fx.maxLifetime = Blockers.RemoveDelay;
        fx.minSize = 0.04f; fx.maxSize = 0.1f;
        fx.startColor = Theme.Gold;
        fx.startColor2 = Theme.Accent;
        fx.endColor = Theme.Accent.WithAlpha(0);
        fx.sortingOrder = 20;
        var b = o.AddComponent<Blockers>();
        b.spriteRenderer = sr;
        b.explosionAnimation = fx;
        b.paddleSoundClip = Resources.LoadClip(ArtPaths.SoundPaddle);
        var looks = new List<Sprite>();
        foreach (var path in new[] { ArtPaths.Blocker1, ArtPaths.Blocker2, ArtPaths.Blocker3, ArtPaths.Blocker4, ArtPaths.Blocker5 })
        {
            // A picture that does not load is skipped and the later ones move up a place, so the
            // array can be shorter than five and an index does not always match the number in the
            // path.
            if (SceneKit.Sprite(path) is { } s) looks.Add(s);
        }
        b.spriteArray = looks.ToArray();
        return b;
    }

    private static StarPowerUp StarTemplate(Scene scene)
    {
        var o = scene.CreateObject("StarPowerUp", tag: "Star");
        o.SetActive(false);
        var trigger = o.AddComponent<CircleCollider2D>();
        // A radius of 0.3 against a picture 0.25 from centre to edge, so the pickup reacts
        // slightly outside the drawn star.
        trigger.radius = StarSize * 0.6f;
        trigger.isTrigger = true;
        var halo = Halo(scene, o.transform, StarSize * 2f);
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.12f;
        trail.startWidth = StarSize * 0.7f;
        trail.startColor = Theme.Gold.WithAlpha(0.8f);
        trail.endColor = Theme.Gold.WithAlpha(0);
        trail.sortingOrder = 7;
        // Starts switched off; the star component gets the trail below and with it the means to
        // turn it on.
        trail.emitting = false;
        var art = Art(scene, o.transform, "StarPowerUp Art", ArtPaths.Star, new Vector2(StarSize, StarSize), 8);
        // A twinkle: a small sway and pulse.
        art.AddComponent<Animator>().idle = new AnimationClip("idle", 1.2f, (go, t) =>
        {
            // Only the art child sways, by 8 each way, and pulses by 8%. The trigger, halo and
            // trail belong to the parent and hold still.
            var w = MathF.Sin(t * MathF.PI * 2);
            go.transform.rotation = 8 * w;
            go.transform.localScale = new Vector3(1 + 0.08f * w, 1 + 0.08f * w, 1);
        }, loop: true);
        var star = o.AddComponent<StarPowerUp>();
        star.halo = halo;
        star.flightTrail = trail;
        return star;
    }

    private static GameObject Art(Scene scene, Transform parent, string name, string path, Vector2 size, int order)
    {
        // The size goes to the renderer and the scale is left alone, so the idle clips can animate
        // the scale around 1.
        var o = scene.CreateObject(name, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SceneKit.Sprite(path);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = size;
        sr.sortingOrder = order;
        return o;
    }

    /// <summary>
    /// Order 6 puts the halo under the art of the box at 7 and of the star at 8.
    /// </summary>
    private static GameObject Halo(Scene scene, Transform parent, float diameter) =>
        Art(scene, parent, parent.gameObject.name + " Halo", HaloPath, new Vector2(diameter, diameter), 6);

    // ---- the halo picture ----

    private const string HaloPath = "Gen/PickupHalo";

    private static void RegisterHalo()
    {
        // The check lets Build run again for a later scene without registering the same picture
        // twice.
        if (!Resources.HasSprite(HaloPath)) Resources.RegisterSprite(HaloPath, MakeHalo);
    }

    /// <summary>A dark soft disc with a thin light rim: contrast under a piece on any background.</summary>
    private static Sprite MakeHalo()
    {
        // Four bytes per pixel, row by row: red, green, blue, alpha. The centre is 63.5, between
        // the two middle pixels, so the disc is symmetrical.
        const int n = 128;
        var px = new byte[n * n * 4];
        var c = (n - 1) / 2f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Distance from the centre, scaled to 1 at the middle of each edge. The corners
                // reach about 1.41, where both shade and rim are 0 and the pixel stays clear.
                var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Dark core fading out, with a bright ring at 0.62 of the radius.
                var shade = r < 1 ? 0.42f * (1 - Mathf.SmoothStep01((r - 0.35f) / 0.65f)) : 0;
                // A narrow peak: 0.75 at exactly 0.62, falling to 0 at 0.57 and 0.67.
                var rim = MathF.Max(0, 1 - MathF.Abs(r - 0.62f) / 0.05f) * 0.75f;
                var a = MathF.Min(1, shade + rim);
                // The rim's share of the opacity sets the brightness, so pure shade is black. The
                // test avoids dividing zero by zero on clear pixels.
                var light = a <= 0 ? 0 : rim / a;
                var i = (y * n + x) * 4;
                var v = (byte)(255 * light);
                // A little extra blue cools the rim, capped to fit a byte. At r = 0.62 the shade
                // is about 0.26 and the rim 0.75, so alpha is full, light is 0.75, and the pixel
                // is 191, 191, 213.
                px[i] = v; px[i + 1] = v; px[i + 2] = (byte)MathF.Min(255, v + 30 * light);
                px[i + 3] = (byte)(255 * a);
            }
        }
        return new Sprite(HaloPath, n, n, px);
    }
}
