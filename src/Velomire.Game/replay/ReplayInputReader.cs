/*
 * Turns a byte stream back into per-frame input. A caller checks AtEnd, then calls Next once a
 * frame in stream order, since a part missing from a frame's mask keeps the value held from
 * earlier frames. Next reads the parts in the order the writer emits them, through Grid, Count and
 * ReadKeys, which rest on Byte, Raw and VarUInt, and these move the shared position. A throw
 * leaves that position and the held values partway through a frame, so reading cannot go on from
 * there.
 */
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Replay;

/// <summary>
/// Reads back what <see cref="ReplayInputWriter"/> wrote, one frame at a time into a reused input
/// frame. Anything out of bounds (a count too large, a value not finite, bytes missing) is a
/// <see cref="ReplayFormatException"/>.
/// </summary>
public sealed class ReplayInputReader
{
    private const int MaxTouches = 10;
    private const int MaxKeys = 32;
    private readonly byte[] _data;
    private int _pos;
    private float _dt;
    private Vector2 _mouse;
    private int _buttons;
    private float _stick;
    /// <summary>
    /// The last on-grid values in whole units, the base the next change is added to. A raw value
    /// replaces _dt or _mouse but leaves these alone, just as in the writer.
    /// </summary>
    private int _dtUnits;
    private (int X, int Y) _mouseUnits;
    private readonly List<Key> _held = new();

    public ReplayInputReader(byte[] data) => _data = data;

    public bool AtEnd => _pos >= _data.Length;
    /// <summary>
    /// Counts completed frames, so the error messages add one to name the frame being read.
    /// </summary>
    public int FramesRead { get; private set; }

    /// <summary>Fills <paramref name="f"/> with the next frame's input and returns its frame time.</summary>
    public float Next(InputFrame f)
    {
        var mask = Byte();
        if ((mask & ReplayInputWriter.DtBit) != 0)
        {
            _dt = Grid(ReplayInputWriter.TimeGrid, ref _dtUnits);
            // Written as a negated test so that NaN would fail it too; 0 and 10 seconds both pass.
            if (!(_dt >= 0) || _dt > 10) throw new ReplayFormatException($"frame {FramesRead + 1} has an impossible frame time");
        }
        if ((mask & ReplayInputWriter.MouseBit) != 0)
            _mouse = new Vector2(Grid(ReplayInputWriter.PositionGrid, ref _mouseUnits.X), Grid(ReplayInputWriter.PositionGrid, ref _mouseUnits.Y));
        if ((mask & ReplayInputWriter.ButtonsBit) != 0)
        {
            _buttons = Byte();
            if (_buttons > 7) throw Bad("mouse buttons");
        }
        f.Reset();
        // Held values are put in after the reset, because the frame object is reused and the mask
        // may name none of them.
        f.MousePosition = _mouse;
        f.MouseHeld = (_buttons & 1) != 0;
        f.MouseDown = (_buttons & 2) != 0;
        f.MouseUp = (_buttons & 4) != 0;
        if ((mask & ReplayInputWriter.TouchesBit) != 0)
        {
            var n = Count(MaxTouches, "touches");
            // Touch positions start from zero in each frame and then chain from one touch to the
            // next, so no touch state crosses frames.
            var last = (0, 0);
            for (var i = 0; i < n; i++)
            {
                var finger = (int)Count(64, "finger");
                var phase = Byte();
                if (phase > (byte)TouchPhase.Canceled) throw Bad("touch phase");
                var x = Grid(ReplayInputWriter.PositionGrid, ref last.Item1);
                var y = Grid(ReplayInputWriter.PositionGrid, ref last.Item2);
                f.Touches.Add(new Touch(finger, (TouchPhase)phase, new Vector2(x, y)));
            }
        }
        if ((mask & ReplayInputWriter.KeysHeldBit) != 0)
        {
            _held.Clear();
            ReadKeys(_held);
        }
        // The held set is refilled each frame from _held, which changes only when the mask says
        // so; keys pressed this frame are not carried over.
        f.KeysHeld.Clear();
        foreach (var k in _held) f.KeysHeld.Add(k);
        if ((mask & ReplayInputWriter.KeysDownBit) != 0)
        {
            var down = new List<Key>(2);
            ReadKeys(down);
            foreach (var k in down) f.KeysDown.Add(k);
        }
        if ((mask & ReplayInputWriter.StickBit) != 0)
        {
            // The stick is coded from zero, not from its last value, so a throwaway base is
            // passed.
            var zero = 0;
            _stick = Grid(ReplayInputWriter.StickGrid, ref zero);
            if (!(MathF.Abs(_stick) <= 1)) throw Bad("stick");
        }
        f.StickX = _stick;
        if ((mask & ReplayInputWriter.MiscBit) != 0)
        {
            var flags = Byte();
            if (flags > 7) throw Bad("window flags");
            f.FocusLost = (flags & 1) != 0;
            f.FocusGained = (flags & 2) != 0;
            if ((flags & 4) != 0) f.Scroll = Finite(Raw(), "scroll");
        }
        FramesRead++;
        return _dt;
    }

    private void ReadKeys(List<Key> into)
    {
        var n = Count(MaxKeys, "keys");
        for (var i = 0; i < n; i++)
        {
            var k = Count(ushort.MaxValue, "key");
            if (!Enum.IsDefined((Key)k)) throw Bad("key");
            into.Add((Key)k);
        }
    }

    private float Grid(float grid, ref int units)
    {
        var tag = VarUInt();
        if ((tag & 1) != 0)
        {
            // An odd tag means raw bits follow, and 1 is the only odd tag the writer makes.
            if (tag != 1) throw Bad("value tag");
            return Finite(Raw(), "value");
        }
        // Undoes the zigzag: tag 10 gives zig 5, then 2 ^ -1 = -3, so 1600 units become 1597, or
        // 99.8125 pixels.
        var zig = (long)(tag >> 1);
        var delta = (zig >> 1) ^ -(zig & 1);
        // Summed as a long and bounded before the cast, so a damaged change cannot wrap the
        // running units.
        var next = units + delta;
        if (next is > 1 << 24 or < -(1 << 24)) throw Bad("value");
        units = (int)next;
        return units / grid;
    }

    private ReplayFormatException Bad(string what) => new($"frame {FramesRead + 1} of the input stream has a damaged {what}");

    private float Finite(float v, string what) => float.IsFinite(v) ? v : throw Bad(what);

    private uint Count(uint max, string what)
    {
        var n = VarUInt();
        return n <= max ? n : throw Bad(what);
    }

    private byte Byte()
    {
        if (_pos >= _data.Length) throw new ReplayFormatException($"the input stream ends inside frame {FramesRead + 1}");
        return _data[_pos++];
    }

    private float Raw()
    {
        if (_pos + 4 > _data.Length) throw new ReplayFormatException($"the input stream ends inside frame {FramesRead + 1}");
        var v = BitConverter.ToSingle(_data, _pos);
        _pos += 4;
        return v;
    }

    private uint VarUInt()
    {
        uint v = 0;
        // Seven bits a byte, low ones first: 0x9C, 0x05 gives 28 + (5 << 7) = 668. A fifth byte
        // that still asks for another is refused.
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Bad("number");
    }
}
