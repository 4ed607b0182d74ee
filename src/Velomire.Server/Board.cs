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
}

public static class BoardNames
{
    public static string Name(this Board board) => board == Board.Arcade ? "arcade" : "classic";

    public static string Name(this Period period) => period switch
    {
        Period.Day => "day",
        Period.Week => "week",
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
            default: period = default; return false;
        }
    }

    /// <summary>
    /// Start of the period that holds <paramref name="now"/>, in Unix milliseconds: the UTC day,
    /// the UTC week from Monday, or 0 for all time.
    /// </summary>
    public static long PeriodStart(Period period, DateTimeOffset now)
    {
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        return period switch
        {
            Period.Day => day.ToUnixTimeMilliseconds(),
            Period.Week => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)).ToUnixTimeMilliseconds(),
            _ => 0,
        };
    }
}
