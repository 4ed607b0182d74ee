using System.Text;

namespace Velomire.Desktop;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts drawn each frame, so drawing the same label again
/// allocates nothing. Cleared when it grows large (a score counter makes a new string per point).
/// </summary>
internal sealed class Utf8Cache
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var b)) return b;
        if (_bytes.Count >= MaxEntries) _bytes.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _bytes[text] = b;
        return b;
    }
}
