/*
 * Checks the game's pictures as a set: each catalogue name and path constant leads to a resource,
 * designs in a category differ visibly, and sizes and opacity are as expected. The constructor
 * registers the art before each test, after which sprites are fetched by path through Resources.
 * The catalogue tests compare the art code's path lists with names held in this class, and the
 * category theories then take their paths from those lists.
 */
using System.Reflection;
using System.Security.Cryptography;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Tests.Art;

public class ArtCatalogueTests
{
    // The store's image names, written out here rather than read from the art code.
    private static readonly string[] CatalogueBalls =
    [
        "ball1_svg", "energyBall6_svg", "ball2_svg", "ball3_svg", "ball4_svg", "ball5_svg", "ball6_svg", "ball7_svg", "ball8_svg",
        "ball9_svg", "ball10_svg", "ball11_svg", "ball12_svg", "ball13_svg", "ball14_svg", "ball15_svg", "ball16_svg", "ball17_svg",
        "ball18_svg", "ball19_svg", "ball20_svg", "ball21_svg", "ball22_svg", "ball23_svg", "ball24_svg", "ball25_svg", "ball26_svg",
        "energyBall1_svg", "energyBall2_svg", "energyBall3_svg", "energyBall4_svg", "energyBall5_svg",
    ];

    /// <summary>
    /// Paddle numbers are padded to two digits, from paddle-01 to paddle-19, while backgrounds are
    /// not: BG1 to BG25.
    /// </summary>
    private static readonly string[] CataloguePaddles = Enumerable.Range(1, 19).Select(i => $"paddle-{i:00}").ToArray();
    private static readonly string[] CatalogueBackgrounds = Enumerable.Range(1, 25).Select(i => $"BG{i}").ToArray();

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs many times in one process and
    /// registering again must do no harm.
    /// </summary>
    public ArtCatalogueTests() => GameArt.RegisterAll();

    [Fact]
    public void Every_catalogue_design_has_a_sprite_at_its_resource_path()
    {
        // Gathers all the missing paths first, so that a failure lists them together.
        var missing = CatalogueBalls.Select(n => "Ball/" + n)
            .Concat(CataloguePaddles.Select(n => "Paddle/" + n))
            .Concat(CatalogueBackgrounds.Select(n => "Background/" + n))
            .Where(p => Resources.LoadSprite(p) is null)
            .ToList();
        Assert.Empty(missing);
        // Sequences are compared, so the order counts as well as the names: energyBall6_svg has to
        // stay second.
        Assert.Equal(CatalogueBalls.Select(n => "Ball/" + n), GameArt.AllBallPaths);
        Assert.Equal(CataloguePaddles.Select(n => "Paddle/" + n), GameArt.AllPaddlePaths);
        Assert.Equal(CatalogueBackgrounds.Select(n => "Background/" + n), GameArt.AllBackgroundPaths);
    }

