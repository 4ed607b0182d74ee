using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Config;

namespace Velomire.Game.Scenes;

/// <summary>The furniture both matches share: walls, island, catch zone, paddle and ball template.</summary>
public static class PlayfieldKit
{
    public const float WallThickness = 1f;

    /// <summary>A picture behind the field, fitted to the view; a null path leaves the camera colour alone.</summary>
    public static GameObject Backdrop(Scene scene, string? spritePath)
    {
        var sprite = spritePath is null ? null : SceneKit.Sprite(spritePath);
        return Backdrop(scene, sprite, sprite is null ? new Vector2(540, 960) : new Vector2(sprite.width, sprite.height));
    }

    public static GameObject Backdrop(Scene scene, Sprite? sprite, Vector2 aspect, int order = -100)
    {
        var o = scene.CreateObject("Backdrop");
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.drawMode = SpriteDrawMode.Sliced;
        // The fit multiplies the view by 100, so one scale unit is one pixel.
        sr.size = new Vector2(0.01f, 0.01f);
        sr.sortingOrder = order;
        o.transform.localScale = new Vector3(aspect.X, aspect.Y, 1);
        o.AddComponent<FitToScreenManager>();
        return o;
    }

    private static readonly Color WashTop = new(1, 1, 1, 0.45f), WashBottom = new(0.12f, 0.13f, 0.3f, 0.16f);

    /// <summary>
    /// A soft light-to-shade wash over the drifting background colour, so the field has depth: the
    /// classic field's picture fitted to the view.
    /// </summary>
    /// <remarks>It takes the screen's own shape, so the fit covers the whole view on any screen.</remarks>
    public static GameObject ClassicWash(Scene scene, int order = -100) =>
        Backdrop(scene, SceneKit.Gradient(WashTop, WashBottom), new Vector2(scene.Host.ScreenWidth, scene.Host.ScreenHeight), order);

    /// <summary>
    /// The same wash drawn with the camera's clear, for a field whose fitted picture is its own: a busy
    /// arcade field then pays no extra full-screen pass for it.
    /// </summary>
    public static void CameraWash(Scene scene)
    {
        var cam = scene.MainCamera ?? scene.FindComponent<Camera>();
        if (cam is not null) cam.backgroundWash = (WashTop, WashBottom);
    }

    public static void Walls(Scene scene) => Walls<Boundry>(scene);

    /// <summary>The three walls, each with the given placement component.</summary>
    public static void Walls<TWall>(Scene scene) where TWall : Component, new()
    {
        // Long enough to overlap at the corners on any screen shape, so no ball slips out between them.
        var corner = Corner(scene);
        var side = MathF.Max(30, 2 * (corner.Y + WallThickness) + 2);
        var top = MathF.Max(30, 2 * (corner.X + WallThickness) + 2);
        Wall<TWall>(scene, "LeftBoundry", new Vector2(WallThickness, side));
        Wall<TWall>(scene, "RightBoundry", new Vector2(WallThickness, side));
        Wall<TWall>(scene, "TopBoundry", new Vector2(top, WallThickness));
    }

    /// <summary>The screen's top-right corner in world units, from the scene's camera while it is being built.</summary>
    private static Vector2 Corner(Scene scene) =>
        (scene.MainCamera ?? scene.FindComponent<Camera>())?.ScreenBounds ?? new Vector2(15, 15);

    private static void Wall<TWall>(Scene scene, string tag, Vector2 size) where TWall : Component, new()
    {
        var o = scene.CreateObject(tag, tag: tag);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = size;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        o.AddComponent<TWall>();
    }

    public sealed record IslandParts(GameObject gameObject, Animator part1, Animator part2, GameObject container);

    /// <summary>The island holder near the top with the island and its two animated parts inside.</summary>
    /// <summary>The collider's share of the drawn island: its round ends sit inside the picture.</summary>
    public const float IslandColliderShare = 0.94f;

    public static IslandParts Island(Scene scene, string parentName, bool withContainer, float w)
    {
        var container = scene.CreateObject(parentName);
        if (withContainer) container.AddComponent<Island_Container>();
        var island = scene.CreateObject("Island", container.transform, tag: "Island");
        // The body carries the island's size; it is drawn as its two animated parts,
        // the grassy top over the rocky underside, in the proportions of the island's art.
        var k = w / 1.8f;
        var col = island.AddComponent<CapsuleCollider2D>();
        col.size = new Vector2(w * IslandColliderShare, 0.42f * w / 1.6f);
        var body = island.AddComponent<SpriteRenderer>();
        body.drawMode = SpriteDrawMode.Sliced;
        body.size = new Vector2(w, 0.56f * k);
        var a2 = Part(scene, island.transform, "IslandBottom", ArtPaths.IslandBottom, new Vector3(0, -0.10f * k, 0), new Vector2(w, 0.36f * k), 4, bounce: -0.10f);
        var a1 = Part(scene, island.transform, "IslandTop", ArtPaths.IslandTop, new Vector3(0, 0.14f * k, 0), new Vector2(w, 0.28f * k), 6, bounce: 0.16f);
        return new IslandParts(island, a1, a2, container);
    }

