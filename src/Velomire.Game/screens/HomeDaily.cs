using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Daily;
using Velomire.Game.Replay;

namespace Velomire.Game.Screens;

/// <summary>
/// Home's daily challenge: the button shows the time left of the UTC day and the day's best, and opens
/// a panel to play the day's field in either mode. Home's own play buttons play ordinary matches.
/// </summary>
public sealed class HomeDaily : Component
{
    public UIText? buttonDetail;
    public GameObject? panel;
    public UIText? panelDate, panelLeft, classicBest, arcadeBest;

    private long _shownMinute = long.MinValue;

    private DailyChallenge Daily => DailyChallenge.Of(Host);

    private int _shownVersion;

    protected override void Start()
    {
        Daily.FetchDayBest();
        Show(force: true);
    }

    protected override void Update() => Show(force: Daily.Version != _shownVersion);

    public void Open()
    {
        panel?.SetActive(true);
        Show(force: true);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>A daily match of <paramref name="mode"/>: today's field, and Play again keeps it.</summary>
    public void Play(ReplayMode mode)
    {
        Daily.Begin(mode);
        Log.Info($"Daily challenge {DailyField.Text(Daily.Today)}: {mode.ToString().ToLowerInvariant()}");
        GameManager.instance?.OnTapPlay(mode == ReplayMode.Arcade);
    }

    /// <summary>An ordinary match from Home's own buttons.</summary>
    public void PlayOrdinary(bool arcade)
    {
        Daily.Leave();
        GameManager.instance?.OnTapPlay(arcade);
    }

    private void Show(bool force)
    {
        var left = Daily.TimeLeft;
        var minute = (long)left.TotalMinutes;
        if (!force && minute == _shownMinute) return;
        _shownMinute = minute;
        _shownVersion = Daily.Version;
        var day = Daily.Today;
        var c = Daily.BestOfDay(day, ReplayMode.Classic);
        var a = Daily.BestOfDay(day, ReplayMode.Arcade);
        var best = c is null && a is null ? "no score yet" : $"best {Math.Max(c ?? 0, a ?? 0)}";
        var leftText = DailyChallenge.Left(left);
        if (buttonDetail is not null) buttonDetail.text = $"{leftText} left \u2022 {best}";
        if (panelDate is not null) panelDate.text = day.ToString("dddd d MMMM", System.Globalization.CultureInfo.InvariantCulture);
        if (panelLeft is not null) panelLeft.text = $"Ends at midnight UTC, in {leftText}";
        if (classicBest is not null) classicBest.text = c is null ? "not played yet" : $"today's best {c}";
        if (arcadeBest is not null) arcadeBest.text = a is null ? "not played yet" : $"today's best {a}";
    }
}
