/*
 * Checks that a data folder has one holder at a time: a second take gives null until the first
 * lock is disposed.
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

        Assert.Null(DataFolderLock.TryTake(folder.Path));
        Assert.Contains("already running", DataFolderLock.AlreadyRunning(folder.Path));
        Assert.Contains(folder.Path, DataFolderLock.AlreadyRunning(folder.Path));

        first!.Dispose();
        // The file stays behind; only the lock on it counted.
        Assert.True(File.Exists(Path.Combine(folder.Path, DataFolderLock.FileName)));
        // Succeeds although the lock file still exists, so a file left by an earlier run does not
        // block a start.
        using var again = DataFolderLock.TryTake(folder.Path);
        Assert.NotNull(again);
    }
}
