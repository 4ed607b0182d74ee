namespace Velomire.Engine;

/// <summary>Sprites and sound clips looked up by resource path ("Ball/ball1_svg"), in the registry of the host running the code.</summary>
public static class Resources
{
    // Host-less code (art tools, art tests) gets a registry of its own flow of execution.
    private static readonly AsyncLocal<ResourceRegistry?> Ambient = new();

    public static ResourceRegistry Registry
    {
        get
        {
            if (GameHost.Current is { } host) return host.Resources;
            var own = Ambient.Value;
            if (own is null) Ambient.Value = own = new ResourceRegistry();
            return own;
        }
    }

    public static void RegisterSprite(string path, Func<Sprite> maker) => Registry.RegisterSprite(path, maker);
    public static void RegisterClip(string path, Func<AudioClip> maker) => Registry.RegisterClip(path, maker);
    public static bool HasSprite(string path) => Registry.HasSprite(path);

    /// <summary>The sprite at the path, or null when nothing is registered there.</summary>
    public static Sprite? LoadSprite(string path) => Registry.LoadSprite(path);

    public static AudioClip? LoadClip(string path) => Registry.LoadClip(path);
}
