using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// Whether the host's next matches are the daily challenge: the Daily button chooses a mode, the
/// ordinary play buttons leave it. Each match of that mode then plays the field of the UTC day it starts on.
/// </summary>
public sealed class DailyChallenge
{
    private readonly GameHost _host;

    private DailyChallenge(GameHost host) => _host = host;

    public static DailyChallenge Of(GameHost host)
    {
        var d = host.TryService<DailyChallenge>();
        if (d is null) host.AddService(d = new DailyChallenge(host));
        return d;
    }

    /// <summary>The mode whose matches are the daily challenge, or null for ordinary matches.</summary>
    public ReplayMode? Mode { get; private set; }

    public void Begin(ReplayMode mode) => Mode = mode;
    public void Leave() => Mode = null;

    /// <summary>The UTC day now, by the host's clock.</summary>
    public DateOnly Today => DailyField.DayAt(_host.TryService<IClock>()?.UtcNow ?? DateTime.UtcNow);

    /// <summary>The day whose field the next match of <paramref name="mode"/> plays, or null when it is an ordinary match.</summary>
    public DateOnly? DayOfNextMatch(ReplayMode mode) => Mode == mode ? Today : null;

    /// <summary>Time left of today's challenge.</summary>
    public TimeSpan TimeLeft => DailyField.EndOf(Today) - (_host.TryService<IClock>()?.UtcNow ?? DateTime.UtcNow);
}
