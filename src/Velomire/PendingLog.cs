namespace Velomire;

/// <summary>
/// Holds log lines, in order and with the time each was logged, until the log file is open (it is
/// opened on a worker so the window need not wait for it); then writes them and passes the rest
/// straight on. With no file to attach, the held lines are dropped, as they would have been.
/// </summary>
public sealed class PendingLog
{
    private readonly object _gate = new();
    private List<(DateTime Utc, string Line)>? _held = new();
    private FileLogSink? _file;

    public void Write(string line)
    {
        FileLogSink? file;
        lock (_gate)
        {
            if (_held is not null)
            {
                _held.Add((DateTime.UtcNow, line));
                return;
            }
            file = _file;
        }
        file?.Write(line);
    }

    public void Attach(FileLogSink? file)
    {
        lock (_gate)
        {
            if (_held is null) return;
            if (file is not null) foreach (var (utc, line) in _held) file.Write(utc.ToLocalTime(), line);
            _held = null;
            _file = file;
        }
    }
}
