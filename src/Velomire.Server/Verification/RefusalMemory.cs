using System.IO.Hashing;
using System.Text;
using Velomire.Game.Replay;

namespace Velomire.Server.Verification;

/// <summary>
/// Replays the server has re-run and refused, by what decided their re-run (see <see cref="RunKey"/>),
/// so the same match sent again, with its claims changed or not, is refused without a second re-run.
/// Bounded: the oldest is forgotten first.
/// </summary>
public sealed class RefusalMemory(ServerSettings settings)
{
    private readonly object _gate = new();
    private readonly Dictionary<UInt128, string> _refused = new();
    private readonly Queue<UInt128> _order = new();
    private readonly int _capacity = Math.Max(1, settings.RememberedRefusals);

    public int Count { get { lock (_gate) return _refused.Count; } }

    public bool TryGet(UInt128 key, out string message)
    {
        lock (_gate) return _refused.TryGetValue(key, out message!);
    }

    public void Add(UInt128 key, string message)
    {
        lock (_gate)
        {
            if (!_refused.TryAdd(key, message)) return;
            _order.Enqueue(key);
            while (_order.Count > _capacity) _refused.Remove(_order.Dequeue());
        }
    }

    /// <summary>
    /// Everything a re-run depends on: the header without the claimed score, stars and end state (and
    /// the texts that decide nothing), and the input stream by the check sum the read holds it to.
    /// </summary>
    public static UInt128 RunKey(ReplayHeader h)
    {
        using var ms = new MemoryStream(256);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.RulesVersion);
            w.Write((byte)h.Mode);
            w.Write(h.Seed);
            w.Write(h.MatchNumber);
            w.Write(h.SettingsHash);
            w.Write(h.Designs.Ball);
            w.Write(h.Designs.Paddle);
            w.Write(h.Designs.Background);
            w.Write(h.ScreenWidth);
            w.Write(h.ScreenHeight);
            w.Write(h.StartDate.Ticks);
            w.Write(h.StartStars);
            w.Write(h.StartStock.Length);
            foreach (var q in h.StartStock) w.Write(q);
            w.Write(h.StartTime);
            w.Write(h.StartUnscaledTime);
            w.Write(h.StartFrameCount);
            w.Write(h.StartTimeScale);
            w.Write(h.FrameCount);
            w.Write(h.InputDigest);
        }
        return XxHash128.HashToUInt128(ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }
}
