using System.Text.Json;

namespace Velomire.Engine;

/// <summary>
/// Key-value store of integers and texts with defaults on read, kept as one JSON object in
/// "prefs.json". Every set is written at once: the whole map goes to a temporary file that is
/// then renamed over the old one, so an interrupted write leaves the previous file whole.
/// A file that cannot be read is moved aside as "prefs.json.corrupt" and the defaults are used.
/// A failed write is logged and the value stays in memory for the rest of the run.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private string? _lastWriteError;

    /// <summary>Opens (or starts) the preferences kept in <paramref name="folder"/>.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>True when the last write reached the disk (or nothing has been written yet).</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    // ---- file ----

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes, _values);
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            // Set it aside too, so the next save cannot overwrite what may still be intact.
            problem = "unreadable: " + e.Message;
        }
        if (problem is null) return;

        _values.Clear();
        var aside = AtomicFile.SetAside(FilePath, CorruptSuffix);
        Log.Info(aside is not null
            ? $"Preferences: {FilePath} is damaged ({problem}); kept it as {aside} and started from the defaults."
            : $"Preferences: {FilePath} is damaged ({problem}) and could not be moved aside; started from the defaults.");
    }

    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the file, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, object> into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        into[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        into[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        return $"\"{p.Name}\" is neither a whole number nor a text";
                }
            }
        }
        return null;
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            if (!LastWriteSucceeded) Log.Info($"Preferences: saving to {FilePath} works again.");
            LastWriteSucceeded = true;
            _lastWriteError = null;
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            LastWriteSucceeded = false;
            // One line per kind of failure: a full disk must not flood the log on every set.
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                Log.Info($"Preferences: could not save {FilePath} ({e.Message}); the change is kept only until the game closes.");
            }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                switch (_values[key])
                {
                    case int i: w.WriteNumber(key, i); break;
                    case string s: w.WriteString(key, s); break;
                }
            }
            w.WriteEndObject();
        }
        ms.Write("\n"u8);
        return ms.ToArray();
    }
}
