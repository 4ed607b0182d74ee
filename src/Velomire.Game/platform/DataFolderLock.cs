namespace Velomire.Game;

/// <summary>
/// One game process writes a data folder at a time. The lock is the operating system's own lock on
/// "Velomire.lock" in the folder, held open for the whole run: it goes with the process however
/// that ends, so a copy that was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Velomire.lock";

    private readonly FileStream? _held;

    private DataFolderLock(FileStream? held) => _held = held;

    /// <summary>
    /// Takes the folder; null when another running copy holds it. A folder nobody can write
    /// (read-only) needs no lock: the game's own checks stop such a start with their message.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path)) return new DataFolderLock(null);
            try
            {
                // A shared open fails only while another process holds the file exclusively.
                using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
                return new DataFolderLock(null);
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return new DataFolderLock(null);
            }
        }
    }

    /// <summary>What the second copy says, on standard error and in its window.</summary>
    public static string AlreadyRunning(string folder) =>
        $"Velomire is already running on the data folder {folder}. Close the other copy first; this one changes nothing.";

    public void Dispose() => _held?.Dispose();
}
