/*
 * Keeps two pairs of maps, makers and made objects, all guarded by one lock. Sprites and clips
 * take different paths: LoadSprite stores and returns a deferred wrapper without running the
 * maker, while LoadClip runs the maker during the call. Registration has to come before loading,
 * as a path with no maker yields null.
 */
namespace Velomire.Engine;

/// <summary>One host's sprites and sound clips by resource path: art registers makers; a picture is made once, on first use.</summary>
public sealed class ResourceRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Func<Sprite>> _spriteMakers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip>> _clipMakers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public void RegisterSprite(string path, Func<Sprite> maker)
    {
        // Replaces an earlier maker for the path, but a sprite already loaded from it stays cached
        // and is still returned.
        lock (_gate) _spriteMakers[path] = maker;
    }

    public void RegisterClip(string path, Func<AudioClip> maker)
    {
        lock (_gate) _clipMakers[path] = maker;
    }

    public bool HasSprite(string path) { lock (_gate) return _spriteMakers.ContainsKey(path); }

    public Sprite? LoadSprite(string path)
    {
        lock (_gate)
        {
            if (_sprites.TryGetValue(path, out var s)) return s;
            if (!_spriteMakers.TryGetValue(path, out var maker)) return null;
            // Cheap enough to do under the lock: the maker runs only when the wrapper's size or
            // pixels are first read.
            var deferred = Sprite.Deferred(path, maker);
            _sprites[path] = deferred;
            return deferred;
        }
    }

    public AudioClip? LoadClip(string path) => Load(path, _clipMakers, _clips);

    private T? Load<T>(string path, Dictionary<string, Func<T>> makers, Dictionary<string, T> made) where T : class
    {
        Func<T>? maker;
        lock (_gate)
        {
            if (made.TryGetValue(path, out var s)) return s;
            if (!makers.TryGetValue(path, out maker)) return null;
        }
        // Made outside the lock: pictures may be made on several cores at once.
        var fresh = maker();
        lock (_gate)
        {
            // Two threads can both run the maker for one path; the first to store wins and the
            // later one drops its own result, so both callers share one instance.
            if (made.TryGetValue(path, out var raced)) return raced;
            made[path] = fresh;
        }
        return fresh;
    }
}
