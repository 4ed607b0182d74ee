/*
 * Builds a PNG in memory and puts it on disk. Encode emits the signature and then the three chunks
 * in the order the format demands: IHDR, one IDAT with all rows compressed, IEND. Chunk frames
 * each with its length and checksum, and BE supplies the big-endian numbers. Write encodes before
 * it touches the target, so a rejected picture leaves the old file alone.
 */
using System.IO.Compression;

namespace Velomire.Game.Art;

/// <summary>Minimal PNG encoder (8-bit RGBA, no filtering): the shipped icons and sheets of the art.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes whole or not at all: through a temporary file renamed over the target.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, Encode(width, height, rgba));
        File.Move(tmp, path, overwrite: true);
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Four bytes per pixel, rows from top to bottom without padding: a 2 x 2 picture needs
        // exactly 16 bytes.
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not fill the picture", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)width); BE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this scope must
            // close before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // PNG expects a filter type ahead of each row; 0 means the bytes follow
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length); s.Write(len);
        // The checksum covers type and data but not the length, hence one joined buffer.
        var td = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) td[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, Crc(td)); s.Write(crc);
    }

    private static void BE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
