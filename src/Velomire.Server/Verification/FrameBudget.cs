using System.Globalization;
using System.Threading.RateLimiting;

namespace Velomire.Server.Verification;

/// <summary>
/// What a sender may make the server re-run, in frames, per token and per address: each bucket holds
/// an hour of play at most (so one long match passes at once) and refills by the minute. A replay is
/// charged its header's frame count before it is queued; a request alone costs nothing here.
/// </summary>
public sealed class FrameBudget : IDisposable
{
    private readonly PartitionedRateLimiter<string> _tokens;
    private readonly PartitionedRateLimiter<string> _addresses;
    private readonly int _burst;

    public FrameBudget(ServerSettings settings)
    {
        _burst = Math.Max(1, settings.MaxReplayFrames);
        _tokens = Buckets(settings.FramesPerTokenPerMinute, _burst);
        _addresses = Buckets(settings.FramesPerAddressPerMinute, 2 * _burst);
    }

    /// <summary>Takes <paramref name="frames"/> from both budgets; false with the seconds to wait when either is spent.</summary>
    public bool TryCharge(string tokenKey, string address, int frames, out int retryAfter)
    {
        var cost = Math.Clamp(frames, 1, _burst);
        retryAfter = 0;
        using var token = _tokens.AttemptAcquire(tokenKey, cost);
        if (!token.IsAcquired) return Refused(token, out retryAfter);
        using var byAddress = _addresses.AttemptAcquire(address, cost);
        return byAddress.IsAcquired || Refused(byAddress, out retryAfter);
    }

    private static bool Refused(RateLimitLease lease, out int retryAfter)
    {
        retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? (int)Math.Ceiling(wait.TotalSeconds) : 60;
        retryAfter = Math.Max(1, retryAfter);
        return false;
    }

    private static PartitionedRateLimiter<string> Buckets(int perMinute, int burst) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            // Refilled every second, so a spent budget comes back smoothly.
            TokensPerPeriod = Math.Max(1, perMinute / 60),
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public static string Seconds(int s) => s.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _tokens.Dispose();
        _addresses.Dispose();
    }
}
