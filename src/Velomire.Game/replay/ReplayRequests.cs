using Velomire.Engine;

namespace Velomire.Game.Replay;

/// <summary>A screen's wish to watch a replay; the window takes it and plays the file back over the game.</summary>
public sealed class ReplayRequests
{
    private string? _pending;

    public static ReplayRequests Of(GameHost host)
    {
        var r = host.TryService<ReplayRequests>();
        if (r is null) host.AddService(r = new ReplayRequests());
        return r;
    }

    public void Watch(string path)
    {
        Log.Info($"watch replay: {Path.GetFileName(path)}");
        _pending = path;
    }

    /// <summary>The file asked for since the last call, or null.</summary>
    public string? Take()
    {
        var p = _pending;
        _pending = null;
        return p;
    }
}
