using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection;
using System.Text;

namespace Velomire.Game.Replay;

/// <summary>
/// A recorded match: its header and its per-frame input, delta-coded and compressed. The format is
/// "VMRP", a format version, the rules version, the header fields (the daily challenge's day among them), then the compressed input stream. Every length and
/// count read is bounded, so a hostile file costs little and never crashes the reader.
/// </summary>
public sealed class ReplayFile
{
    public const int CurrentFormatVersion = 3;
    public const string Extension = ".vmreplay";
    /// <summary>A file larger than this is refused before it is parsed.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>Three hours at 60 frames a second; a longer stream is refused.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 3;
    /// <summary>
    /// The most input a frame may take on average. The writer's worst real frame (a drag with the mouse
    /// and a finger off the grid, a button change, a new frame time) takes about 30 bytes; a stream
    /// claiming more than this for its frames is refused before anything is decompressed.
    /// </summary>
    public const int MaxInputBytesPerFrame = 64;
    private const int InputSlack = 256;
    private const int MaxInputBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters. It must stay at 255 or below, since the length is
    /// stored in one byte.
    /// </summary>
    private const int MaxText = 128;
    private static ReadOnlySpan<byte> Magic => "VMRP"u8;

    /// <summary>
    /// Keeps the given array without copying or checking it, so the caller must not change it
    /// afterwards.
    /// </summary>
    public ReplayFile(ReplayHeader header, byte[] input)
    {
        Header = header;
        Input = input;
    }

    public ReplayHeader Header { get; }
    /// <summary>The delta-coded input stream, uncompressed (see <see cref="ReplayInputWriter"/>).</summary>
    public byte[] Input { get; }

