/*
 * Builds the particle effects of the arcade ball: a fire, a spark and an explosion for each of
 * four colour pairs. Attach is the entry point; it calls the three factories and stores their
 * results in the ball's fields, so later code reaches an effect through the ball and not by object
 * name. Each factory asks Child for a new object under the template and then fills in the particle
 * settings. Fire runs at a steady rate and carries a trail as well, while sparks and explosions
 * are set up as bursts. Nothing here plays or switches an effect.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Arcade;
using Velomire.Game.Art;

namespace Velomire.Game.Scenes;

/// <summary>The energy designs' fire, sparks and explosions, hung under the ball template.</summary>
public static class ArcadeBallEffects
{
    /// <summary>
    /// The two ends of a design's colour range: particles start at or near hot, and fade out
    /// towards edge.
    /// </summary>
    private sealed record Look(Color hot, Color edge);

    // Designs 1, 2, 3 and 5: embers, ice blue, toxic green, violet.
    private static readonly Look Set1 = new(Theme.Hex("#FFE070"), Theme.Hex("#FF4A10"));
    private static readonly Look Set2 = new(Theme.Hex("#B8F4FF"), Theme.Hex("#2A6BFF"));
    private static readonly Look Set3 = new(Theme.Hex("#D6FF9A"), Theme.Hex("#18B050"));
    private static readonly Look Set5 = new(Theme.Hex("#F4B0FF"), Theme.Hex("#8A2AFF"));

    /// <summary>
    /// The diameter goes to the fires alone, because flames must cover the ball; sparks and
    /// explosions keep fixed sizes whatever the ball measures. The ball must already exist, since
    /// its fields are written here.
    /// </summary>
    public static void Attach(Scene scene, GameObject template, ArcadeBall ball, float diameter)
    {
        ball.engergyBall1Fire = Fire(scene, template, "Fire1", Set1, diameter);
        ball.engergyBall2Fire = Fire(scene, template, "Fire2", Set2, diameter);
        ball.engergyBall3Fire = Fire(scene, template, "Fire3", Set3, diameter);
        ball.engergyBall5Fire = Fire(scene, template, "Fire5", Set5, diameter);
        ball.engergyBall1Spark = Spark(scene, template, "Spark1", Set1);
        ball.engergyBall2Spark = Spark(scene, template, "Spark2", Set2);
        ball.engergyBall3Spark = Spark(scene, template, "Spark3", Set3);
        ball.engergyBall5Spark = Spark(scene, template, "Spark5", Set5);
        ball.engergyBall1Explosion = Explosion(scene, template, "Explosion1", Set1);
        ball.engergyBall2Explosion = Explosion(scene, template, "Explosion2", Set2);
        ball.engergyBall3Explosion = Explosion(scene, template, "Explosion3", Set3);
        ball.engergyBall5Explosion = Explosion(scene, template, "Explosion5", Set5);
    }

    private static ParticleSystem Child(Scene scene, GameObject template, string name)
    {
        // Parented to the template with a zero offset, so the effect sits on the ball's centre and
        // moves with it.
        var o = scene.CreateObject(name, template.transform);
        o.transform.localPosition = Vector3.Zero;
        return o.AddComponent<ParticleSystem>();
    }

    /// <summary>
    /// Flames left behind the ball as it moves: the body a strip of flame stamps along its path (a
    /// few quads a ball), with a thin scatter of embers rising from it for the flicker.
    /// </summary>
    private static ParticleSystem Fire(Scene scene, GameObject template, string name, Look look, float diameter)
    {
        var fx = Child(scene, template, name);
        fx.sprite = SceneKit.Sprite(ArtPaths.Fire);
        fx.rateOverTime = 12;
        // Emission radius, particle size and the trail's widths are shares of the diameter, so the
        // flame keeps its proportions. With a diameter of 0.36 the radius is 0.108 and the
        // particles measure 0.162 to 0.306.
        fx.emitRadius = diameter * 0.3f;
        fx.minSpeed = 0.3f; fx.maxSpeed = 1.2f;
        fx.minLifetime = 0.12f; fx.maxLifetime = 0.28f;
        fx.minSize = diameter * 0.45f; fx.maxSize = diameter * 0.85f;
        fx.startColor = look.hot;
        fx.startColor2 = Color.Lerp(look.hot, look.edge, 0.5f);
        // Fading to the edge colour at zero alpha, not to a neutral transparent, keeps the hue
        // while the ember disappears.
        fx.endColor = look.edge.WithAlpha(0);
        fx.gravity = new Vector2(0, 1.2f);
        fx.sortingOrder = 9;
        // Drawn only while its object is on: the chosen design's fire alone.
        var body = fx.gameObject.AddComponent<TrailRenderer>();
        body.sprite = SceneKit.Sprite(ArtPaths.FireStrip);
        body.time = 0.18f;
        body.startWidth = diameter * 1.3f;
        body.endWidth = diameter * 0.45f;
        body.stretch = 1.3f;
        body.spacing = 0.6f;
        // Must stay well under breakDistance, or ordinary steps would count as jumps. With a
        // diameter of 0.36 the two are 0.09 and 1.44.
        body.minVertexDistance = diameter * 0.25f;
        // A ball put elsewhere (a new round's serve) draws no flame across the field.
        body.breakDistance = diameter * 4;
        body.startColor = Color.Lerp(look.hot, look.edge, 0.6f);
        body.endColor = look.edge.WithAlpha(0);
        body.sortingOrder = 9;
        return fx;
    }

    private static ParticleSystem Spark(Scene scene, GameObject template, string name, Look look)
    {
        var fx = Child(scene, template, name);
        fx.sprite = SceneKit.Sprite(ArtPaths.Spark);
        fx.burstCount = 14;
        fx.minSpeed = 2f; fx.maxSpeed = 5.5f;
        fx.minLifetime = 0.12f; fx.maxLifetime = 0.3f;
        fx.minSize = 0.03f; fx.maxSize = 0.08f;
        // Sparks run from white to the hot colour, one step brighter than the explosion's hot to
        // edge, so the two stay distinct in the same design.
        fx.startColor = Color.White;
        fx.startColor2 = look.hot;
        fx.endColor = look.edge.WithAlpha(0);
        fx.drag = 3f;
        // One above the explosion's 20, and both well above the fire's 9, which fixes how the
        // three effects stack when they overlap.
        fx.sortingOrder = 21;
        return fx;
    }

    private static ParticleSystem Explosion(Scene scene, GameObject template, string name, Look look)
    {
        var fx = Child(scene, template, name);
        fx.sprite = SceneKit.Sprite(ArtPaths.Glow);
        fx.burstCount = 48;
        fx.minSpeed = 1.5f; fx.maxSpeed = 7f;
        fx.minLifetime = 0.25f; fx.maxLifetime = 0.48f;
        fx.minSize = 0.05f; fx.maxSize = 0.16f;
        fx.startColor = look.hot;
        fx.startColor2 = look.edge;
        fx.endColor = look.edge.WithAlpha(0);
        fx.sortingOrder = 20;
        return fx;
    }
}
