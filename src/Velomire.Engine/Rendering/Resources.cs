namespace Velomire.Engine;

/// <summary>Sprites and sound clips looked up by resource path ("Ball/ball1_svg"), in the registry of the host running the code.</summary>
public static class Resources
{
    // Host-less code (art tools, art tests) gets a registry of its own flow of execution.
    private static readonly HostOrFlow<ResourceRegistry> Current = new(static h => h.Resources);

    public static ResourceRegistry Registry => Current.Value;

    public static void RegisterSprite(string path, Func<Sprite> maker) => Registry.RegisterSprite(path, maker);
    public static void RegisterClip(string path, Func<AudioClip> maker) => Registry.RegisterClip(path, maker);
    public static bool HasSprite(string path) => Registry.HasSprite(path);

    /// <summary>The sprite at the path, or null when nothing is registered there.</summary>
    public static Sprite? LoadSprite(string path) => Registry.LoadSprite(path);

    public static AudioClip? LoadClip(string path) => Registry.LoadClip(path);
}
