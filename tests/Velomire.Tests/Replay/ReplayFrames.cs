/*
 * Turns a replay's packed input into separate frames and back, so that a test can change single
 * frames and encode the result as a new stream.
 */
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
