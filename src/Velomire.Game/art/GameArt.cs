using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>
/// Every picture and sound of the game, made by code. <see cref="RegisterAll"/> hands the makers
/// to <see cref="Resources"/>; nothing is drawn until a path is first loaded.
/// </summary>
public static class GameArt
{
    private static readonly Lazy<Dictionary<string, Func<Sprite>>> SpriteTable = new(BuildSprites);
    private static readonly Lazy<Dictionary<string, Func<AudioClip>>> ClipTable = new(BuildClips);

    /// <summary>Catalogue image names of the 32 balls, in store order.</summary>
    public static IReadOnlyList<string> BallImageNames => BallArt.ImageNames;
    public static IReadOnlyList<string> PaddleImageNames => PaddleArt.ImageNames;
    /// <summary>The 25 background pictures; the plain background has no picture.</summary>
    public static IReadOnlyList<string> BackgroundImageNames => BackgroundArt.ImageNames;

    public static IReadOnlyList<string> AllBallPaths { get; } = BallArt.ImageNames.Select(ArtPaths.Ball).ToArray();
    public static IReadOnlyList<string> AllPaddlePaths { get; } = PaddleArt.ImageNames.Select(ArtPaths.Paddle).ToArray();
    public static IReadOnlyList<string> AllBackgroundPaths { get; } = BackgroundArt.ImageNames.Select(ArtPaths.Background).ToArray();
    public static IReadOnlyList<string> AllFieldPaths => FieldArt.Paths;
    public static IReadOnlyList<string> AllIconPaths => IconArt.Paths;
    public static IReadOnlyList<string> AllSpritePaths => SpriteTable.Value.Keys.ToArray();
    public static IReadOnlyList<string> AllSoundPaths => ClipTable.Value.Keys.ToArray();

    /// <summary>The energy designs and the colours their fire and sparks should take.</summary>
    public static IReadOnlyList<EnergyStyle> EnergyStyles => BallArt.EnergyStyles;

    public static EnergyStyle? EnergyStyleOf(string imageName) => BallArt.EnergyStyles.FirstOrDefault(s => s.ImageName == imageName);

    /// <summary>Share of an energy ball's sprite taken by its core; the rest is halo. Size the sprite by diameter / share.</summary>
    public static float EnergyCoreShare => BallArt.EnergyCore;

    /// <summary>World size of a paddle sprite at scale 1 (pixels / 100).</summary>
    public static System.Numerics.Vector2 PaddleWorldSize => new(PaddleArt.Width / 100f, PaddleArt.Height / 100f);

    /// <summary>Hands the makers to <see cref="Resources"/>; with a pack, a picture it holds is read from it instead of drawn.</summary>
    public static void RegisterAll(ArtPack? pack = null) => RegisterAll(Resources.Registry, pack);

    /// <summary>Hands the makers to one host's registry (see <see cref="RegisterAll(ArtPack?)"/>).</summary>
    public static void RegisterAll(ResourceRegistry registry, ArtPack? pack)
    {
        foreach (var (path, maker) in SpriteTable.Value)
            registry.RegisterSprite(path, pack is not null && pack.Contains(path) ? () => pack.Load(path) ?? maker() : maker);
        foreach (var (path, maker) in ClipTable.Value) registry.RegisterClip(path, maker);
    }

    /// <summary>Draws every picture (on all cores) into a pack at <paramref name="path"/>; returns how many.</summary>
    public static int WritePack(string path)
    {
        var paths = SpriteTable.Value.Keys.Order(StringComparer.Ordinal).ToArray();
        var sprites = new Sprite[paths.Length];
        Parallel.For(0, paths.Length, i => sprites[i] = SpriteTable.Value[paths[i]]());
        ArtPack.Write(path, paths.Zip(sprites).ToArray());
        return paths.Length;
    }

    /// <summary>Draws the sprite afresh, bypassing the resource cache (for tools and benchmarks); null for an unknown path.</summary>
    public static Sprite? MakeSprite(string path) => SpriteTable.Value.TryGetValue(path, out var m) ? m() : null;

    public static AudioClip? MakeClip(string path) => ClipTable.Value.TryGetValue(path, out var m) ? m() : null;

    private static Dictionary<string, Func<Sprite>> BuildSprites()
    {
        var t = new Dictionary<string, Func<Sprite>>(StringComparer.Ordinal);
        foreach (var n in BallArt.ImageNames) t[ArtPaths.Ball(n)] = () => BallArt.Make(n);
        foreach (var n in PaddleArt.ImageNames) t[ArtPaths.Paddle(n)] = () => PaddleArt.Make(n);
        foreach (var n in BackgroundArt.ImageNames) t[ArtPaths.Background(n)] = () => BackgroundArt.Make(n);
        foreach (var p in FieldArt.Paths) t[p] = () => FieldArt.Make(p);
        foreach (var p in IconArt.Paths) t[p] = () => IconArt.Make(p);
        return t;
    }

    private static Dictionary<string, Func<AudioClip>> BuildClips()
    {
        var t = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal);
        foreach (var p in SoundArt.Paths) t[p] = () => SoundArt.Make(p);
        return t;
    }
}
