using System.Collections.Concurrent;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// A picture's pixels made ready for upload (edges bled, visible part found) on a spare core, so the
/// first frame that shows it only uploads. Each is taken once; one never asked for costs its copy.
/// </summary>
public static class PreparedTextures
{
    private static readonly ConcurrentDictionary<int, (byte[] Pixels, (int X, int Y, int Width, int Height) Visible)> Ready = new();

    public static void Prepare(Sprite sprite)
    {
        if (Ready.ContainsKey(sprite.Id)) return;
        Ready.TryAdd(sprite.Id, Make(sprite));
    }

    /// <summary>The prepared pixels, or made now when no core got to them first.</summary>
    public static (byte[] Pixels, (int X, int Y, int Width, int Height) Visible) Take(Sprite sprite) =>
        Ready.TryRemove(sprite.Id, out var ready) ? ready : Make(sprite);

    private static (byte[] Pixels, (int X, int Y, int Width, int Height) Visible) Make(Sprite sprite) =>
        (TexturePixels.BleedEdges(sprite.Pixels, sprite.width, sprite.height),
         TexturePixels.VisibleBounds(sprite.Pixels, sprite.width, sprite.height, margin: 1));
}
