/*
 * Checks that a data folder can be held by one owner at a time and that an unusable lock path is
 * refused instead of ignored. TryTake gives the lock or null; Take also hands back a refusal. The
 * tests hold a first lock while trying for a second, and the order of disposal decides when the
 * folder is free again.
 */
using Velomire.Game;

namespace Velomire.Tests.Data;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_folder_in_use_cannot_be_taken_again_until_its_holder_lets_go()
    {
        using var folder = new DataFolder();
        var first = DataFolderLock.TryTake(folder.Path);
        Assert.NotNull(first);

        // The second try comes from the same process, so the lock must keep out its own process
        // too, not just others.
        Assert.Null(DataFolderLock.TryTake(folder.Path));
        Assert.Contains("already running", DataFolderLock.AlreadyRunning(folder.Path));
        Assert.Contains(folder.Path, DataFolderLock.AlreadyRunning(folder.Path));

        first!.Dispose();
        // The file stays behind; only the lock on it counted.
        Assert.True(File.Exists(Path.Combine(folder.Path, DataFolderLock.FileName)));
        using var again = DataFolderLock.TryTake(folder.Path);
        Assert.NotNull(again);
    }
}

public sealed class DataFolderLockRefusalTests
{
    public static TheoryData<string> Standins => new() { "folder", "link", "pipe" };

    // Each of these let an earlier build run unguarded: two copies then wrote one folder.
    [Theory]
    [MemberData(nameof(Standins))]
    public void Anything_but_a_lockable_file_at_the_lock_path_is_refused_with_its_path(string standin)
    {
        using var folder = new DataFolder();
        var path = Path.Combine(folder.Path, DataFolderLock.FileName);
        // Puts something other than a plain file at the lock path before the lock is tried. Where
        // the system cannot make it, the case returns early and counts as passed.
        switch (standin)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "link":
                if (OperatingSystem.IsWindows()) return; // links need a privilege there
                // The target is never created, so the link leads nowhere.
                File.CreateSymbolicLink(path, Path.Combine(folder.Path, "elsewhere"));
                break;
            default:
                if (!OperatingSystem.IsLinux()) return;
                // Waits for the command to end, so the pipe exists before Take meets it.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
        }

        using var taken = DataFolderLock.Take(folder.Path, out var refusal);

        Assert.Null(taken);
        Assert.NotNull(refusal);
        Assert.Equal(path, refusal!.Path);
        Assert.Contains(path, refusal.Message);
        // A second try is refused the same way: nothing was made to get past it.
        Assert.Null(DataFolderLock.Take(folder.Path, out var again));
        Assert.NotNull(again);
    }

    [Fact]
    public void A_read_only_lock_file_still_takes_the_lock_and_keeps_a_second_copy_out()
    {
        using var folder = new DataFolder();
        var path = Path.Combine(folder.Path, DataFolderLock.FileName);
        File.WriteAllBytes(path, []);
        // Leaves the file readable but not writable, so taking the lock must not depend on write
        // access.
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead);

        using var first = DataFolderLock.Take(folder.Path, out var refusal);
        Assert.NotNull(first);
        Assert.Null(refusal);
        // Null with no refusal means that the folder is already held; null with a refusal, as in
        // the test above, means that the lock path itself cannot be used.
        Assert.Null(DataFolderLock.Take(folder.Path, out var second));
        Assert.Null(second);
    }
}
