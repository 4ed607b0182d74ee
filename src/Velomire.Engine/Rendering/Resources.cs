namespace Velomire.Engine;

/// <summary>Sprites and sound clips looked up by resource path ("Ball/ball1_svg"). Art registers makers; a picture is made once, on first use.</summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<Sprite>> SpriteMakers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AudioClip>> ClipMakers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static void RegisterSprite(string path, Func<Sprite> maker)
    {
        lock (Gate) SpriteMakers[path] = maker;
    }

    public static void RegisterClip(string path, Func<AudioClip> maker)
    {
        lock (Gate) ClipMakers[path] = maker;
    }

    public static bool HasSprite(string path) { lock (Gate) return SpriteMakers.ContainsKey(path); }

    /// <summary>The sprite at the path, or null when nothing is registered there.</summary>
    public static Sprite? LoadSprite(string path)
    {
        Func<Sprite>? maker;
        lock (Gate)
        {
            if (Sprites.TryGetValue(path, out var s)) return s;
            if (!SpriteMakers.TryGetValue(path, out maker)) return null;
        }
        var made = maker();
        lock (Gate)
        {
            if (Sprites.TryGetValue(path, out var raced)) return raced;
            Sprites[path] = made;
        }
        return made;
    }

    public static AudioClip? LoadClip(string path)
    {
        Func<AudioClip>? maker;
        lock (Gate)
        {
            if (Clips.TryGetValue(path, out var c)) return c;
            if (!ClipMakers.TryGetValue(path, out maker)) return null;
        }
        var made = maker();
        lock (Gate)
        {
            if (Clips.TryGetValue(path, out var raced)) return raced;
            Clips[path] = made;
        }
        return made;
    }
}
