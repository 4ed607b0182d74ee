/*
 * Names the interface icons by resource path, all under the "UI/" prefix. The values are
 * compile-time constants, copied into any assembly that uses them, so after changing a path the
 * dependent assemblies must be rebuilt too.
 */
namespace Velomire.Game;

/// <summary>Resource paths of the interface icons.</summary>
public static class Icons
{
    public const string Play = "UI/Play";
    public const string Arcade = "UI/Arcade";
    public const string Menu = "UI/Menu";
    public const string Settings = "UI/Settings";
    public const string Store = "UI/Store";
    public const string Wheel = "UI/Wheel";
    public const string Leaderboard = "UI/Leaderboard";
    public const string Share = "UI/Share";
    public const string Sound = "UI/Sound";
    public const string Haptic = "UI/Haptic";
    public const string Back = "UI/Back";
    public const string Home = "UI/Home";
    public const string Close = "UI/Close";
    public const string Lock = "UI/Lock";
    public const string Star = "UI/Star";
    public const string Video = "UI/Video";
    public const string Check = "UI/Check";
    public const string Web = "UI/Web";
}
