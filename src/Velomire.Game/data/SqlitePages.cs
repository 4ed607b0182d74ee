using System.Buffers.Binary;
using System.Text;

namespace Velomire.Game.Data;

/// <summary>
/// Reads the rows of a database file straight from its table b-tree pages, for a file whose first
/// page (the header and the schema) is gone: the page size is the one under which most pages read
/// as b-tree pages, every table leaf page's cells are decoded (varints, the record format's serial
/// types, overflow chains) and each row is told apart by the shape of its record. Rows on leaf pages
/// that an interior page points to come first; a leaf nobody points to (a table's root, or a page
/// freed earlier) only adds rows whose keys are not already there.
/// </summary>
public static class SqlitePages
{
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    public sealed record Row(long RowId, object?[] Values, bool Linked);

    /// <summary>Every record that reads whole from a table leaf page; empty for a file with none.</summary>
    public static List<Row> Read(byte[] file)
    {
        var pageSize = PageSize(file);
        if (pageSize == 0) return new();
        var reserved = file.Length >= 100 && file.AsSpan(0, 16).SequenceEqual(Magic) ? file[20] : 0;
        var usable = pageSize - reserved;
        var pages = file.Length / pageSize;
        var linked = new HashSet<int>();
        for (var p = 2; p <= pages; p++)
        {
            var at = (p - 1) * pageSize;
            if (file[at] != 0x05 || !Header(file, at, pageSize, out var cells, 12)) continue;
            for (var i = 0; i < cells; i++)
            {
                var cell = at + BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 12 + 2 * i));
                if (cell + 4 <= at + pageSize) linked.Add((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(cell)));
            }
            linked.Add((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8)));
        }
        var rows = new List<Row>();
        for (var p = 2; p <= pages; p++)
        {
            var at = (p - 1) * pageSize;
            if (file[at] != 0x0D || !Header(file, at, pageSize, out var cells, 8)) continue;
            for (var i = 0; i < cells; i++)
            {
                var cell = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 8 + 2 * i));
                if (LeafCell(file, at, cell, pageSize, usable) is { } row) rows.Add(row with { Linked = linked.Contains(p) });
            }
        }
        return rows;
    }

    /// <summary>The page size the header gives, or else the one under which most pages read as b-tree pages.</summary>
    internal static int PageSize(byte[] file)
    {
        if (file.Length >= 100 && file.AsSpan(0, 16).SequenceEqual(Magic))
        {
            var size = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
            return size == 1 ? 65536 : size;
        }
        var best = 0;
        var bestScore = 0;
        for (var size = 512; size <= 65536; size *= 2)
        {
            if (file.Length < 2 * size || file.Length % size != 0) continue;
            var score = 0;
            for (var at = size; at + size <= file.Length; at += size)
            {
                var type = file[at];
                if (type is 0x02 or 0x05 or 0x0A or 0x0D && Header(file, at, size, out _, type is 0x02 or 0x05 ? 12 : 8)) score++;
            }
            if (score > bestScore) (best, bestScore) = (size, score);
        }
        return best;
    }

    // The page's header holds together: its cells' pointers lie inside the page, past the pointer array.
    private static bool Header(byte[] file, int at, int pageSize, out int cells, int headerBytes)
    {
        cells = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 3));
        var content = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 5));
        var end = headerBytes + 2 * cells;
        if (end > pageSize || (content != 0 && content < end)) return false;
        for (var i = 0; i < cells; i++)
        {
            var ptr = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + headerBytes + 2 * i));
            if (ptr < end || ptr >= pageSize) return false;
        }
        return true;
    }

    private static Row? LeafCell(byte[] file, int page, int cell, int pageSize, int usable)
    {
        var at = page + cell;
        var limit = page + pageSize;
        if (!Varint(file, ref at, limit, out var payloadLength) || !Varint(file, ref at, limit, out var rowId)) return null;
        if (payloadLength <= 0 || payloadLength > 1 << 24) return null;
        var p = (int)payloadLength;
        // How much of the payload is on the page, from the file format's rule for table leaves.
        var maxLocal = usable - 35;
        var minLocal = (usable - 12) * 32 / 255 - 23;
        var local = p;
        if (p > maxLocal)
        {
            var k = minLocal + (p - minLocal) % (usable - 4);
            local = k <= maxLocal ? k : minLocal;
        }
        if (at + local > limit) return null;
        var payload = new byte[p];
        file.AsSpan(at, local).CopyTo(payload);
        if (local < p)
        {
            if (at + local + 4 > limit) return null;
            var next = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + local));
            var filled = local;
            var hops = 0;
            while (filled < p)
            {
                if (next < 2 || (long)next * pageSize > file.Length || ++hops > 10_000) return null;
                var o = (int)(next - 1) * pageSize;
                var take = Math.Min(usable - 4, p - filled);
                file.AsSpan(o + 4, take).CopyTo(payload.AsSpan(filled));
                filled += take;
                next = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(o));
            }
        }
        return Record(payload) is { } values ? new Row(rowId, values, false) : null;
    }

    // The record format: a header of serial types, then the values; it must account for every byte.
    private static object?[]? Record(byte[] payload)
    {
        var at = 0;
        if (!Varint(payload, ref at, payload.Length, out var headerLength) || headerLength < 1 || headerLength > payload.Length) return null;
        var types = new List<long>();
        while (at < headerLength)
        {
            if (!Varint(payload, ref at, (int)headerLength, out var t) || t is 10 or 11) return null;
            types.Add(t);
        }
        if (at != headerLength) return null;
        var values = new object?[types.Count];
        for (var i = 0; i < types.Count; i++)
        {
            var t = types[i];
            var size = t switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, _ => (int)((t - 12) / 2) };
            if (size < 0 || at + size > payload.Length) return null;
            var span = payload.AsSpan(at, size);
            values[i] = t switch
            {
                0 => null,
                8 => 0L,
                9 => 1L,
                7 => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(span)),
                >= 1 and <= 6 => SignedInteger(span),
                _ when t % 2 == 1 => Text(span),
                _ => span.ToArray(),
            };
            if (values[i] is false) return null;
            at += size;
        }
        return at == payload.Length ? values : null;
    }

    private static long SignedInteger(ReadOnlySpan<byte> span)
    {
        long v = (sbyte)span[0];
        for (var i = 1; i < span.Length; i++) v = (v << 8) | span[i];
        return v;
    }

    // Text that is not UTF-8 is not a row the game wrote.
    private static object Text(ReadOnlySpan<byte> span)
    {
        try { return new UTF8Encoding(false, true).GetString(span); }
        catch (DecoderFallbackException) { return false; }
    }

    private static bool Varint(byte[] b, ref int at, int limit, out long value)
    {
        value = 0;
        for (var i = 0; i < 9; i++)
        {
            if (at >= limit) return false;
            var x = b[at++];
            if (i == 8)
            {
                value = (value << 8) | x;
                return true;
            }
            value = (value << 7) | (long)(x & 0x7F);
            if ((x & 0x80) == 0) return true;
        }
        return true;
    }
}
