using System.Text.Json;
using Velomire.Engine;

namespace Velomire.Tests.Shell;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velomire-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _logs = new();
    private readonly Action<string> _sink;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_root);
        _sink = l => { lock (_logs) _logs.Add(l); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Directory.Delete(_root, recursive: true);
    }

    private string PrefsFile => Path.Combine(_root, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_restart_and_read_with_defaults_by_type()
    {
        var store = new PreferenceStore(_root);
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.False(store.HasKey("missing"));

        store.SetInt("bestScore", 42);
        store.SetString("spinStartDate", "2025-03-14 09:30:00");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = new PreferenceStore(_root);
        Assert.Equal(42, again.GetInt("bestScore"));
        Assert.Equal("2025-03-14 09:30:00", again.GetString("spinStartDate"));
        Assert.False(again.HasKey("gone"));
        // A key of the other kind reads as the default, not as a converted value.
        Assert.Equal(-1, again.GetInt("spinStartDate", -1));
        Assert.Equal("d", again.GetString("bestScore", "d"));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("bestScore").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("spinStartDate").ValueKind);
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Theory]
    [InlineData("{\"score\": 3")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"score\": true}")]
    [InlineData("{\"score\": 1.5}")]
    [InlineData("{\"score\": 99999999999}")]
    [InlineData("{\"score\": {\"nested\": 1}}")]
    public void A_damaged_file_is_set_aside_and_the_defaults_are_used(string contents)
    {
        File.WriteAllText(PrefsFile, contents);

        var store = new PreferenceStore(_root);

        Assert.Equal(0, store.GetInt("score"));
        Assert.False(store.HasKey("score"));
        Assert.False(File.Exists(PrefsFile));
        Assert.Equal(contents, File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Single(_logs, l => l.Contains("damaged") && l.Contains(".corrupt"));

        store.SetInt("score", 5);
        Assert.Equal(5, new PreferenceStore(_root).GetInt("score"));
        Assert.Single(_logs, l => l.Contains("damaged"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_whole_and_the_value_in_memory()
    {
        var store = new PreferenceStore(_root);
        store.SetInt("score", 1);
        var before = File.ReadAllBytes(PrefsFile);

        // A directory where the temporary file must go makes every save fail before the rename.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        store.SetInt("score", 2);
        store.SetInt("bestScore", 2);

        Assert.Equal(2, store.GetInt("score"));
        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Equal(1, new PreferenceStore(_root).GetInt("score"));
        // The same failure is reported once, not on every set.
        Assert.Single(_logs, l => l.Contains("could not save"));

        Directory.Delete(PrefsFile + ".tmp");
        store.SetInt("score", 3);
        Assert.True(store.LastWriteSucceeded);
        var reread = new PreferenceStore(_root);
        Assert.Equal(3, reread.GetInt("score"));
        Assert.Equal(2, reread.GetInt("bestScore"));
        Assert.Contains(_logs, l => l.Contains("works again"));
    }

    [Fact]
    public void An_unusable_folder_never_crashes_a_set()
    {
        var blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "x");

        var store = new PreferenceStore(blocker);
        store.SetString("ratingDialogDate", "2025-03-14 09:30:00");

        Assert.Equal("2025-03-14 09:30:00", store.GetString("ratingDialogDate"));
        Assert.False(store.LastWriteSucceeded);
        Assert.Contains(_logs, l => l.Contains("could not save"));
    }

    [Fact]
    public void Stores_on_two_folders_never_share_state()
    {
        var a = new PreferenceStore(Path.Combine(_root, "a"));
        var b = new PreferenceStore(Path.Combine(_root, "b"));

        a.SetInt("score", 10);
        b.SetInt("score", 20);
        b.SetString("only-b", "yes");

        Assert.Equal(10, a.GetInt("score"));
        Assert.False(a.HasKey("only-b"));
        Assert.Equal(10, new PreferenceStore(Path.Combine(_root, "a")).GetInt("score"));
        Assert.Equal(20, new PreferenceStore(Path.Combine(_root, "b")).GetInt("score"));
    }

    // One value of the wrong kind costs that value only; the file as it was is kept.
    [Theory]
    [InlineData("{\"bestScore\": 8.5, \"score\": 3, \"spinStartDate\": \"x\"}", "bestScore")]
    [InlineData("{\"soundOn\": true, \"bestScore\": 12, \"score\": 3, \"spinStartDate\": \"x\"}", "soundOn")]
    [InlineData("{\"bestScore\": 99999999999, \"score\": 3, \"spinStartDate\": \"x\"}", "bestScore")]
    [InlineData("{\"score\": 3, \"spinStartDate\": \"x\", \"bestScore\": 1234", "bestScore")]
    public void Every_key_that_reads_correctly_is_kept_and_the_file_kept_aside(string contents, string lost)
    {
        File.WriteAllText(PrefsFile, contents);

        var store = new PreferenceStore(_root);

        Assert.Equal(3, store.GetInt("score"));
        Assert.Equal("x", store.GetString("spinStartDate"));
        Assert.False(store.HasKey(lost));
        Assert.Equal(lost == "soundOn" ? 12 : 0, store.GetInt("bestScore"));
        Assert.Equal(contents, File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Single(_logs, l => l.Contains("damaged") && l.Contains("kept the"));
        // What was kept is on disk again, whole.
        Assert.Equal(3, new PreferenceStore(_root).GetInt("score"));
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first()
    {
        File.WriteAllText(PrefsFile, "first");
        _ = new PreferenceStore(_root);
        File.WriteAllText(PrefsFile, "second");
        _ = new PreferenceStore(_root);

        Assert.Equal("first", File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".corrupt-2"));
    }
}
