/*
 * Counts submission outcomes and registrations in memory and renders them in the Prometheus text
 * format. The counters start at zero with the process and only go up. Render reads each one and
 * adds the queue length, which its caller supplies because that number belongs to the whole store.
 */
using System.Globalization;
using System.Text;

namespace Velomire.Server;

/// <summary>Counts since this process started, shown at /metrics.</summary>
public sealed class ServerMetrics
{
    /// <summary>
    /// Changed and read through Interlocked alone, so concurrent callers lose no increment and no
    /// 64-bit read is torn.
    /// </summary>
    private long _accepted, _rejected, _duplicates, _busy, _players;

    public void Accepted() => Interlocked.Increment(ref _accepted);
    public void Rejected() => Interlocked.Increment(ref _rejected);
    public void Duplicate() => Interlocked.Increment(ref _duplicates);
    public void Busy() => Interlocked.Increment(ref _busy);
    public void Registered() => Interlocked.Increment(ref _players);

    public long AcceptedCount => Interlocked.Read(ref _accepted);
    public long RejectedCount => Interlocked.Read(ref _rejected);

    /// <summary>
    /// Each counter is read by itself, so an increment made during rendering may show in a later
    /// line and not in an earlier one.
    /// </summary>
    public string Render(long queued)
    {
        var sb = new StringBuilder();
        // Writes '\n' rather than the platform's line ending, because the format demands a line
        // feed; the invariant culture keeps the number's form the same on every host.
        void Line(string name, string help, string type, long value)
        {
            sb.Append("# HELP ").Append(name).Append(' ').Append(help).Append('\n');
            sb.Append("# TYPE ").Append(name).Append(' ').Append(type).Append('\n');
            sb.Append(name).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        Line("velomire_submissions_accepted_total", "Replays verified and ranked.", "counter", AcceptedCount);
        Line("velomire_submissions_rejected_total", "Replays refused by verification.", "counter", RejectedCount);
        Line("velomire_submissions_duplicate_total", "Replays already stored, not counted again.", "counter", Interlocked.Read(ref _duplicates));
        Line("velomire_submissions_busy_total", "Replays turned away because too many of the player's were waiting to be checked.", "counter", Interlocked.Read(ref _busy));
        Line("velomire_submissions_queued", "Replays kept and waiting for a verdict, in the whole store.", "gauge", queued);
        Line("velomire_players_registered_total", "Players registered.", "counter", Interlocked.Read(ref _players));
        return sb.ToString();
    }
}
