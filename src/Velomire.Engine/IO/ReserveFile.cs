using System.Buffers.Binary;

namespace Velomire.Engine;

/// <summary>
/// Room set aside on the disk while it still has some: a file of fixed size, allocated whole when
/// it is made and from then on only ever rewritten in place, so a full disk cannot refuse a write
/// to it. It holds two slots; each write goes to the slot not holding the newest whole record,
/// with a sequence number one higher and a check sum over both, so a write cut short (a kill, a
/// power cut) leaves the other slot to be read back.
/// </summary>
public sealed class ReserveFile : IDisposable
{
    private const int HeaderBytes = 24;
    private static readonly byte[] Magic = "VMRSV\0\0\x01"u8.ToArray();

    private readonly FileStream _stream;
    private readonly int _slotBytes;
    private long _sequence;
    private int _newest = -1;

    private ReserveFile(FileStream stream, int slotBytes)
    {
        _stream = stream;
        _slotBytes = slotBytes;
    }

    /// <summary>The most bytes one record can hold.</summary>
    public int Capacity => _slotBytes - HeaderBytes;

    public string FilePath => _stream.Name;

    /// <summary>
    /// Opens the reserve at <paramref name="path"/>, making it (whole, <paramref name="slotBytes"/> a
    /// slot) when it is missing or the wrong size. Throws an I/O failure when it cannot be made.
    /// </summary>
    public static ReserveFile Open(string path, int slotBytes)
    {
        if (slotBytes < HeaderBytes + 16) throw new ArgumentOutOfRangeException(nameof(slotBytes));
        var size = 2L * slotBytes;
        // One of another size is not one this build wrote: kept aside, never cut down.
        if (File.Exists(path) && new FileInfo(path).Length is var length && length != 0 && length != size && AtomicFile.SetAside(path) is { } aside)
            Log.Info($"reserve {path}: not {size} bytes long; kept it as {aside} and made it anew");
        var made = !File.Exists(path) || new FileInfo(path).Length == 0;
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        try
        {
            if (stream.Length != size)
            {
                stream.SetLength(0);
                // Zeros written, not a sparse length: the blocks must be taken from the disk now.
                var zeros = new byte[64 * 1024];
                for (long at = 0; at < size; at += zeros.Length) stream.Write(zeros, 0, (int)Math.Min(zeros.Length, size - at));
                stream.Flush(flushToDisk: true);
            }
            var reserve = new ReserveFile(stream, slotBytes);
            reserve.FindNewest();
            return reserve;
        }
        catch
        {
            stream.Dispose();
            // A reserve only partly made is no reserve: the disk gets its room back.
            if (made) File.Delete(path);
            throw;
        }
    }

    /// <summary>The newest whole record; empty when none was ever written.</summary>
    public byte[] Read()
    {
        if (_newest < 0) return [];
        return ReadSlot(_newest, out _, out var payload) ? payload : [];
    }

    /// <summary>Writes a record over the older slot and flushes it to the disk; false when it is too big.</summary>
    public bool Write(ReadOnlySpan<byte> payload)
    {
        if (payload.Length > Capacity) return false;
        var slot = _newest == 0 ? 1 : 0;
        var next = _sequence + 1;
        var buffer = new byte[HeaderBytes + payload.Length];
        Magic.CopyTo(buffer, 0);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(8), next);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(16), payload.Length);
        payload.CopyTo(buffer.AsSpan(HeaderBytes));
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(20), Sum(buffer, payload.Length));
        _stream.Position = (long)slot * _slotBytes;
        _stream.Write(buffer);
        _stream.Flush(flushToDisk: true);
        _sequence = next;
        _newest = slot;
        return true;
    }

    private void FindNewest()
    {
        long best = 0;
        for (var slot = 0; slot < 2; slot++)
        {
            if (ReadSlot(slot, out var seq, out _) && seq > best)
            {
                best = seq;
                _newest = slot;
            }
        }
        _sequence = best;
    }

    private bool ReadSlot(int slot, out long sequence, out byte[] payload)
    {
        sequence = 0;
        payload = [];
        var header = new byte[HeaderBytes];
        _stream.Position = (long)slot * _slotBytes;
        if (_stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return false;
        if (!header.AsSpan(0, 8).SequenceEqual(Magic)) return false;
        var length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(16));
        if (length < 0 || length > Capacity) return false;
        var buffer = new byte[HeaderBytes + length];
        header.CopyTo(buffer, 0);
        if (_stream.ReadAtLeast(buffer.AsSpan(HeaderBytes), length, throwOnEndOfStream: false) < length) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(20)) != Sum(buffer, length)) return false;
        sequence = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(8));
        payload = buffer[HeaderBytes..];
        return sequence > 0;
    }

    // Over the sequence, the length and the payload: a slot whose header and body come from two writes fails it.
    private static uint Sum(byte[] buffer, int length) =>
        ~Crc(Crc(0xFFFFFFFFu, buffer.AsSpan(8, 12)), buffer.AsSpan(HeaderBytes, length));

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public void Dispose() => _stream.Dispose();
}
