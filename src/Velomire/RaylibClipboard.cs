using Raylib_cs;
using Velomire.Engine;

namespace Velomire;

/// <summary>
/// The system clipboard through the window. Text set before the window is open, or from another
/// thread, is kept and handed over at the next <see cref="Flush"/> (each frame).
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly object _gate = new();
    private string? _pending;

    public void SetText(string text)
    {
        text ??= "";
        if (Environment.CurrentManagedThreadId == _mainThread && Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(text);
            return;
        }
        lock (_gate) _pending = text;
    }

    public void Flush()
    {
        if (!Raylib.IsWindowReady()) return;
        string? text;
        lock (_gate) { text = _pending; _pending = null; }
        if (text is not null) Raylib.SetClipboardText(text);
    }
}
