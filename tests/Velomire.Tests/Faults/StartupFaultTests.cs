using Velomire.Game;

namespace Velomire.Tests.Faults;

/// <summary>
/// The desktop game started on damaged or unusable data folders. Each must stop with a clear
/// message and a non-zero exit, or go on with the safe default, and must leave every byte of the
/// player's files that it could not use as it found them.
/// </summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velomire-fault-" + Guid.NewGuid().ToString("N"));

    public StartupFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [FaultFact(mount: true)]
    public void A_read_only_data_folder_stops_the_game_and_leaves_the_files_alone()
    {
        using var folder = new MountedFolder(kilobytes: 1024);
        PlayerFiles.Write(folder.Path);
        folder.MakeReadOnly();
        var before = PlayerFiles.Hashes(folder.Path);

        var run = GameProcess.Run(folder.Path);

        Assert.True(run.ExitCode != 0, run.ToString());
        // No lock can be made there, and the game never runs unguarded: it says so, naming the lock's path.
        Assert.Equal(4, run.ExitCode);
        Assert.Contains($"Velomire cannot lock its data folder: {Path.Combine(folder.Path, DataFolderLock.FileName)} cannot be made", run.Error);
        Assert.DoesNotContain("Unhandled exception", run.Error);
        Assert.Equal(before, PlayerFiles.Hashes(folder.Path));
    }

    // Where no file system can be mounted read-only, the nearest fault root cannot write through is
    // a data folder path taken by a file.
    [Fact]
    public void A_data_folder_path_that_is_a_file_stops_the_game_and_leaves_the_file_alone()
    {
        var path = Path.Combine(_dir, "Velomire");
        File.WriteAllBytes(path, RandomBytes(3000, seed: 5));
        var before = PlayerFiles.Hash(path);

        var run = GameProcess.Run(path);

        Assert.Equal(LaunchOptionsParser.UsageError, run.ExitCode);
        Assert.Contains($"data folder {path} is a file", run.Error);
        Assert.Equal(before, PlayerFiles.Hash(path));
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [FaultFact(window: true)]
    public void A_database_of_random_bytes_is_kept_aside_whole_and_the_game_starts_on_a_fresh_one()
    {
        PlayerFiles.Write(_dir);
        var db = PlayerFiles.Database(_dir);
        File.WriteAllBytes(db, RandomBytes(40960, seed: 11));
        var before = PlayerFiles.Hash(db);

        var run = GameProcess.Run(_dir);

        Assert.True(run.ExitCode == 0, run.ToString());
        var kept = Assert.Single(Directory.GetFiles(_dir, DataService.FileName + DatabaseSalvage.KeptMarker + "*"));
        Assert.Equal(before, PlayerFiles.Hash(kept));
        Assert.Equal(("ok", 0, 9), PlayerFiles.Read(_dir));
        var log = File.ReadAllText(Path.Combine(_dir, FileLogSink.FileName));
        Assert.Contains($"kept it as {kept}", log);
        Assert.Contains("PlayingStars 0 rows", log);
        Assert.Contains("balance 0 stars", log);
        // No temporary file or journal left beside it.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.False(File.Exists(db + "-journal"));
    }

    [FaultFact(window: true)]
    public void A_truncated_preference_file_is_set_aside_and_the_game_plays_on_with_defaults()
    {
        PlayerFiles.Write(_dir);
        var prefs = PlayerFiles.Prefs(_dir);
        var whole = File.ReadAllBytes(prefs);
        File.WriteAllBytes(prefs, whole[..(whole.Length / 2)]);
        var truncated = PlayerFiles.Hash(prefs);
        var (_, balance, stock) = PlayerFiles.Read(_dir);

        var run = GameProcess.Run(_dir);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(truncated, PlayerFiles.Hash(prefs + ".corrupt"));
        var log = File.ReadAllText(Path.Combine(_dir, FileLogSink.FileName));
        Assert.Contains($"Preferences: {prefs} is damaged", log);
        // Losing the preferences must not lose progress, nor grant the starting power-ups a second time.
        Assert.Equal(("ok", balance, stock), PlayerFiles.Read(_dir));
    }

    [FaultFact(mount: true)]
    public void A_fresh_data_folder_on_a_full_disk_stops_the_game_without_leaving_half_a_database()
    {
        using var folder = new MountedFolder(kilobytes: 64);
        folder.Fill();

        var run = GameProcess.Run(folder.Path);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.Contains($"The progress database \"{PlayerFiles.Database(folder.Path)}\" cannot be used", run.Error);
        Assert.DoesNotContain("Unhandled exception", run.Error);
        Assert.False(File.Exists(PlayerFiles.Database(folder.Path)) && new FileInfo(PlayerFiles.Database(folder.Path)).Length > 0,
            "a partial database was left: " + run);
    }

    [FaultFact(window: true, mount: true)]
    public void A_players_folder_on_a_full_disk_still_starts_and_keeps_every_byte()
    {
        using var folder = new MountedFolder(kilobytes: 64);
        PlayerFiles.Write(folder.Path);
        folder.Fill();
        var before = PlayerFiles.Hashes(folder.Path);
        before.Remove(FileLogSink.FileName);

        var run = GameProcess.Run(folder.Path);

        // Reading needs no space: the game starts, and a log it cannot write is not a reason to crash.
        Assert.True(run.ExitCode == 0, run.ToString());
        var after = PlayerFiles.Hashes(folder.Path);
        after.Remove(FileLogSink.FileName);
        // The empty file whose operating-system lock marks the folder as in use.
        Assert.Equal(0, new FileInfo(Path.Combine(folder.Path, DataFolderLock.FileName)).Length);
        after.Remove(DataFolderLock.FileName);
        Assert.Equal(before, after);
        Assert.Equal(("ok", PlayerFiles.Stars), (PlayerFiles.Read(folder.Path).integrity, PlayerFiles.Read(folder.Path).balance));
    }

    private static byte[] RandomBytes(int n, int seed)
    {
        var bytes = new byte[n];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
