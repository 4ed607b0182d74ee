/*
 * Writes a small picture pack into a temporary folder and opens it again, first untouched to
 * compare it with the drawn sprites, then spoilt in five ways to see it refused with the right
 * reason. WriteSample is the start of both tests. xUnit builds a new instance for each case, so
 * each has its own folder, which Dispose deletes.
 */
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Tests.Art;

/// <summary>The pictures a build packs are the ones the art code draws; a pack of other code or a damaged one is never used.</summary>
public sealed class ArtPackTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velomire-pack-" + Guid.NewGuid().ToString("N"));

    public ArtPackTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is still in use does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // One of each kind, the nearest-sampled flame among them.
    private static readonly string[] Sample =
    [
        GameArt.AllBallPaths[0], GameArt.AllBallPaths[^1], GameArt.AllPaddlePaths[3], GameArt.AllBackgroundPaths[5],
        ArtPaths.Fire, ArtPaths.Island, GameArt.AllIconPaths[0],
    ];

    private string WriteSample()
    {
        var path = Path.Combine(_dir, ArtPack.FileName);
        ArtPack.Write(path, Sample.Select(p => (p, GameArt.MakeSprite(p)!)).ToArray());
        return path;
    }

    [Fact]
    public void A_packed_picture_is_the_drawn_one_ready_for_upload()
    {
        // If the pack does not open, its reason becomes the exception text.
        using var pack = ArtPack.Open(WriteSample(), out var why) ?? throw new InvalidOperationException(why);
        Assert.Equal(Sample.Length, pack.Count);
        foreach (var path in Sample)
        {
            var drawn = GameArt.MakeSprite(path)!;
            var packed = pack.Load(path)!;
            Assert.Equal((drawn.name, drawn.width, drawn.height, drawn.pixelsPerUnit, drawn.pointSampled),
                (packed.name, packed.width, packed.height, packed.pixelsPerUnit, packed.pointSampled));
            Assert.True(packed.edgesBled);
            // The upload the window makes of the drawn picture, byte for byte.
            Assert.Equal(TexturePixels.BleedEdges(drawn.Pixels, drawn.width, drawn.height), packed.Pixels);
        }
        // An unknown path gives null, not an exception.
        Assert.Null(pack.Load("Ball/no such ball"));
    }

    public static TheoryData<string, string> Spoilt() => new()
    {
        { "stamp", "made by another version of the game" },
        { "truncated", "damaged" },
        { "count", "damaged" },
        { "missing", "not built" },
        { "foreign", "not a picture pack" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_pack_of_other_code_or_a_damaged_one_is_not_opened(string spoil, string reason)
    {
        var path = WriteSample();
        var bytes = File.ReadAllBytes(path);
        switch (spoil)
        {
            // XOR with a nonzero value always changes the byte, whatever the stamp holds.
            case "stamp": bytes[8 + 20] ^= 0x5A; File.WriteAllBytes(path, bytes); break;
            // Cuts only the tail, so the start of the file stays intact and the loss must be
            // noticed from the length or contents.
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length - 100)]); break;
            // Claims 2147483647 pictures where the sample has seven; this must be reported as
            // damage, not end in an exception.
            case "count": BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 8 + 32); File.WriteAllBytes(path, bytes); break;
            case "missing": File.Delete(path); break;
            case "foreign": File.WriteAllText(path, "{ \"not\": \"pixels\" }"); break;
        }
        Assert.Null(ArtPack.Open(path, out var why));
        Assert.Equal(reason, why);
    }
}
