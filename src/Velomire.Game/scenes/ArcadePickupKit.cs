/*
 * Creates the objects an arcade ball or paddle can meet besides the island: the mystery box, the
 * blocker template and the star template. Each method builds one tagged object with its renderer,
 * collider and behaviour component, and returns it inactive, so the caller decides when it or a
 * copy of it appears.
 */
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The mystery box and the templates of the blockers and star pickups.</summary>
public static class ArcadePickupKit
{
    public static GameObject MysteryBox(Scene scene)
    {
        var o = scene.CreateObject("MystryBox", tag: "MystryBox");
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SceneKit.Sprite(ArtPaths.MysteryBox);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(0.62f, 0.62f);
        sr.sortingOrder = 7;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.6f);
        // A trigger reports the ball without deflecting it; the blocker's collider below is solid
        // instead.
        box.isTrigger = true;
        o.AddComponent<MystryBox>();
        var anim = o.AddComponent<Animator>();
        // A slow breathing pulse so the box reads as something to hit.
        anim.idle = new AnimationClip("idle", 1.2f, (go, t) =>
        {
            // The scale is 1.07 at t = 0.25 and 0.93 at t = 0.75, and is back at 1 when t reaches
            // 1, so the loop repeats without a jump.
            var k = 1 + 0.07f * MathF.Sin(t * MathF.PI * 2);
            go.transform.localScale = new Vector3(k, k, 1);
        }, loop: true);
        o.SetActive(false);
        return o;
    }

    public static Blockers BlockerTemplate(Scene scene)
    {
        var o = scene.CreateObject("Blocker", tag: "Blocker");
        o.SetActive(false);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(0.7f, 0.3f);
        sr.sortingOrder = 6;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.7f, 0.3f);
        // A restitution of 1 means the bounce itself takes no speed from the ball.
        box.restitution = 1;
        var fx = o.AddComponent<ParticleSystem>();
        fx.burstCount = 28;
        fx.minSpeed = 1f; fx.maxSpeed = 4.5f;
        fx.minLifetime = 0.2f; fx.maxLifetime = 0.4f;
        fx.startColor = Theme.Gold;
        fx.startColor2 = Theme.Accent;
        fx.endColor = Theme.Accent.WithAlpha(0);
        fx.sortingOrder = 20;
        var blocker = o.AddComponent<Blockers>();
        blocker.spriteRenderer = sr;
        blocker.explosionAnimation = fx;
        blocker.paddleSoundClip = Resources.LoadClip(ArtPaths.SoundPaddle);
        // OfType drops null sprites, so the array can be shorter than the list of paths; index it
        // by its own Length. The renderer gets no sprite here, only the component gets the
        // choices.
        blocker.spriteArray = ArtPaths.Blockers.Select(SceneKit.Sprite).OfType<Sprite>().ToArray();
        return blocker;
    }

    public static StarPowerUp StarTemplate(Scene scene)
    {
        var o = scene.CreateObject("StarPowerUp", tag: "StarPowerUp");
        o.SetActive(false);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SceneKit.Sprite(ArtPaths.Star);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(0.42f, 0.42f);
        sr.sortingOrder = 11;
        var col = o.AddComponent<CircleCollider2D>();
        // The pickup circle is 0.44 across, slightly wider than the 0.42 star that is drawn.
        col.radius = 0.22f;
        col.isTrigger = true;
        return o.AddComponent<StarPowerUp>();
    }
}
