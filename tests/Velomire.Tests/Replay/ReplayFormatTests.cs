/*
 * Checks that a replay file comes back from its bytes exactly as written, and that a damaged one
 * is refused with a reason. The round-trip tests make input frames by rule, pass them through the
 * input writer and the file's bytes, and compare what is read back with what went in. The damage
 * tests start from one recorded match, spoil a single thing in its header, input or bytes, and
 * look for a phrase in the verdict's message. The rest hold the header's limit on input size from
 * both sides: a file far over it is refused, and very busy real input fits under it.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

public class ReplayFormatTests
{
    /// <summary>
    /// Most fields get a distinct, non-default value, so one that is lost or swapped in the file
    /// shows up in a comparison. Callers pass the number of frames they really encoded, because the
    /// header states it apart from the input.
    /// </summary>
    private static ReplayHeader Header(int frames = 3, ReplayMode mode = ReplayMode.Arcade, int score = 7, DateTime? start = null) => new()
    {
        GameVersion = ReplayFile.CurrentGameVersion, Mode = mode, Seed = -12345, SettingsHash = "ab12",
        Designs = new ReplayDesigns("energyBall3_svg", "paddle-05", ""), StartDate = start ?? new DateTime(2026, 12, 24, 18, 0, 0),
        FinalScore = score, Stars = 14, EndStateHash = "00ff", ScreenWidth = 720, ScreenHeight = 1280, StartStars = 31,
        StartStock = [1, 2, 3], StartTime = 12.5, StartUnscaledTime = 13.25, StartFrameCount = 777, StartTimeScale = 0, FrameCount = frames, Duration = 0.05,
    };

    [Fact]
    public void Every_kind_of_input_comes_back_exactly_on_the_grid_or_off_it()
    {
        // The fixed seed gives the same raw positions on each run, so a failure can be repeated.
        var rng = new Random(3);
        var frames = new List<ReplayFrames.Frame>();
        // The differing moduli make the kinds of input overlap in many combinations. Frame 0 meets
        // each modulus test at once and carries nearly everything, while frame 1 has only a held
        // mouse on the grid.
        for (var i = 0; i < 400; i++)
        {
            var f = new InputFrame
            {
                // Mostly on the grid, as the backend reads it; now and then an exact raw value.
                MousePosition = i % 7 == 0 ? new Vector2(rng.NextSingle() * 540, rng.NextSingle() * 960) : ReplayGrid.Position(new Vector2(i * 1.3f, 960 - i)),
                MouseHeld = i % 5 != 0, MouseDown = i % 11 == 0, MouseUp = i % 13 == 0,
                StickX = i % 17 == 0 ? -0.75f : 0, Scroll = i % 19 == 0 ? 1.5f : 0, FocusLost = i == 100, FocusGained = i == 120,
            };
            // Finger ids run 0 to 3 and the phase steps through the values 0 to 4. The second
            // touch below uses id 9, so a frame with both, such as 0 or 69, has two different
            // fingers.
            if (i % 3 == 0) f.Touches.Add(new Touch(i % 4, (TouchPhase)(i % 5), new Vector2(i, 2 * i + 0.0625f)));
            // A negative and a very large coordinate, well outside the screen.
            if (i % 23 == 0) f.Touches.Add(new Touch(9, TouchPhase.Moved, new Vector2(-3.1f, 1e6f)));
            if (i % 4 == 0) f.KeysHeld.UnionWith([Key.D, Key.Left]);
            if (i % 29 == 0) f.KeysDown.Add(Key.Escape);
            // Each ninth frame keeps a raw 1/60; the others put 0.0167, 0.0168 or 0.0169 through
            // the grid, so both ways of storing a frame time are used.
            frames.Add(new ReplayFrames.Frame(i % 9 == 0 ? 1f / 60f : ReplayGrid.FrameTime(0.0167f + i % 3 * 0.0001f), f));
        }
        var file = new ReplayFile(Header(frames.Count), ReplayFrames.Encode(frames));

        var back = ReplayFrames.Decode(ReplayFile.Read(file.ToBytes()));

        Assert.Equal(frames.Count, back.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var (a, b) = (frames[i], back[i]);
            // Comparing the bits asks for the identical float, with no tolerance; even 0 and -0
            // would count as different.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.FrameTime), BitConverter.SingleToInt32Bits(b.FrameTime));
            Assert.Equal((a.Input.MousePosition, a.Input.MouseHeld, a.Input.MouseDown, a.Input.MouseUp, a.Input.StickX, a.Input.Scroll, a.Input.FocusLost, a.Input.FocusGained),
                (b.Input.MousePosition, b.Input.MouseHeld, b.Input.MouseDown, b.Input.MouseUp, b.Input.StickX, b.Input.Scroll, b.Input.FocusLost, b.Input.FocusGained));
            // Touches must also come back in the same order; the keys below are sets, so their
            // order does not matter.
            Assert.Equal(a.Input.Touches, b.Input.Touches);
            Assert.True(a.Input.KeysHeld.SetEquals(b.Input.KeysHeld) && a.Input.KeysDown.SetEquals(b.Input.KeysDown), $"keys of frame {i}");
        }
    }

    [Fact]
    public void The_header_comes_back_field_for_field_and_a_still_frame_costs_one_byte()
    {
        // The same frame is written 1000 times, so only the first has anything new to say.
        var w = new ReplayInputWriter();
        var still = new InputFrame { MousePosition = new Vector2(100, 50), MouseHeld = true };
        for (var i = 0; i < 1000; i++) w.Write(ReplayGrid.FrameTime(1 / 60f), still);
        var h = Header(1000);

        var back = ReplayFile.Read(new ReplayFile(h, w.Written.ToArray()).ToBytes()).Header;

        // Record equality does not look inside a collection, so StartStock is borrowed from the
        // header read back and compared by its elements below. Header() sets no InputDigest, so
        // that is borrowed too and only its length is checked.
        Assert.Equal(h with { StartStock = back.StartStock, InputDigest = back.InputDigest }, back);
        Assert.Equal(16, back.InputDigest.Length);
        Assert.Equal(h.StartStock, back.StartStock);
        // One byte for each of the 1000 frames, with 16 bytes to spare for what the first one has
        // to state.
        Assert.InRange(w.Length, 1000, 1000 + 16);
    }

    /// <summary>
    /// Pairs a damage name with a phrase the verdict must contain. Each name needs an arm in the
    /// switch of the test below, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "empty", "not a replay" },
        { "random bytes", "not a replay" },
        { "truncated", "truncated" },
        { "wrong version", "format version 9" },
        { "huge frame count", "frame count" },
        { "more frames than the stream holds", "the file has" },
        { "larger than any replay", "larger than any replay" },
        { "other rules", "rules: recorded under rules " },
        { "an older game's file", "recorded by an older game (replay format 1)" },
        { "input past the last frame", "past the match's last frame" },
        { "bytes after the compressed input", "after its compressed input" },
        { "more input than its frames could hold", "input stream length" },
        { "other settings", "settings" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_hand_made_file_is_a_failed_check_that_says_why(string damage, string message)
    {
        var good = RecordedMatchCache.Arcade;
        // Arms that go through ToBytes give a well-formed file with one wrong statement, so the
        // check meant for it is the one reached. The input arms change the stream but not the
        // frame count, or the other way round.
        var bytes = damage switch
        {
            "empty" => [],
            "random bytes" => RandomBytes(5000),
            "truncated" => good.ToBytes()[..(good.ToBytes().Length / 2)],
            "wrong version" => WithVersion(good.ToBytes(), 9),
            "huge frame count" => new ReplayFile(good.Header with { FrameCount = int.MaxValue }, good.Input).ToBytes(),
            "more frames than the stream holds" => new ReplayFile(good.Header with { FrameCount = good.Header.FrameCount + 500 }, good.Input).ToBytes(),
            "larger than any replay" => new byte[ReplayFile.MaxFileBytes + 1],
            "other rules" => new ReplayFile(good.Header with { RulesVersion = MatchRules.Version + 1 }, good.Input).ToBytes(),
            "an older game's file" => WithVersion(good.ToBytes(), 1),
            "input past the last frame" => new ReplayFile(good.Header, [.. good.Input, 0]).ToBytes(),
            "bytes after the compressed input" => ReplayFrames.TrailingAfterStream(good.ToBytes()),
            "more input than its frames could hold" => new ReplayFile(good.Header with { FrameCount = 10 }, new byte[10 * ReplayFile.MaxInputBytesPerFrame + 1024]).ToBytes(),
            "other settings" => new ReplayFile(good.Header with { SettingsHash = "0000" }, good.Input).ToBytes(),
            _ => throw new ArgumentException(damage),
        };

        // Verify has to report the damage in its verdict; an exception escaping from it would fail
        // the test.
        var verdict = ReplayVerifier.Verify(bytes);

        Assert.False(verdict.Ok);
        Assert.Contains(message, verdict.Message);
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(8).NextBytes(b);
        return b;
    }

    [Fact]
    public void A_build_of_another_version_with_the_same_rules_checks_the_replay_and_the_header_bounds_need_no_decompressing()
    {
        var good = RecordedMatchCache.Arcade;
        // A build from a source archive carries no commit in its version.
        var source = new ReplayFile(good.Header with { GameVersion = "1.0.0" }, good.Input).ToBytes();
        Assert.True(ReplayVerifier.Verify(source).Ok, ReplayVerifier.Verify(source).Message);
        // The bomb: far more input than its frames could make, refused from the header alone.
        var bomb = new ReplayFile(good.Header with { FrameCount = 648_000 }, new byte[64 * 1024 * 1024]).ToBytes();
        // 64 MiB of zeros packs into 1 KiB or less, so the file's own size gives no hint of what
        // it unpacks to.
        Assert.InRange(bomb.Length, 1, 1024);
        // Spread over 648,000 frames the input is about 104 bytes a frame, which is over the
        // limit. ReadHeader throws, where Verify would return a failed verdict.
        Assert.Contains("input stream length", Assert.Throws<ReplayFormatException>(() => ReplayFile.ReadHeader(bomb)).Message);
    }

    [Fact]
    public void The_busiest_frames_the_writer_makes_stay_within_the_bound_a_header_is_held_to()
    {
        // A drag as a busy player makes it: mouse and a finger off the grid every frame, the button
        // going down and up, uneven frame times, keys and the stick moving.
        var rng = new Random(5);
        var w = new ReplayInputWriter();
        for (var i = 0; i < 5000; i++)
        {
            // The button changes with each frame: down and held at 0, released at 1, held with an
            // up at 2, released at 3.
            var f = new InputFrame
            {
                MousePosition = new Vector2(rng.NextSingle() * 540, rng.NextSingle() * 960),
                MouseHeld = i % 2 == 0, MouseDown = i % 4 == 0, MouseUp = i % 4 == 2, StickX = rng.NextSingle() * 2 - 1,
            };
            f.Touches.Add(new Touch(0, TouchPhase.Moved, new Vector2(rng.NextSingle() * 540, rng.NextSingle() * 960)));
            if (i % 3 == 0) f.KeysHeld.UnionWith([Key.Left, Key.A]);
            if (i % 7 == 0) f.KeysDown.Add(Key.P);
            w.Write(0.01f + rng.NextSingle() * 0.01f, f);
        }
        var perFrame = (double)w.Length / w.FrameCount;
        // The lower limit proves that the frames really are costly to write; the upper one keeps
        // the average at least a third below the allowed bytes per frame.
        Assert.InRange(perFrame, 20, ReplayFile.MaxInputBytesPerFrame / 1.5);
    }

    private static byte[] WithVersion(byte[] bytes, ushort version)
    {
        var copy = (byte[])bytes.Clone();
        // The version is the 16-bit number at bytes 4 and 5. The clone above keeps the caller's
        // array unchanged.
        BitConverter.TryWriteBytes(copy.AsSpan(4, 2), version);
        return copy;
    }
}

/// <summary>One short recorded arcade match shared by the damaged-file cases (each changes its own copy).</summary>
internal static class RecordedMatchCache
{
    /// <summary>
    /// Played on first use and then kept, so the cases pay for one match between them. They share
    /// its Input array, so a test must build a new one and not write into it.
    /// </summary>
    private static readonly Lazy<ReplayFile> Match = new(() => RecordedMatch.Play(ReplayMode.Arcade, seed: 2, stopAt: 2));
    public static ReplayFile Arcade => Match.Value;
}