    /// <summary>The build that records replays, kept in each for people to read; replays compare rules, not builds.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public byte[] ToBytes()
    {
        var h = Header;
        var compressed = new byte[BrotliEncoder.GetMaxCompressedLength(Input.Length)];
        if (!BrotliEncoder.TryCompress(Input, compressed, out var packed, quality: 9, window: 22))
            throw new InvalidOperationException("the input stream could not be compressed");
        using var ms = new MemoryStream(256 + packed);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)CurrentFormatVersion);
            w.Write(h.RulesVersion);
            Text(w, h.GameVersion);
            w.Write((byte)h.Mode);
            w.Write(h.Seed);
            w.Write(h.MatchNumber);
            // The daily challenge's day, as days since 0001-01-01 plus one; 0 for an ordinary match.
            w.Write(h.Daily is { } day ? day.DayNumber + 1 : 0);
            Text(w, h.SettingsHash);
            Text(w, h.Designs.Ball);
            Text(w, h.Designs.Paddle);
            Text(w, h.Designs.Background);
            w.Write(h.StartDate.Ticks);
            w.Write(h.FinalScore);
            w.Write(h.Stars);
            Text(w, h.EndStateHash);
            w.Write((ushort)h.ScreenWidth);
            w.Write((ushort)h.ScreenHeight);
            w.Write(h.StartStars);
            w.Write((byte)h.StartStock.Length);
            foreach (var q in h.StartStock) w.Write(q);
            w.Write(h.StartTime);
            w.Write(h.StartUnscaledTime);
            w.Write(h.StartFrameCount);
            w.Write(h.StartTimeScale);
            w.Write(h.FrameCount);
            w.Write(h.Duration);
            w.Write(Input.Length);
            w.Write(InputDigest(Input));
            w.Write(packed);
            w.Write(compressed, 0, packed);
        }
        return ms.ToArray();
    }

    /// <summary>Reads a whole file; throws <see cref="ReplayFormatException"/> saying what is wrong with it.</summary>
    public static ReplayFile Read(ReadOnlySpan<byte> bytes)
    {
        var (header, inputLength, digest, packed) = Parse(bytes);
        // Every bound is checked by now: the stream may decompress to its stated length and no further.
        var input = new byte[inputLength];
        using (var decoder = new BrotliDecoder())
        {
            var stream = bytes[packed..];
            var status = decoder.Decompress(stream, input, out var consumed, out var written);
            if (status == OperationStatus.DestinationTooSmall && written == inputLength)
            {
                // Full, but the stream may still hold its end marker (an empty stream is nothing else): one byte more must not come.
                Span<byte> more = stackalloc byte[1];
                status = decoder.Decompress(stream[consumed..], more, out var rest, out var extra);
                consumed += rest;
                if (extra > 0) status = OperationStatus.DestinationTooSmall;
            }
            if (status == OperationStatus.DestinationTooSmall)
                throw new ReplayFormatException("the input stream is damaged (it decompresses to more than its stated length)");
            if (status != OperationStatus.Done || written != inputLength)
                throw new ReplayFormatException("the input stream is damaged (it does not decompress to its stated length)");
            if (consumed != bytes.Length - packed)
                throw new ReplayFormatException($"the file has {bytes.Length - packed - consumed} bytes after its compressed input");
        }
        if (!InputDigest(input).AsSpan().SequenceEqual(digest))
            throw new ReplayFormatException("the input stream is damaged (its check sum differs)");
        return new ReplayFile(header, input);
    }

    /// <summary>
    /// Reads the header alone and checks every bound it states (frames, input length against the
    /// frames, stream length against the file) without decompressing anything: what a server may do
    /// before it trusts a file with any work.
    /// </summary>
    public static ReplayHeader ReadHeader(ReadOnlySpan<byte> bytes) => Parse(bytes).Header;

    private static (ReplayHeader Header, int InputLength, byte[] Digest, int Packed) Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"not a replay: {bytes.Length} bytes is larger than any replay ({MaxFileBytes})");
        var r = new SpanReader(bytes);
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file (it does not start with VMRP)");
        r.Skip(Magic.Length);
        var format = r.UInt16();
        if (format < CurrentFormatVersion)
            throw new ReplayFormatException($"recorded by an older game (replay format {format}); this game re-runs format {CurrentFormatVersion} only");
        if (format != CurrentFormatVersion) throw new ReplayFormatException($"format version {format} is newer than this game reads ({CurrentFormatVersion})");
        var rules = r.Int32();
        var version = r.Text();
        var mode = r.Byte();
        if (!Enum.IsDefined((ReplayMode)mode)) throw new ReplayFormatException($"unknown mode {mode}");
        var seed = r.Int64();
        var matchNumber = r.Int64();
        if (matchNumber < 0) throw new ReplayFormatException("the match number is out of range");
        var dailyDay = r.Int32();
        if (dailyDay < 0 || dailyDay > DateOnly.MaxValue.DayNumber + 1) throw new ReplayFormatException("the daily challenge's day is out of range");
        var settings = r.Text();
        var designs = new ReplayDesigns(r.Text(), r.Text(), r.Text());
        var ticks = r.Int64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayFormatException("the start date is out of range");
        var score = r.Int32();
        var stars = r.Int32();
        var endHash = r.Text();
        int width = r.UInt16(), height = r.UInt16();
        if (width is < 64 or > 8192 || height is < 64 or > 8192) throw new ReplayFormatException($"screen size {width}x{height} is out of range");
        var startStars = r.Int32();
        var stockCount = r.Byte();
        if (stockCount > 8) throw new ReplayFormatException("the power-up stock is damaged");
        var stock = new int[stockCount];
        for (var i = 0; i < stock.Length; i++) stock[i] = r.Int32();
        var time = r.Double();
        var unscaled = r.Double();
        var frameCount = r.Int64();
        var timeScale = r.Single();
        if (!double.IsFinite(time) || !double.IsFinite(unscaled) || !float.IsFinite(timeScale) || timeScale < 0 || timeScale > 100 || frameCount < 0)
            throw new ReplayFormatException("the start clock is damaged");
        var frames = r.Int32();
        if (frames is < 0 or > MaxFrames) throw new ReplayFormatException($"frame count {frames} is out of range (at most {MaxFrames})");
        var duration = r.Double();
        if (!double.IsFinite(duration) || duration < 0) throw new ReplayFormatException("the duration is damaged");
        var inputLength = r.Int32();
        if (inputLength < 0 || inputLength > MaxInputBytes || inputLength > (long)frames * MaxInputBytesPerFrame + InputSlack)
            throw new ReplayFormatException($"input stream length {inputLength} is out of range for {frames} frames");
        var digest = r.Take(DigestBytes).ToArray();
        var packedLength = r.Int32();
        if (packedLength <= 0 || packedLength != r.Remaining) throw new ReplayFormatException($"the file is truncated or has bytes after its end ({r.Remaining} of {packedLength} stream bytes)");
        var header = new ReplayHeader
        {
            FormatVersion = format, RulesVersion = rules, GameVersion = version, Mode = (ReplayMode)mode, Seed = seed,
            MatchNumber = matchNumber, Daily = dailyDay == 0 ? null : DateOnly.FromDayNumber(dailyDay - 1), SettingsHash = settings,
            Designs = designs, StartDate = new DateTime(ticks), FinalScore = score, Stars = stars, EndStateHash = endHash,
            ScreenWidth = width, ScreenHeight = height, StartStars = startStars, StartStock = stock,
            StartTime = time, StartUnscaledTime = unscaled, StartFrameCount = frameCount, StartTimeScale = timeScale,
            FrameCount = frames, Duration = duration, InputDigest = digest,
        };
        return (header, inputLength, digest, bytes.Length - r.Remaining);
    }

    // Damage shows even where a changed byte would not change the match (a pointer's height, say).
    private const int DigestBytes = 16;

    private static byte[] InputDigest(byte[] input) => System.IO.Hashing.XxHash128.Hash(input);

    /// <summary>
    /// Writes one length byte, then the UTF-8 bytes; SpanReader.Text reads the same layout. "é" is
    /// stored as a length of 2 and two bytes.
    /// </summary>
    private static void Text(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > MaxText) throw new ArgumentException($"text too long for a replay: {s}");
        w.Write((byte)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// A mutable struct: each read advances _pos, so a copy passed by value would move on without
    /// the original.
    /// </summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _pos;

        public readonly int Remaining => _data.Length - _pos;
        public void Skip(int n) => Take(n);
        public byte Byte() => Take(1)[0];
        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        public ReadOnlySpan<byte> Rest() => Take(Remaining);

        public string Text()
        {
            var n = Byte();
            if (n > MaxText) throw new ReplayFormatException("a text field is too long");
            // This decoder is set to throw on invalid bytes, where Encoding.UTF8 would quietly put
            // in replacement characters. Its exception derives from ArgumentException, hence the
            // catch.
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (ArgumentException) { throw new ReplayFormatException("a text field is not valid text"); }
        }

        /// <summary>
        /// Returns a view into the file's bytes, not a copy. The check comes before the move, so a
        /// failed read leaves the position alone. Callers pass a constant, a byte value or
        /// Remaining, so n is never negative.
        /// </summary>
        public ReadOnlySpan<byte> Take(int n)
        {
            if (n > Remaining) throw new ReplayFormatException($"the file is truncated (it ends at byte {_data.Length})");
            var s = _data.Slice(_pos, n);
            _pos += n;
            return s;
        }
    }
}
