/*
 * Holds the scene names as compile-time constants, so SceneNavigator can match them as switch
 * patterns; a scene added here must also be entered in All by hand.
 */
namespace Velomire.Game.Shell;

/// <summary>The eight scenes of the game.</summary>
public static class SceneNames
{
    public const string Home = "Home";
    public const string Game = "Game";
    public const string ArcadeGame = "ArcadeGame";
    public const string GameOver = "GameOver";
    public const string Menu = "Menu";
    public const string Settings = "Settings";
    public const string Cart = "Cart";
    public const string Prize = "Prize";

    public static readonly string[] All = { Home, Game, ArcadeGame, GameOver, Menu, Settings, Cart, Prize };
}
