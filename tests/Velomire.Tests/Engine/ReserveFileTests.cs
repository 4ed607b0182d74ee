/*
 * Checks ReserveFile against real files on disk: a file of two equal slots, written in turn, from
 * which Read gives the newest record that is still whole. The constructor makes a folder with a
 * fresh name and Dispose removes it, so tests share nothing. Where a test reopens the file or
 * alters its bytes, it closes the earlier handle first, so the result depends on what reached the
 * disk.
 */
using Velomire.Engine;

namespace Velomire.Tests.Engine;

public sealed class ReserveFileTests : IDisposable
{
    private const int Slot = 4096;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velomire-reserve-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_folder, "test.reserve");

    public ReserveFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void It_is_made_whole_at_once_and_never_grows_with_what_it_holds()
    {
        using (var r = ReserveFile.Open(FilePath, Slot))
        {
            Assert.Equal(2L * Slot, new FileInfo(FilePath).Length);
            Assert.Empty(r.Read());
            Assert.True(r.Write(new byte[r.Capacity]));
            // One byte over Capacity is refused by a false return, not an exception.
            Assert.False(r.Write(new byte[r.Capacity + 1]));
            Assert.True(r.Write(Text("second")));
        }
        Assert.Equal(2L * Slot, new FileInfo(FilePath).Length);
        using var again = ReserveFile.Open(FilePath, Slot);
        Assert.Equal(Text("second"), again.Read());
    }

    // A write cut short anywhere in its slot (a header, a body, a single byte changed) leaves the
    // other slot's record to be read, whole.
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(17)]
    [InlineData(21)]
    [InlineData(30)]
    public void A_slot_damaged_mid_write_is_passed_over_for_the_other(int at)
    {
        using (var r = ReserveFile.Open(FilePath, Slot))
        {
            r.Write(Text("first, whole"));
            r.Write(Text("second, cut short"));
        }
        // With at = 21 the changed byte is 4096 + 21 = 4117. XOR with a non-zero value changes any
        // byte, so no case can pass on an intact file.
        var bytes = File.ReadAllBytes(FilePath);
        // The second write went to the second slot.
        bytes[Slot + at] ^= 0x5A;
        File.WriteAllBytes(FilePath, bytes);

        using (var reopened = ReserveFile.Open(FilePath, Slot))
        {
            Assert.Equal(Text("first, whole"), reopened.Read());
            // And the next write goes over the damaged slot, not the good one.
            reopened.Write(Text("third"));
        }
        // The text begins 24 bytes into the first slot and is 12 bytes long. Finding it there
        // shows the third write left that slot alone.
        Assert.Equal(Text("first, whole"), File.ReadAllBytes(FilePath).AsSpan(24, 12).ToArray());
        using var last = ReserveFile.Open(FilePath, Slot);
        Assert.Equal(Text("third"), last.Read());
    }

    [Fact]
    public void A_file_of_another_size_is_kept_aside_and_a_new_one_made()
    {
        File.WriteAllText(FilePath, "not a reserve");

        using var r = ReserveFile.Open(FilePath, Slot);

        Assert.Empty(r.Read());
        Assert.Equal("not a reserve", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal(2L * Slot, new FileInfo(FilePath).Length);
    }
}