    [Fact]
    public void Every_path_constant_is_registered()
    {
        // Takes the string constants by reflection, so a new one is covered without a change here.
        // Values ending in a slash are folder prefixes with no picture of their own.
        var constants = typeof(ArtPaths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(v => !v.EndsWith('/'))
            .ToList();
        // Without this the test would pass on an empty list if the filter stopped matching.
        Assert.NotEmpty(constants);
        // The prefix decides which loader is asked: paths under Sound/ must give a clip, the
        // others a sprite.
        var unregistered = constants.Where(p => p.StartsWith("Sound/") ? Resources.LoadClip(p) is null : Resources.LoadSprite(p) is null).ToList();
        Assert.Empty(unregistered);
    }

    public static TheoryData<string> Categories => new() { "balls", "paddles", "backgrounds", "blockers" };

    /// <summary>
    /// Blockers are the default arm, so a new category needs an arm of its own or its tests will
    /// look at the blockers.
    /// </summary>
    private static IReadOnlyList<string> PathsOf(string category) => category switch
    {
        "balls" => GameArt.AllBallPaths,
        "paddles" => GameArt.AllPaddlePaths,
        "backgrounds" => GameArt.AllBackgroundPaths,
        _ => ArtPaths.Blockers,
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Designs_within_a_category_all_differ(string category)
    {
        // The pictures are made, and the pairs compared, on every core.
        var sprites = PathsOf(category).AsParallel().AsOrdered().Select(p => Resources.LoadSprite(p)!).ToList();
        // AsOrdered keeps the sprites in path order, though only the number of distinct hashes
        // counts here.
        var hashes = sprites.AsParallel().AsOrdered().Select(s => Convert.ToHexString(SHA256.HashData(s.Pixels))).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        // Not merely different bytes: no two designs may be near copies.
        var pairs = (from i in Enumerable.Range(0, sprites.Count) from j in Enumerable.Range(i + 1, sprites.Count - i - 1) select (i, j)).ToList();
        // Each pair is compared once, with i below j: the 32 balls make 32 * 31 / 2 = 496 pairs.
        // An average difference of 3 or less counts as a near copy.
        var near = pairs.AsParallel().Select(p => (p.i, p.j, diff: ArtProbe.MeanAbsDifference(sprites[p.i], sprites[p.j]))).Where(d => d.diff <= 3).ToList();
        Assert.True(near.Count == 0, string.Join("; ", near.Select(d => $"{sprites[d.i].name} and {sprites[d.j].name} differ by only {d.diff:F2} per channel")));
    }

    [Theory]
    [InlineData("balls", 96, 96)]
    [InlineData("paddles", 200, 40)]
    [InlineData("backgrounds", 540, 960)]
    [InlineData("blockers", 96, 40)]
    public void Sprites_have_the_expected_size_and_visible_pixels(string category, int width, int height)
    {
        foreach (var path in PathsOf(category))
        {
            var s = Resources.LoadSprite(path)!;
            Assert.Equal((width, height), (s.width, s.height));
            // At 100 pixels to the unit a paddle picture of 200 by 40 is 2 by 0.4 units in the
            // scene, so a change of this number would change sizes in play.
            Assert.Equal(100f, s.pixelsPerUnit);
            var opaque = ArtProbe.CoverageShare(s);
            // A low bar, because balls and the like leave part of their picture clear; it catches
            // a drawing that came out empty or nearly so.
            Assert.True(opaque > 0.3f, $"{path} covers only {opaque:P0}");
        }
    }

    [Fact]
    public void Balls_are_round_and_backgrounds_opaque()
    {
        foreach (var path in GameArt.AllBallPaths)
        {
            var s = Resources.LoadSprite(path)!;
            // A solid centre with an almost clear corner stands for roundness; up to 39 of 255 is
            // let through at the corner.
            Assert.Equal(255, ArtProbe.Alpha(s, s.width / 2, s.height / 2));
            Assert.True(ArtProbe.Alpha(s, 0, 0) < 40, $"{path} has a filled corner");
        }
        foreach (var path in GameArt.AllBackgroundPaths)
            Assert.Equal(1f, ArtProbe.CoverageShare(Resources.LoadSprite(path)!));
        // The island's three pictures must be equally wide; their heights are left open.
        var island = Resources.LoadSprite(ArtPaths.Island)!;
        Assert.Equal(island.width, Resources.LoadSprite(ArtPaths.IslandTop)!.width);
        Assert.Equal(island.width, Resources.LoadSprite(ArtPaths.IslandBottom)!.width);
    }

    [Fact]
    public void Energy_styles_cover_exactly_the_six_energy_designs()
    {
        // Both sides are sorted, so the order of EnergyStyles is free, but a missing, extra or
        // repeated name fails.
        var names = GameArt.EnergyStyles.Select(s => s.ImageName).OrderBy(n => n).ToArray();
        Assert.Equal(CatalogueBalls.Where(n => n.StartsWith("energyBall")).OrderBy(n => n), names);
        // An ordinary ball has no energy style, and asking for one gives null rather than an
        // exception.
        Assert.Null(GameArt.EnergyStyleOf("ball1_svg"));
        Assert.NotNull(GameArt.EnergyStyleOf("energyBall4_svg"));
    }

    [Fact]
    public void Sprites_are_drawn_only_when_first_loaded_and_then_kept()
    {
        var a = Resources.LoadSprite(GameArt.AllPaddlePaths[3]);
        var b = Resources.LoadSprite(GameArt.AllPaddlePaths[3]);
        Assert.Same(a, b);
        // MakeSprite goes past the kept copy and draws anew. Equal pixels in a different object
        // show that the drawing gives the same result each time.
        var fresh = GameArt.MakeSprite(GameArt.AllPaddlePaths[3])!;
        Assert.NotSame(a, fresh);
        Assert.Equal(a!.Pixels, fresh.Pixels);
        // An unknown name gives null, not an exception or a substitute picture.
        Assert.Null(GameArt.MakeSprite("Ball/no-such-design"));
    }
}
