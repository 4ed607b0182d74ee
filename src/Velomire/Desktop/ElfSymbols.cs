using System.Buffers.Binary;
using System.Text;

namespace Velomire.Desktop;

/// <summary>
/// Reads the addresses of named functions from an ELF64 library's full symbol table, including
/// the ones it does not export (the window library built into raylib keeps its own hidden).
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>Each name's address relative to the library's load base; names not found are left out.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return found;
        // Only 64-bit little-endian files (x64, arm64 on Linux).
        if (file[4] != 2 || file[5] != 1) return found;
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (entrySize < 64 || sectionTable <= 0 || sectionTable + (long)entrySize * count > file.Length) return found;

        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n + "\0"))).ToArray();
        for (var i = 0; i < count; i++)
        {
            var s = file.Slice((int)(sectionTable + (long)i * entrySize), entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            var (offset, size, link, symSize) = (Offset(s), Size(s), (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x38..]));
            if (link >= count || symSize < 24 || offset + size > file.Length) continue;
            var strings = file.Slice((int)(sectionTable + (long)link * entrySize), entrySize);
            var (strOffset, strSize) = (Offset(strings), Size(strings));
            if (strOffset + strSize > file.Length) continue;
            var names0 = file.Slice((int)strOffset, (int)strSize);
            for (long at = offset; at + symSize <= offset + size; at += symSize)
            {
                var sym = file.Slice((int)at, (int)symSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= names0.Length) continue;
                var rest = names0[nameAt..];
                foreach (var (name, bytes) in wanted)
                    if (rest.StartsWith(bytes)) found[name] = value;
            }
        }
        return found;
    }

    private static long Offset(ReadOnlySpan<byte> section) => (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
    private static long Size(ReadOnlySpan<byte> section) => (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
}
