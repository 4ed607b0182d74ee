/*
 * Assembles the arcade match: camera, controller, playfield, paddle, ball, power-ups, score views,
 * revive view and pause control. Build runs once from top to bottom, and the ArcadeGameManager it
 * creates early is the hub that later steps fill with references. The settings read at the start
 * size the paddle, ball and island, and the controller receives its own Copy result. BuildIsland
 * and BuildBall handle the two pieces that need the most wiring. Order matters, because several
 * steps take objects or components made by earlier ones.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Arcade;
using Velomire.Game.Art;
using Velomire.Game.Config;
using Velomire.Game.Shell;

namespace Velomire.Game.Scenes;

/// <summary>Builds the arcade match scene "ArcadeGame".</summary>
public static class ArcadeGameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var config = scene.Host.Service<GameConfig>();
        var s = ArcadeSettings.Read(config);
        Color.TryParseHtml(s.startColor, out var startColor);

        var cam = SceneKit.Camera(scene, startColor, config.OrthographicSize);
        cam.gameObject.AddComponent<ArcadeCamera>();

        // The controller first: it reads the designs in use before the picture fit and the balls start.
        var gm = scene.CreateObject("ArcadeGameManager").AddComponent<ArcadeGameManager>();
        gm.isPlayerScreen = true;
        // The controller is handed the result of Copy, while this method goes on reading s for the
        // rest of the build.
        gm.settings = s.Copy();

        // Part of the clear, under the picture, so it shows only on the plain background.
        PlayfieldKit.CameraWash(scene);
        gm.BackgroundImage = PlayfieldKit.Backdrop(scene, ArtPaths.Background("BG1")).GetComponent<SpriteRenderer>();
        PlayfieldKit.Walls<ArcadeBoundry>(scene);
        BuildIsland(scene, s, config.OrthographicSize);
        var fallCheck = PlayfieldKit.CatchZone(scene, config.OrthographicSize, s);

        var paddleObj = PlayfieldKit.PaddleObject(scene, ArtPaths.Paddle("paddle-01"), s);
        // This rectangle is in world units, the same numbers as the paddle's settings, unlike the
        // island container's rectangle, which is in screen pixels.
        paddleObj.AddComponent<RectTransform>().sizeDelta = new Vector2(s.paddleWidth, s.paddleHeight);
        gm.paddle = paddleObj.AddComponent<ArcadePaddle>();

        gm.ball = BuildBall(scene, s);
        // Called after the paddle and ball are assigned, so the controller passed in already
        // carries both.
        var powerUps = PowerUpKit.Build(scene, gm);

        var hud = ArcadeHud.Build(scene);
        gm.scoreText = hud.scoreText;
        gm.totalStarText = hud.totalStarText;
        gm.StarViewAnimator = hud.starAnimator;
        gm.StarImage = hud.StarImage;

        // Comes after the playfield and the score views, because it only collects references to
        // objects they returned: the catch zone, the paddle, the bar views and the power-up views.
        var layout = scene.CreateObject("ArcadeGame_position").AddComponent<ArcadeGame_position>();
        layout.FallCheck = fallCheck;
        layout.bottomView = hud.bottomView;
        layout.ScroreView = hud.ScroreView;
        layout.StarView = hud.StarView;
        layout.ManualPowerUpViews = powerUps.manualPowerUpViews;
        layout.Paddle = paddleObj;
        layout.PowerUpView = powerUps.powerUpView;

        gm.reviveView = MatchHud.ReviveView<ArcadeRevive>(scene, out var countdown, out var reviveButton,
            $"Spend {ArcadeGameManager.ReviveCost} stars and play on");
        gm.reviveProgress = countdown;
        // The button comes back through an out parameter, so its handler can be attached only
        // after the revive view is built.
        reviveButton.AddListener(gm.OnTapRevive);
        // P stops the power-up countdown with game time, as the window losing focus does.
        // In the bar, between the score and the star total.
        MatchHud.Pause(scene, hud.StarView.transform, new Vector2(0, 0.5f), new Vector2(-42, 0), 56, Theme.Paper.WithAlpha(0.14f),
            ArcadeGameManager.PausePowerUpCountdown, ArcadeGameManager.ResumePowerUpCountdown);
        gm.sceneAnimator = SceneKit.Transition(scene);
        scene.CreateObject("CommonManager").AddComponent<CommonManagerScript>().isPlayerScreen = true;
    }

    /// <summary>
    /// Builds the island and gives its component both animated halves, the container and the
    /// renderers. The width is used in two units: world units for the drawn island and screen
    /// pixels for the container's rectangle.
    /// </summary>
    private static void BuildIsland(Scene scene, ArcadeSettings s, float orthographicSize)
    {
        var parts = PlayfieldKit.Island(scene, parentName: "ArcadeIsland_container", withContainer: false, s.islandWidth);
        parts.container.AddComponent<ArcadeIsland_container>();
        // The container's rectangle counts screen pixels, as the widening does.
        var pixelsPerUnit = scene.Host.ScreenHeight / (2 * orthographicSize);
        var rect = parts.container.AddComponent<RectTransform>();
        // An orthographic camera shows twice its size in height, which gives the pixels per world
        // unit. With a 960 pixel high screen and a size of 5 that is 96, so a width of 1.6 becomes
        // 153.6 pixels and the height 59.52.
        rect.sizeDelta = new Vector2(s.islandWidth * pixelsPerUnit, 0.62f * pixelsPerUnit);
        var body = parts.gameObject.GetComponent<SpriteRenderer>()!;
        var island = parts.gameObject.AddComponent<ArcadeIsland>();
        island.islandAnimator1 = parts.part1;
        island.islandAnimator2 = parts.part2;
        island.IslandContainer = parts.container;
        // Taken from the rectangle and not from the settings, so the default width is in the same
        // pixels as the container it is compared with.
        island.IslandDefaultWidth = rect.sizeDelta.X;
        island.body = body;
        island.drawnParts = new[] { parts.part1.GetComponent<SpriteRenderer>()!, parts.part2.GetComponent<SpriteRenderer>()! };
    }

    /// <summary>
    /// The ArcadeBall component is added to the template object itself, so the speeds, effects and
    /// sounds set here belong to the template.
    /// </summary>
    private static ArcadeBall BuildBall(Scene scene, ArcadeSettings s)
    {
        var template = PlayfieldKit.BallTemplate(scene, ArtPaths.Ball("ball1_svg"), s.ballDiameter, s.paddleFriction, new Color(1, 0.55f, 0.3f, 1), name: "ArcadeBall");
        var ball = template.AddComponent<ArcadeBall>();
        ball.xVelocity = s.xVelocity;
        ball.yVelocity = s.yVelocity;
        // Looks up the particle system on the template itself, so BallTemplate has to supply one.
        // The coloured effects attached next live on child objects and are separate from it.
        ball.otherExplosion = template.GetComponent<ParticleSystem>();
        ArcadeBallEffects.Attach(scene, template, ball, s.ballDiameter);
        ball.wallSoundClip = Resources.LoadClip(ArtPaths.SoundWall);
        ball.islandSoundClip = Resources.LoadClip(ArtPaths.SoundIsland);
        ball.paddleSoundClip = Resources.LoadClip(ArtPaths.SoundPaddle);
        ball.explosionSoundClip = Resources.LoadClip(ArtPaths.SoundExplosion);
        return ball;
    }
}
