using System.Numerics;

namespace Velomire.Engine;

/// <summary>What the backend read from the devices for one frame.</summary>
public sealed class InputFrame
{
    public List<Touch> Touches { get; } = new();
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition;
    public bool MouseHeld;
    public bool MouseDown;
    public bool MouseUp;
    public float Scroll;
    public HashSet<Key> KeysHeld { get; } = new();
    public HashSet<Key> KeysDown { get; } = new();
    /// <summary>Left stick x in -1..1.</summary>
    public float StickX;
    public bool FocusLost;
    public bool FocusGained;
    /// <summary>Characters typed this frame, for a text field; a match never reads them.</summary>
    public System.Text.StringBuilder Typed { get; } = new();

    public void Reset()
    {
        Touches.Clear();
        MouseDown = MouseUp = false;
        Scroll = 0;
        KeysDown.Clear();
        FocusLost = FocusGained = false;
        Typed.Clear();
    }
}
