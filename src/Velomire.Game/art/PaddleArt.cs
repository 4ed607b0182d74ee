using Velomire.Engine;

namespace Velomire.Game.Art;

internal static partial class PaddleArt
{
    public const int Width = 200, Height = 40;
    public static readonly IReadOnlyList<string> ImageNames = [];
    public static Sprite Make(string imageName) => new Canvas(Width, Height).ToSprite(imageName);
}
