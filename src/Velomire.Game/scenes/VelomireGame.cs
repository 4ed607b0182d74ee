using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Platform.Online;
using Velomire.Game.Screens;
using Velomire.Game.Shell;

namespace Velomire.Game.Scenes;

/// <summary>Puts the game on a host: the eight scene builders, each with the shared overlays.</summary>
public static class VelomireGame
{
    public static void RegisterScenes(GameHost host)
    {
        // Pictures and sounds are made (or read from the host's pack) on first use, so registering them costs nothing.
        GameArt.RegisterAll(host.Resources, host.TryService<ArtPack>());
        Register(host, SceneNames.Game, GameSceneBuilder.Build);
        Register(host, SceneNames.ArcadeGame, ArcadeGameSceneBuilder.Build);
        Register(host, SceneNames.GameOver, GameOverSceneBuilder.Build);
        Register(host, SceneNames.Home, HomeSceneBuilder.Build);
        Register(host, SceneNames.Menu, MenuSceneBuilder.Build);
        Register(host, SceneNames.Settings, SettingsSceneBuilder.Build);
        Register(host, SceneNames.Cart, CartSceneBuilder.Build);
        Register(host, SceneNames.Prize, PrizeSceneBuilder.Build);
        // A quit while progress is unsaved asks first.
        QuitWarning.Guard(host);
    }

    private static void Register(GameHost host, string name, Action<Scene> build) => host.RegisterScene(name, scene =>
    {
        build(scene);
        LeaderboardOverlay.Build(scene);
        OnlineLeaderboardOverlay.Build(scene);
        ReviewDialogView.Build(scene);
        if (scene.Host.TryService<OnlineScores>() is not null) NameDialog.Build(scene);
        NoticeToast.Build(scene);
        if (name == SceneNames.Home) SalvageNotice.Build(scene);
        FocusRing(scene);
    });

    /// <summary>Keyboard and pad focus on every screen; in a match left and right steer the paddle instead.</summary>
    private static void FocusRing(Scene scene)
    {
        var o = SceneKit.FullScreen(scene, "FocusRing", order: 950);
        var nav = o.AddComponent<UIFocusNavigator>();
        nav.sidewaysMovesFocus = scene.name is not (SceneNames.Game or SceneNames.ArcadeGame);
        nav.ringColor = Theme.Gold;
    }
}
