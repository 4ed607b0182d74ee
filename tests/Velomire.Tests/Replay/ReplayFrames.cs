using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

/// <summary>A replay's input as a list of whole frames, to look at or edit, and back.</summary>
internal static class ReplayFrames
{
    public sealed record Frame(float FrameTime, InputFrame Input);

    public static List<Frame> Decode(ReplayFile file)
    {
        var reader = new ReplayInputReader(file.Input);
        var frames = new List<Frame>();
        var f = new InputFrame();
        while (!reader.AtEnd)
        {
            var dt = reader.Next(f);
            // The reader fills the same InputFrame on each pass, so without the copy the entries
            // of the list would share one object holding the last frame.
            frames.Add(new Frame(dt, Copy(f)));
        }
        return frames;
    }

    public static byte[] Encode(IEnumerable<Frame> frames)
    {
        var w = new ReplayInputWriter();
        foreach (var f in frames) w.Write(f.FrameTime, f.Input);
        return w.Written.ToArray();
    }

    /// <summary>A file with a byte after its compressed stream, the stream's stated length grown to take it in.</summary>
    public static byte[] TrailingAfterStream(byte[] bytes)
    {
        var packedAt = Enumerable.Range(0, bytes.Length - 4).Last(i => BitConverter.ToInt32(bytes, i) == bytes.Length - i - 4);
        var copy = bytes.Append((byte)0).ToArray();
        BitConverter.TryWriteBytes(copy.AsSpan(packedAt, 4), bytes.Length - packedAt - 4 + 1);
        return copy;
    }

    /// <summary>
    /// Touches and keys are copied into the new frame's own collections, so editing a copy leaves
    /// its source alone. A field added to InputFrame must be added here too, or decoding loses it.
    /// </summary>
    public static InputFrame Copy(InputFrame f)
    {
        var c = new InputFrame
        {
            MousePosition = f.MousePosition, MouseHeld = f.MouseHeld, MouseDown = f.MouseDown, MouseUp = f.MouseUp,
            Scroll = f.Scroll, StickX = f.StickX, FocusLost = f.FocusLost, FocusGained = f.FocusGained,
        };
        c.Touches.AddRange(f.Touches);
        c.KeysHeld.UnionWith(f.KeysHeld);
        c.KeysDown.UnionWith(f.KeysDown);
        return c;
    }
}
