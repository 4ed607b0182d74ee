namespace Velomire.Game.Data;

/// <summary>
/// One game process writes a data folder at a time. The lock is the operating system's own lock on
/// "Velomire.lock" in the folder, held open for the whole run: it goes with the process however
/// that ends, so a copy that was killed never blocks the next start. Anything at that path that is
/// not a plain file the system locks (a folder, a link, a pipe, a file on a system without locks,
/// one that cannot be made) stops the start: the game never runs unguarded.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Velomire.lock";

    private readonly FileStream _held;

    private DataFolderLock(FileStream held) => _held = held;

    /// <summary>Takes the folder; null when another running copy holds it or the lock cannot be had (see <see cref="Take"/>).</summary>
    public static DataFolderLock? TryTake(string folder) => Take(folder, out _);

    /// <summary>
    /// Takes the folder. Null with <paramref name="refusal"/> null when another running copy holds
    /// it; null with a refusal (the message naming the path) when the lock cannot be had at all.
    /// </summary>
    public static DataFolderLock? Take(string folder, out LockRefusal? refusal)
    {
        var path = Path.Combine(folder, FileName);
        refusal = null;
        if (Directory.Exists(path)) return Refuse(path, "is a folder", out refusal);
        if (File.Exists(path) && new FileInfo(path).LinkTarget is not null) return Refuse(path, "is a link", out refusal);
        FileStream? held = null;
        try
        {
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (InUse(path)) return null;
            // A read-only file (or folder) still takes the system's lock through a reading handle.
            try
            {
                held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return Refuse(path, File.Exists(path) ? $"cannot be locked ({again.Message})" : $"cannot be made ({e.Message})", out refusal);
            }
        }
        if (!held.CanSeek)
        {
            held.Dispose();
            return Refuse(path, "is not a plain file", out refusal);
        }
        // A second exclusive open must fail now; where it does not, the file system keeps no locks.
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)) { }
            held.Dispose();
            return Refuse(path, "is on a file system that does not lock files", out refusal);
        }
        catch (IOException)
        {
            return new DataFolderLock(held);
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(held);
        }
    }

    // A shared open fails only while another process holds the file exclusively.
    private static bool InUse(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static DataFolderLock? Refuse(string path, string why, out LockRefusal refusal)
    {
        refusal = new LockRefusal(path, why);
        return null;
    }

    /// <summary>What the second copy says, on standard error and in its window.</summary>
    public static string AlreadyRunning(string folder) =>
        $"Velomire is already running on the data folder {folder}. Close the other copy first; this one changes nothing.";


    public void Dispose() => _held.Dispose();
}

/// <summary>Why a data folder's lock cannot be had: the lock's path and what stands there.</summary>
public sealed record LockRefusal(string Path, string Why)
{
    /// <summary>What the copy says on standard error.</summary>
    public string Message => $"Velomire cannot lock its data folder: {Path} {Why}. Move it out of the way and start again; nothing was changed.";
}
