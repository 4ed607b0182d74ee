using Velomire.Engine;

namespace Velomire.Game;

/// <summary>Puts the game on a host: services and the eight scene builders.</summary>
public static class VelomireGame
{
    public static void RegisterScenes(GameHost host)
    {
        host.RegisterScene(SceneNames.Game, GameSceneBuilder.Build);
        host.RegisterScene(SceneNames.ArcadeGame, ArcadeGameSceneBuilder.Build);
        host.RegisterScene(SceneNames.GameOver, PlaceholderScreens.GameOver);
        host.RegisterScene(SceneNames.Home, PlaceholderScreens.Home);
    }
}
