using System.IO.Compression;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>
/// The game's pictures as ready pixels in one file, made once when the game is built instead of
/// drawn at every start, with their edges bled ready for upload (each picture deflated: they are
/// mostly smooth fills). The file carries the version of the code that drew it: pictures of other
/// code are never used (they are drawn as before). Each picture is read only when first asked for;
/// reads may come from any thread.
/// </summary>
public sealed class ArtPack : IDisposable
{
    public const string FileName = "art.pack";
    private static readonly byte[] Magic = "VMART\0\0\u0001"u8.ToArray();
    private const int StampLength = 32;

    private readonly SafeFileHandle _file;
    private readonly Dictionary<string, Entry> _entries;

    private readonly record struct Entry(string Name, int Width, int Height, float PixelsPerUnit, bool PointSampled, long Offset, int Length);

    private ArtPack(SafeFileHandle file, Dictionary<string, Entry> entries)
    {
        _file = file;
        _entries = entries;
    }

    /// <summary>Where a build puts the pack: beside the game's own files.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public int Count => _entries.Count;

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>
    /// The pack at <paramref name="path"/>, or null when there is none, it is damaged, or it was made
    /// by other code than this (<paramref name="why"/> says which).
    /// </summary>
    public static ArtPack? Open(string path, out string why)
    {
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(file);
            using var reader = new BinaryReader(new FileStream(file, FileAccess.Read, bufferSize: 4096), Encoding.UTF8, leaveOpen: true);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) { why = "not a picture pack"; file.Dispose(); return null; }
            if (!reader.ReadBytes(StampLength).AsSpan().SequenceEqual(CodeStamp())) { why = "made by another version of the game"; file.Dispose(); return null; }
            var count = reader.ReadInt32();
            if (count < 0 || count > 100_000) { why = "damaged"; file.Dispose(); return null; }
            var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                var e = new Entry(reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadSingle(), reader.ReadBoolean(), reader.ReadInt64(), reader.ReadInt32());
                if (e.Width <= 0 || e.Height <= 0 || e.Offset < 0 || e.Length <= 0 || e.Offset + e.Length > length) { why = "damaged"; file.Dispose(); return null; }
                entries[key] = e;
            }
            why = "";
            return new ArtPack(file, entries);
        }
        catch (Exception e) when (e is EndOfStreamException || AtomicFile.IsIoFailure(e))
        {
            file?.Dispose();
            why = e is FileNotFoundException or DirectoryNotFoundException ? "not built" : e is EndOfStreamException ? "damaged" : e.Message;
            return null;
        }
    }

    /// <summary>The picture at a resource path, or null when the pack has none there (or cannot read it now).</summary>
    public Sprite? Load(string path)
    {
        if (!_entries.TryGetValue(path, out var e)) return null;
        var pixels = new byte[4 * e.Width * e.Height];
        try
        {
            var packed = new byte[e.Length];
            if (RandomAccess.Read(_file, packed, e.Offset) != packed.Length) return null;
            using var inflate = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            inflate.ReadExactly(pixels);
        }
        catch (Exception x) when (AtomicFile.IsIoFailure(x) || x is ObjectDisposedException or InvalidDataException or EndOfStreamException)
        {
            return null;
        }
        return new Sprite(e.Name, e.Width, e.Height, pixels, e.PixelsPerUnit) { pointSampled = e.PointSampled, edgesBled = true };
    }

    /// <summary>Writes a pack of <paramref name="pictures"/> (resource path and picture), whole or not at all.</summary>
    public static void Write(string path, IReadOnlyList<(string Path, Sprite Sprite)> pictures)
    {
        AtomicFile.Write(path, stream =>
        {
            using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
            w.Write(Magic);
            w.Write(CodeStamp());
            w.Write(pictures.Count);
            var packed = new byte[pictures.Count][];
            Parallel.For(0, pictures.Count, i =>
            {
                var s = pictures[i].Sprite;
                packed[i] = Deflate(s.edgesBled ? s.Pixels : TexturePixels.BleedEdges(s.Pixels, s.width, s.height));
            });
            // The index first, with each picture's place after it.
            var index = new MemoryStream();
            using (var iw = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
                for (var i = 0; i < pictures.Count; i++) WriteEntry(iw, pictures[i].Path, pictures[i].Sprite, 0, packed[i].Length);
            var offset = stream.Position + index.Length;
            for (var i = 0; i < pictures.Count; i++)
            {
                WriteEntry(w, pictures[i].Path, pictures[i].Sprite, offset, packed[i].Length);
                offset += packed[i].Length;
            }
            foreach (var p in packed) w.Write(p);
        });
    }

    private static byte[] Deflate(byte[] pixels)
    {
        var o = new MemoryStream();
        using (var z = new ZLibStream(o, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(pixels);
        return o.ToArray();
    }

    private static void WriteEntry(BinaryWriter w, string key, Sprite s, long offset, int length)
    {
        w.Write(key);
        w.Write(s.name);
        w.Write(s.width);
        w.Write(s.height);
        w.Write(s.pixelsPerUnit);
        w.Write(s.pointSampled);
        w.Write(offset);
        w.Write(length);
    }

    /// <summary>The version of the code that draws the pictures: the engine's and the game's builds.</summary>
    public static byte[] CodeStamp()
    {
        var stamp = new byte[StampLength];
        typeof(Sprite).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(stamp.AsSpan(0, 16));
        typeof(ArtPack).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(stamp.AsSpan(16, 16));
        return stamp;
    }

    public void Dispose() => _file.Dispose();
}
