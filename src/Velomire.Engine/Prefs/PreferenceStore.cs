using System.Text.Json;

namespace Velomire.Engine;

/// <summary>
/// Key-value store of integers and texts with defaults on read, kept as one JSON object in
/// "prefs.json". Every set is written at once: the whole map goes to a temporary file that is
/// then renamed over the old one, so an interrupted write leaves the previous file whole.
/// A damaged file is copied aside ("prefs.json.corrupt", never over an earlier copy) and every key
/// that still reads correctly is kept.
/// A failed write is logged and the value stays in memory; <see cref="SaveAgain"/> tries again, and
/// whoever keeps the values elsewhere meanwhile reads them with <see cref="ValuesOf"/>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private string? _lastWriteError;
    private int _holding;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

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

    /// <summary>True while a change is in memory only (its write failed).</summary>
    public bool HasUnsaved
    {
        get { lock (_gate) return !LastWriteSucceeded; }
    }

    /// <summary>Writes the file again after a failed write; true when it is on the disk now.</summary>
    public bool SaveAgain()
    {
        lock (_gate)
        {
            if (!LastWriteSucceeded) Save();
            return LastWriteSucceeded;
        }
    }

    /// <summary>
    /// Makes several changes and writes the file once after them; with <paramref name="write"/>
    /// false not at all (they count as unsaved until <see cref="SaveAgain"/>).
    /// </summary>
    public void Change(Action change, bool write = true)
    {
        lock (_gate)
        {
            _holding++;
            try { change(); }
            finally { _holding--; }
            if (write) Save();
            else LastWriteSucceeded = false;
        }
    }

    /// <summary>The keys changed since the file was last written whole.</summary>
    public IReadOnlyList<string> UnsavedKeys
    {
        get { lock (_gate) return _unsaved.Order(StringComparer.Ordinal).ToList(); }
    }

    /// <summary>The stored values of the keys that have one.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> ValuesOf(IEnumerable<string> keys)
    {
        lock (_gate) return keys.Where(_values.ContainsKey).Select(k => new KeyValuePair<string, object>(k, _values[k])).ToList();
    }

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
            if (!_values.Remove(key)) return;
            _unsaved.Add(key);
            Save();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _unsaved.Add(key);
            Save();
        }
    }

    // ---- file ----

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            // Set it aside too, so the next save cannot overwrite what may still be intact.
            var moved = AtomicFile.SetAside(FilePath, CorruptSuffix);
            Log.Info(moved is not null
                ? $"Preferences: {FilePath} is damaged (unreadable: {e.Message}); kept it as {moved} and started from the defaults."
                : $"Preferences: {FilePath} is damaged (unreadable: {e.Message}) and could not be moved aside; started from the defaults.");
            return;
        }
        var problem = Parse(bytes, _values);
        if (problem is null) return;

        // Every setting that reads correctly stays; the file as it was is kept for the rest. With
        // nothing to keep it is simply moved aside, and the next save starts a new file.
        var aside = _values.Count == 0 ? AtomicFile.SetAside(FilePath, CorruptSuffix) : AtomicFile.CopyAside(FilePath, CorruptSuffix);
        var kept = _values.Count == 0 ? "started from the defaults" : $"kept the {_values.Count} settings that read correctly";
        if (aside is null)
        {
            Log.Info($"Preferences: {FilePath} is damaged ({problem}) and could not be copied aside; {kept}, and the file is left as it is.");
            return;
        }
        Log.Info($"Preferences: {FilePath} is damaged ({problem}); kept it as {aside} and {kept}.");
        if (_values.Count > 0) Save();
    }

    /// <summary>Fills <paramref name="into"/> with every key that reads correctly; returns what is wrong with the file, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, object> into)
    {
        var problems = new List<string>();
        var reader = new Utf8JsonReader(bytes);
        string? key = null;
        object? value = null;
        try
        {
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read())
            {
                // A value counts once the token after it has been read: a file cut short in the
                // middle of a number keeps no half of it.
                if (key is not null) into[key] = value!;
                key = null;
                if (reader.TokenType == JsonTokenType.EndObject) return problems.Count == 0 ? null : string.Join("; ", problems);
                var name = reader.GetString()!;
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out var i):
                        (key, value) = (name, i);
                        break;
                    case JsonTokenType.String:
                        (key, value) = (name, reader.GetString()!);
                        break;
                    default:
                        reader.Skip();
                        problems.Add($"\"{name}\" is neither a whole number nor a text");
                        break;
                }
            }
            problems.Add("the file ends early");
        }
        catch (JsonException e)
        {
            problems.Add("not valid JSON: " + e.Message);
        }
        return string.Join("; ", problems);
    }

    private void Save()
    {
        if (_holding > 0) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            if (!LastWriteSucceeded) Log.Info($"Preferences: saving to {FilePath} works again.");
            LastWriteSucceeded = true;
            _unsaved.Clear();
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
