/*
 * Appends one coded frame per Write call to a growing buffer and remembers that frame's values, so
 * the next call can leave out what stayed the same. Write first builds the mask by comparing, then
 * emits the marked parts in a fixed order through Grid, Keys and the byte helpers, and last stores
 * the new values. ReplayInputReader mirrors the order, the grids and the starting state, so a
 * change to one needs the same change in the other.
 */
using System.Buffers;
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Replay;

/// <summary>
/// Codes each frame's input as the change from the frame before: a byte of which parts changed, then
/// those parts. Frame time and positions on their usual grid (1/10000 s, 1/16 pixel) take a byte or
/// two; anything off the grid is kept exactly, as its raw bits.
/// </summary>
public sealed class ReplayInputWriter
{
    internal const byte DtBit = 1, MouseBit = 2, ButtonsBit = 4, TouchesBit = 8, KeysHeldBit = 16, KeysDownBit = 32, StickBit = 64, MiscBit = 128;
    internal const float TimeGrid = 10000f, PositionGrid = 16f, StickGrid = 1024f;

    private readonly ArrayBufferWriter<byte> _out = new(16 * 1024);
    private readonly List<Key> _keys = new();
    private float _dt;
    private Vector2 _mouse;
    private int _buttons;
    private int _keysHeldHash;
    private float _stick;
    /// <summary>
    /// Units of the last value that fitted the grid, kept apart from _dt and _mouse because a raw
    /// value has no units.
    /// </summary>
    private int _dtUnits;
    private (int X, int Y) _mouseUnits;

    public int FrameCount { get; private set; }
    public double Duration { get; private set; }
    public int Length => _out.WrittenCount;
    /// <summary>
    /// A view of the current buffer: a later Write may grow into a new array, so take it again
    /// after writing.
    /// </summary>
    public ReadOnlySpan<byte> Written => _out.WrittenSpan;

    public void Write(float frameTime, InputFrame f)
    {
        var mask = 0;
        // The first frame states its time and mouse position even if they are zero. Comparing bits
        // rather than values also tells -0 from 0.
        if (FrameCount == 0 || BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(_dt)) mask |= DtBit;
        if (FrameCount == 0 || f.MousePosition != _mouse) mask |= MouseBit;
        // The press and release flags are part of the comparison, so a one-frame press is written
        // when it comes and again when it clears.
        var buttons = (f.MouseHeld ? 1 : 0) | (f.MouseDown ? 2 : 0) | (f.MouseUp ? 4 : 0);
        if (buttons != _buttons) mask |= ButtonsBit;
        // Touches are written whole in every frame that has any; the reader holds none over from
        // the frame before.
        if (f.Touches.Count > 0) mask |= TouchesBit;
        var held = KeySetHash(f.KeysHeld);
        if (held != _keysHeldHash) mask |= KeysHeldBit;
        if (f.KeysDown.Count > 0) mask |= KeysDownBit;
        if (BitConverter.SingleToInt32Bits(f.StickX) != BitConverter.SingleToInt32Bits(_stick)) mask |= StickBit;
        if (f.Scroll != 0 || f.FocusLost || f.FocusGained) mask |= MiscBit;
        Byte((byte)mask);

        if ((mask & DtBit) != 0) _dtUnits = Grid(frameTime, TimeGrid, _dtUnits);
        if ((mask & MouseBit) != 0)
        {
            _mouseUnits.X = Grid(f.MousePosition.X, PositionGrid, _mouseUnits.X);
            _mouseUnits.Y = Grid(f.MousePosition.Y, PositionGrid, _mouseUnits.Y);
        }
        if ((mask & ButtonsBit) != 0) Byte((byte)buttons);
        if ((mask & TouchesBit) != 0)
        {
            VarUInt((uint)f.Touches.Count);
            var last = (0, 0);
            foreach (var t in f.Touches)
            {
                VarUInt((uint)t.fingerId);
                Byte((byte)t.phase);
                last.Item1 = Grid(t.position.X, PositionGrid, last.Item1);
                last.Item2 = Grid(t.position.Y, PositionGrid, last.Item2);
            }
        }
        if ((mask & KeysHeldBit) != 0) Keys(f.KeysHeld);
        if ((mask & KeysDownBit) != 0) Keys(f.KeysDown);
        if ((mask & StickBit) != 0) Grid(f.StickX, StickGrid, 0);
        if ((mask & MiscBit) != 0)
        {
            var flags = (f.FocusLost ? 1 : 0) | (f.FocusGained ? 2 : 0) | (f.Scroll != 0 ? 4 : 0);
            Byte((byte)flags);
            if (f.Scroll != 0) Raw(f.Scroll);
        }

        // Stored only after the parts are written, as the comparisons above need the previous
        // frame's values.
        _dt = frameTime;
        _mouse = f.MousePosition;
        _buttons = buttons;
        _keysHeldHash = held;
        _stick = f.StickX;
        FrameCount++;
        Duration += frameTime;
    }

    private static int KeySetHash(HashSet<Key> keys)
    {
        // Keys are few and small: a bit set names the set exactly.
        var bits = 0;
        foreach (var k in keys) bits |= 1 << ((int)k & 31);
        return bits;
    }

    private void Keys(HashSet<Key> keys)
    {
        _keys.Clear();
        _keys.AddRange(keys);
        // A hash set has no promised order; sorting makes equal sets give equal bytes.
        _keys.Sort();
        VarUInt((uint)_keys.Count);
        foreach (var k in _keys) VarUInt((uint)k);
    }

    /// <summary>Writes a value on the grid as the change from <paramref name="previous"/> units, or its raw bits; returns its units.</summary>
    private int Grid(float value, float grid, int previous)
    {
        var scaled = value * grid;
        // Below 2^24 units the cast to int is exact, and the doubled and tagged change still fits
        // in 32 bits.
        if (float.IsFinite(scaled) && MathF.Abs(scaled) < 1 << 24)
        {
            var units = (int)MathF.Round(scaled);
            // The grid form is used only if dividing back, as the reader does, gives the same
            // bits. -0 equals 0 but differs in bits, so it goes out raw.
            if (units / grid == value && BitConverter.SingleToInt32Bits(units / grid) == BitConverter.SingleToInt32Bits(value))
            {
                var delta = (long)units - previous;
                // Zigzag keeps small changes of either sign short, and the last shift leaves the
                // low bit 0 to mark a grid value. A first frame time of 0.0167 s is 167 units: 334
                // after zigzag, tag 668, two bytes.
                VarUInt((uint)(((delta << 1) ^ (delta >> 63)) << 1));
                return units;
            }
        }
        VarUInt(1);
        Raw(value);
        // The base stays as it was, as it does in the reader, so the next on-grid value is coded
        // from the same units on both sides.
        return previous;
    }

    private void Raw(float v)
    {
        var span = _out.GetSpan(4);
        BitConverter.TryWriteBytes(span, v);
        _out.Advance(4);
    }

    private void Byte(byte b)
    {
        _out.GetSpan(1)[0] = b;
        _out.Advance(1);
    }

    private void VarUInt(uint v)
    {
        while (v >= 0x80)
        {
            // The cast keeps the low seven bits and the high bit says more follow: 668 goes out as
            // 0x9C, then 0x05.
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }
}
