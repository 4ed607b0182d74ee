using System.Globalization;
using System.Text;

namespace Velomire;

/// <summary>
/// Appends log lines to velomire.log in the data folder. A log over 1 MB, at start or during a
/// long session, is moved to velomire.log.1 (replacing the one before) and a new one begun, so the
/// two never hold more than about 2 MB. Lines may come from worker threads.
/// A log that cannot be written (a full disk) is given up for the rest of the run, with one line on
/// standard error: losing log lines must never stop the game or its exit.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "velomire.log";
    private const long RollBytes = 1024 * 1024;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _length;
    private readonly long _rollBytes;

    public FileLogSink(string dataDir, long rollBytes = RollBytes)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        _rollBytes = Math.Max(1024, rollBytes);
        try
        {
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > _rollBytes) File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (IOException) { /* keep appending to the big one */ }
        catch (UnauthorizedAccessException) { }
        Open();
    }

    private void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    // Called under the lock once the file has passed the limit.
    private void Roll()
    {
        Close();
        try { File.Move(Path, Path + ".1", overwrite: true); }
        catch (IOException) { /* another process holds it: go on in the same file */ }
        catch (UnauthorizedAccessException) { }
        try { Open(); }
        catch (IOException e) { Console.Error.WriteLine($"cannot reopen the log {Path} ({e.Message}); log lines are dropped from now on"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"cannot reopen the log {Path} ({e.Message}); log lines are dropped from now on"); }
    }

    public string Path { get; }

    public void Write(string line) => Write(DateTime.Now, line);

    /// <summary>A line stamped with the local time it was logged at.</summary>
    public void Write(DateTime at, string line)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                var text = at.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line;
                _writer.WriteLine(text);
                _length += Encoding.UTF8.GetByteCount(text) + 1;
                if (_length > _rollBytes) Roll();
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"cannot write the log {Path} ({e.Message}); log lines are dropped from now on");
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // The unwritten tail is lost; closing the file must still succeed.
        }
    }
}
