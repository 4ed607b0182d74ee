namespace Velomire.Server;

/// <summary>The two leaderboards; stored as their number.</summary>
public enum Board
{
    Classic = 0,
    Arcade = 1,
}

public enum Period
{
    Day = 0,
    Week = 1,
    All = 2,
    /// <summary>The daily challenge's board of one UTC day: its start is that day's.</summary>
    Daily = 3,
}

public static class BoardNames
{
    public static string Name(this Board board) => board == Board.Arcade ? "arcade" : "classic";

    public static string Name(this Period period) => period switch
    {
        Period.Day => "day",
        Period.Week => "week",
        Period.Daily => "daily",
        _ => "all",
    };

    // Exact lower-case names only: the address is part of the public page's stable links.
    public static bool TryParseBoard(string? text, out Board board)
    {
        switch (text)
        {
            case "classic": board = Board.Classic; return true;
            case "arcade": board = Board.Arcade; return true;
            default: board = default; return false;
        }
    }

    public static bool TryParsePeriod(string? text, out Period period)
    {
        switch (text)
        {
            case null or "" or "all": period = Period.All; return true;
            case "day": period = Period.Day; return true;
            case "week": period = Period.Week; return true;
            case "daily": period = Period.Daily; return true;
            default: period = default; return false;
        }
    }

    /// <summary>
    /// Start of the period that holds <paramref name="now"/>, in Unix milliseconds: the UTC day,
    /// the UTC week from Monday, or 0 for all time.
    /// </summary>
    /// <summary>The start of a daily challenge's board: its UTC day's midnight, in Unix milliseconds.</summary>
    public static long DailyStart(DateOnly day) =>
        new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// The start a board request asks for: the period holding now, or for the daily board the day named
    /// (yyyy-MM-dd; today when none is). Null with <paramref name="problem"/> when the day is not one.
    /// </summary>
    public static long? RequestedStart(Period period, string? day, DateTimeOffset now, out string problem)
    {
        problem = "";
        if (period != Period.Daily) return PeriodStart(period, now);
        if (day is null) return DailyStart(Velomire.Game.Daily.DailyField.DayAt(now.UtcDateTime));
        if (!Velomire.Game.Daily.DailyField.TryParse(day, out var d))
        {
            problem = "day is a date: yyyy-MM-dd";
            return null;
        }
        return DailyStart(d);
    }

    public static long PeriodStart(Period period, DateTimeOffset now)
    {
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        return period switch
        {
            Period.Day or Period.Daily => day.ToUnixTimeMilliseconds(),
            Period.Week => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)).ToUnixTimeMilliseconds(),
            _ => 0,
        };
    }
}
