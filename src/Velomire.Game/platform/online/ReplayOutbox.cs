using System.Globalization;
using Velomire.Engine;

namespace Velomire.Game.Platform.Online;

/// <summary>
/// Replays waiting to reach the server, one file each in "outbox/" of the data folder, named by a
/// rising number so they go out in the order they were played. A file leaves the outbox only once
/// the server has answered for it; one the server refuses is kept in "outbox/refused/".
/// </summary>
public sealed class ReplayOutbox
{
    public const string FolderName = "outbox";
    public const string Extension = ".replay";

    private readonly object _gate = new();

    public ReplayOutbox(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FolderName);
    }

    public string Folder { get; }
    public string RefusedFolder => Path.Combine(Folder, "refused");

    /// <summary>Writes the replay whole to disk; false (logged) when the disk would not take it.</summary>
    public bool Add(ReadOnlySpan<byte> replay)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                var next = Pending().Select(Number).DefaultIfEmpty(0).Max() + 1;
                AtomicFile.WriteAllBytes(Path.Combine(Folder, next.ToString("D8", CultureInfo.InvariantCulture) + Extension), replay);
                return true;
            }
            catch (Exception e) when (AtomicFile.IsIoFailure(e))
            {
                Log.Info($"Online: could not queue a replay in {Folder} ({e.Message}).");
                return false;
            }
        }
    }

    /// <summary>The queued files, oldest first.</summary>
    public IReadOnlyList<string> Pending()
    {
        lock (_gate)
        {
            if (!Directory.Exists(Folder)) return [];
            return Directory.GetFiles(Folder, "*" + Extension).Where(f => Number(f) > 0).OrderBy(Number).ToArray();
        }
    }

    /// <summary>The server has it. A file that cannot be removed goes again later, and the server counts it once.</summary>
    public void Sent(string file) => Change(file, () => File.Delete(file));

    public void Refused(string file) => Change(file, () =>
    {
        Directory.CreateDirectory(RefusedFolder);
        // Numbers start again once the outbox is empty: an earlier refusal of the same number is kept beside it.
        var name = Path.GetFileNameWithoutExtension(file);
        var target = Path.Combine(RefusedFolder, name + Extension);
        for (var i = 2; File.Exists(target); i++) target = Path.Combine(RefusedFolder, $"{name}-{i}{Extension}");
        File.Move(file, target);
    });

    private void Change(string file, Action change)
    {
        lock (_gate)
        {
            try { change(); }
            catch (Exception e) when (AtomicFile.IsIoFailure(e)) { Log.Info($"Online: could not move {file} out of the outbox ({e.Message})."); }
        }
    }

    private static long Number(string file) =>
        long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
