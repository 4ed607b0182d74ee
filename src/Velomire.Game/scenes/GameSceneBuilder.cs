/*
 * Lays out a classic match from the host's GameConfig: camera, field, paddle, ball template, score
 * and revive panel. PlayfieldKit and MatchHud make the objects, and this code adds the classic
 * components and fills in their values. The GameManager comes near the end, because it takes
 * references to the pieces built before it.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Config;
using Velomire.Game.Shell;

namespace Velomire.Game.Scenes;

/// <summary>Builds the classic match scene "Game".</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var config = scene.Host.Service<GameConfig>();
        var s = config.Classic;
        Color.TryParseHtml(s.startColor, out var startColor);

        var camObj = SceneKit.Camera(scene, startColor, config.OrthographicSize).gameObject;
        camObj.AddComponent<Camera_Script>();

        PlayfieldKit.ClassicWash(scene);
        PlayfieldKit.Walls(scene);
        var island = PlayfieldKit.Island(scene, parentName: "Island_Container", withContainer: true, s.islandWidth);
        // The Island component drives the two animated halves that the kit returns, so it needs
        // both references.
        var islandComp = island.gameObject.AddComponent<Island>();
        islandComp.islandAnimator1 = island.part1;
        islandComp.islandAnimator2 = island.part2;
        PlayfieldKit.CatchZone(scene, config.OrthographicSize, s);

        var paddleObj = PlayfieldKit.PaddleObject(scene, ArtPaths.Paddle("paddle-01"), s);
        var paddle = paddleObj.AddComponent<Paddle>();

        var ballTemplate = PlayfieldKit.BallTemplate(scene, ArtPaths.Ball("ball1_svg"), s.ballDiameter, s.paddleFriction, new Color(1, 0.55f, 0.3f, 1));
        var ball = ballTemplate.AddComponent<Ball>();
        ball.xVelocity = s.xVelocity;
        ball.yVelocity = s.yVelocity;
        // Read from the template itself, so the particle system has to be on it before this line.
        ball.explosionAnimation = ballTemplate.GetComponent<ParticleSystem>();
        ball.wallSoundClip = Resources.LoadClip(ArtPaths.SoundWall);
        ball.islandSoundClip = Resources.LoadClip(ArtPaths.SoundIsland);
        ball.paddleSoundClip = Resources.LoadClip(ArtPaths.SoundPaddle);
        ball.explosionSoundClip = Resources.LoadClip(ArtPaths.SoundExplosion);

        var hud = MatchHud.Build(scene);
        // The panel is built with a revive button that does nothing on a click; its action is
        // attached further down, once the GameManager exists.
        var revive = MatchHud.ReviveView(scene, out var reviveBar, out var reviveButton);
        // The classic field has no bar: the pause button sits in the top corner, clear of the island.
        MatchHud.Pause(scene, null, new Vector2(1, 0), new Vector2(-52, 52), 60, Theme.Ink.WithAlpha(0.55f));

        var gmObj = scene.CreateObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.isPlayerScreen = true;
        // The manager is given s.Copy() and not config.Classic itself, which the GameConfig
        // service keeps for the next time this scene is built.
        gm.settings = s.Copy();
        gm.scoreText = hud;
        gm.ball = ballTemplate;
        gm.paddle = paddle;
        gm.reviveView = revive;
        gm.reviveProgress = reviveBar;
        gm.sceneAnimator = SceneKit.Transition(scene);
        reviveButton.AddListener(gm.OnTapRevive);
        scene.CreateObject("CommonManager").AddComponent<CommonManagerScript>().isPlayerScreen = true;
    }
}
