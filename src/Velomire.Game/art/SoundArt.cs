using Velomire.Engine;

namespace Velomire.Game.Art;

internal static partial class SoundArt
{
    public static readonly IReadOnlyList<string> Paths = [];
    public static AudioClip Make(string path) => new(path, new float[1], 44100);
}
