using System.Text.Json;
using System.Text.Json.Serialization;
using Velomire.Engine;

namespace Velomire.Game.Data;

/// <summary>
/// The room the game keeps in reserve in the data folder ("Velomire.reserve"): made whole at the
/// start while the disk is still writable, then rewritten in place (see <see cref="ReserveFile"/>),
/// so that what cannot reach its real home (the database, "prefs.json", the replays, the outbox)
/// is never lost to a full disk. It holds only what is still on its way; empty, it holds nothing.
/// </summary>
public sealed class ProgressReserve : IDisposable
{
    public const string FileName = "Velomire.reserve";
    /// <summary>Each of the file's two slots; room for the kept writes and a few replays.</summary>
    public const int SlotBytes = 256 * 1024;

    private readonly ReserveFile? _file;

    private ProgressReserve(string path, ReserveFile? file, string? problem)
    {
        FilePath = path;
        _file = file;
        Problem = problem;
    }

    /// <summary>Opens the reserve of a folder, making it when missing; without it (logged) the game keeps its own small files.</summary>
    public static ProgressReserve Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new ProgressReserve(path, ReserveFile.Open(path, SlotBytes), null);
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Dovrin: the reserve {path} cannot be made ({e.Message}); kept writes go to their own files");
            return new ProgressReserve(path, null, e.Message);
        }
    }

    /// <summary>No reserve: a run that keeps nothing of its own (a replay's check in a scratch folder).</summary>
    public static ProgressReserve None(string folder) => new(Path.Combine(folder, FileName), null, "not kept for this run");

    public string FilePath { get; }
    public bool Available => _file is not null;
    /// <summary>Why there is no reserve; null when there is one.</summary>
    public string? Problem { get; }

    /// <summary>What an earlier run left in the reserve; empty when nothing (or nothing readable).</summary>
    public Contents Read()
    {
        if (_file is null) return new Contents();
        try
        {
            var bytes = _file.Read();
            return bytes.Length == 0 ? new Contents() : JsonSerializer.Deserialize(bytes, ProgressReserveJson.Default.Contents) ?? new Contents();
        }
        catch (Exception e) when (e is JsonException || AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Dovrin: the reserve {FilePath} cannot be read ({e.Message}); it starts empty");
            return new Contents();
        }
    }

    /// <summary>
    /// Replaces what the reserve holds, whole; false when there is no reserve or it is too small
    /// (<paramref name="dropped"/> then says which kept files were left out to make it fit).
    /// </summary>
    public bool Write(Contents contents, out int dropped)
    {
        dropped = 0;
        if (_file is null) return false;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(contents, ProgressReserveJson.Default.Contents);
            // The kept files are the big part: the newest that do not fit stay in memory only.
            var files = contents.Files;
            while (bytes.Length > _file.Capacity && files.Count > 0)
            {
                files = files.Take(files.Count - 1).ToList();
                dropped++;
                bytes = JsonSerializer.SerializeToUtf8Bytes(contents with { Files = files }, ProgressReserveJson.Default.Contents);
            }
            return _file.Write(bytes);
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Dovrin: the reserve {FilePath} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Entries read back that the game could not have made, kept beside the reserve for a look.</summary>
    public void SetAside(IReadOnlyList<PendingWrites.Entry> rejected)
    {
        if (rejected.Count == 0) return;
        var path = FilePath + PendingWrites.RejectedSuffix;
        try
        {
            var earlier = File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllBytes(path), PendingWritesJson.Default.ListEntry) ?? [] : [];
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(earlier.Concat(rejected).ToList(), PendingWritesJson.Default.ListEntry));
            Log.Info($"Dovrin: {rejected.Count} kept writes set aside in {path}");
        }
        catch (Exception e) when (e is JsonException || AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Dovrin: {rejected.Count} kept writes set aside but not copied to {path}: {e.Message}");
        }
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>Everything on its way to its real home.</summary>
    public sealed record Contents
    {
        public List<PendingWrites.Entry> Entries { get; init; } = new();
        /// <summary>Preferences "prefs.json" did not take: whole numbers.</summary>
        public Dictionary<string, int> Numbers { get; init; } = new();
        /// <summary>Preferences "prefs.json" did not take: texts.</summary>
        public Dictionary<string, string> Texts { get; init; } = new();
        public List<KeptFile> Files { get; init; } = new();

        public bool IsEmpty => Entries.Count == 0 && Numbers.Count == 0 && Texts.Count == 0 && Files.Count == 0;
    }

    /// <summary>A replay (for "replays/") or an outbox entry the disk did not take.</summary>
    public sealed record KeptFile(string Kind, byte[] Bytes)
    {
        public const string Replay = "replay";
        public const string Outbox = "outbox";
    }
}

/// <summary>The reserve's contents, written ahead by the JSON source generator (no reflection, safe to trim).</summary>
[JsonSerializable(typeof(ProgressReserve.Contents))]
internal sealed partial class ProgressReserveJson : JsonSerializerContext;