    private static Animator Part(Scene scene, Transform parent, string name, string path, Vector3 at, Vector2 size, int order, float bounce)
    {
        var o = scene.CreateObject(name, parent);
        o.transform.localPosition = at;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SceneKit.Sprite(path);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = size;
        sr.sortingOrder = order;
        var anim = o.AddComponent<Animator>();
        var rest = at;
        // A quick squash and rebound when struck.
        anim.On("animate", new AnimationClip("animate", 0.35f, (go, t) =>
        {
            var k = MathF.Sin(t * MathF.PI) * (1 - t);
            go.transform.localScale = new Vector3(1 + 0.25f * k, 1 - 0.2f * k, 1);
            go.transform.localPosition = new Vector3(rest.X, rest.Y + bounce * k * 0.5f, rest.Z);
        }));
        // A gentle idle bob so the island feels alive.
        anim.idle = new AnimationClip("idle", 3f, (go, t) =>
        {
            go.transform.localPosition = new Vector3(rest.X, rest.Y + MathF.Sin(t * MathF.PI * 2) * 0.02f, rest.Z);
        }, loop: true);
        return anim;
    }

    public static GameObject CatchZone(Scene scene, float orthographicSize, MatchSettings s)
    {
        var o = scene.CreateObject("FallCheck", tag: "FallCheck");
        o.transform.position = new Vector3(0, -orthographicSize - s.catchZoneBelow, 0);
        var box = o.AddComponent<BoxCollider2D>();
        // Wider than the screen, however wide the screen is: a ball falling at a corner is still caught.
        box.size = new Vector2(MathF.Max(40, 2 * Corner(scene).X + 4), 1f);
        return o;
    }

    /// <summary>The paddle: a kinematic body whose crowned face and friction let the player aim.</summary>
    public static GameObject PaddleObject(Scene scene, string spritePath, MatchSettings s)
    {
        float width = s.paddleWidth, height = s.paddleHeight;
        var o = scene.CreateObject("Paddle", tag: "Paddle");
        o.transform.position = new Vector3(0, s.paddleY, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var col = o.AddComponent<CapsuleCollider2D>();
        col.size = new Vector2(width, height);
        col.crown = s.paddleCrown;
        col.friction = s.paddleFriction;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SceneKit.Sprite(spritePath);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(width, height);
        sr.sortingOrder = 8;
        return o;
    }

    /// <summary>
    /// The inactive ball template: a bouncy bullet body, a trail and an explosion effect. The ball
    /// has the paddle's friction, so the two grip by that much (a contact mixes the two frictions:
    /// the frictionless walls stay frictionless).
    /// </summary>
    public static GameObject BallTemplate(Scene scene, string spritePath, float diameter, float friction, Color glow, string name = "Ball")
    {
        var o = scene.CreateObject(name, tag: "Ball");
        o.SetActive(false);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SceneKit.Sprite(spritePath);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(diameter, diameter);
        sr.sortingOrder = 10;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.isBullet = true;
        rb.mass = 1;
        var col = o.AddComponent<CircleCollider2D>();
        col.radius = diameter / 2;
        col.restitution = 1;
        col.friction = friction;
        // Balls pass through each other; only the field shapes their path.
        col.collisionGroup = -1;
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.18f;
        trail.startWidth = diameter * 0.8f;
        trail.startColor = glow.WithAlpha(0.45f);
        trail.endColor = glow.WithAlpha(0);
        var fx = o.AddComponent<ParticleSystem>();
        fx.burstCount = 36;
        fx.minSpeed = 1.5f; fx.maxSpeed = 6f;
        fx.minLifetime = 0.25f; fx.maxLifetime = 0.48f;
        fx.minSize = 0.04f; fx.maxSize = 0.12f;
        fx.startColor = new Color(1, 0.95f, 0.6f, 1);
        fx.startColor2 = glow;
        fx.endColor = glow.WithAlpha(0);
        fx.sortingOrder = 20;
        return o;
    }
}
