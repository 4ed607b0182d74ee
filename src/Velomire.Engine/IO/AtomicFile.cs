namespace Velomire.Engine;

/// <summary>Whole-or-nothing file writes: a temporary file beside the target, flushed, then renamed over it.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. On failure the exception
    /// is thrown, the temporary file is removed and the old file is left as it was.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>As <see cref="WriteAllBytes"/>, for a file written piece by piece: <paramref name="write"/> fills the temporary file.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // One fixed name: a data folder has one writer (the folder lock), and the start removes a leftover.
        var temp = path + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file out of the way, under a name no earlier set-aside copy has
    /// ("x.corrupt", then "x.corrupt-2", ...); returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? SetAside(string path, string suffix = ".corrupt") => Keep(path, suffix, move: true);

    /// <summary>Like <see cref="SetAside"/> but copies, leaving the file where it is.</summary>
    public static string? CopyAside(string path, string suffix = ".corrupt") => Keep(path, suffix, move: false);

    private static string? Keep(string path, string suffix, bool move)
    {
        try
        {
            for (var n = 1; n < 10_000; n++)
            {
                var aside = path + suffix + (n == 1 ? "" : "-" + n);
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                try
                {
                    if (move) File.Move(path, aside, overwrite: false);
                    else File.Copy(path, aside, overwrite: false);
                    return aside;
                }
                catch (IOException) when (File.Exists(aside))
                {
                    // taken meanwhile: try the next name
                }
            }
            return null;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return null;
        }
    }

    /// <summary>The failures a disk write or read can raise (full disk, read-only folder, bad path).</summary>
    public static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Leftover temp file: harmless, the next write replaces it.
        }
    }
}
