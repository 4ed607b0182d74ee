using Velomire.Engine;

namespace Velomire.Game.Art;

internal static partial class IconArt
{
    public static readonly IReadOnlyList<string> Paths = [];
    public static Sprite Make(string path) => new Canvas(8, 8).ToSprite(path);
}
