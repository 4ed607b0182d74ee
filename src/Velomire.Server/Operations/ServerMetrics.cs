using Prometheus;

namespace Velomire.Server.Operations;

/// <summary>
/// The server's metrics in a registry of this host's own (several servers may share a process):
/// submission counts, verification time and queue length, the runtime's own metrics, and each
/// route's request latency (through the HTTP middleware), shown at /metrics.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    private readonly Counter _accepted, _rejected, _duplicates, _busy, _players;
    private readonly Histogram _verifySeconds, _queueAtSubmit;
    private readonly Gauge _queued;
    private readonly IDisposable _runtime;

    public ServerMetrics()
    {
        var f = Metrics.WithCustomRegistry(Registry);
        _accepted = f.CreateCounter("velomire_submissions_accepted_total", "Replays verified and ranked.");
        _rejected = f.CreateCounter("velomire_submissions_rejected_total", "Replays refused by verification.");
        _duplicates = f.CreateCounter("velomire_submissions_duplicate_total", "Replays already stored, not counted again.");
        _busy = f.CreateCounter("velomire_submissions_busy_total", "Replays turned away because the verification queue was full.");
        _players = f.CreateCounter("velomire_players_registered_total", "Players registered.");
        _queued = f.CreateGauge("velomire_submissions_queued", "Replays waiting for or in verification.");
        _verifySeconds = f.CreateHistogram("velomire_verification_duration_seconds", "Time to re-run one replay.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.001, 2, 14) });
        _queueAtSubmit = f.CreateHistogram("velomire_verification_queue_length", "Replays already waiting or in verification when one more arrives.",
            new HistogramConfiguration { Buckets = [0, 1, 2, 4, 8, 16, 32, 64, 128, 256, 512] });
        // The runtime's own meter (collections, heap, thread pool, lock contention, exceptions) and the process's figures.
        DotNetStats.Register(Registry);
        _runtime = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = Registry,
            MetricFactory = f,
            InstrumentFilterPredicate = i => i.Meter.Name == "System.Runtime",
        });
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    public void Accepted() => _accepted.Inc();
    public void Rejected() => _rejected.Inc();
    public void Duplicate() => _duplicates.Inc();
    public void Busy() => _busy.Inc();
    public void Registered() => _players.Inc();

    public long AcceptedCount => (long)_accepted.Value;
    public long RejectedCount => (long)_rejected.Value;

    /// <summary>One replay arrives at the queue, which holds <paramref name="ahead"/> already.</summary>
    public void Queued(int ahead)
    {
        _queueAtSubmit.Observe(ahead);
        _queued.Set(ahead + 1);
    }

    public void Left(int pending) => _queued.Set(pending);

    public void Verified(TimeSpan took) => _verifySeconds.Observe(took.TotalSeconds);

    public void Dispose() => _runtime.Dispose();
}

/// <summary>Request latency by route, and the /metrics endpoint in the Prometheus text format.</summary>
public static class MetricsEndpoint
{
    public static void UseRequestMetrics(WebApplication app)
    {
        var registry = app.Services.GetRequiredService<ServerMetrics>().Registry;
        app.UseHttpMetrics(o => o.SetMetricFactory(Metrics.WithCustomRegistry(registry)));
    }

    public static void Map(WebApplication app) =>
        app.MapGet("/metrics", async (HttpContext ctx, ServerMetrics metrics) =>
        {
            ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await metrics.Registry.CollectAndExportAsTextAsync(ctx.Response.Body, ctx.RequestAborted);
        }).Produces<string>(StatusCodes.Status200OK, "text/plain");
}
