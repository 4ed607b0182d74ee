using System.Globalization;

namespace Velomire.Game.Shell;

/// <summary>
/// The one text form of dates: database timestamps and the stored timer dates. Culture-free and
/// to the whole second, so a text written on one machine reads back the same on any other.
/// </summary>
public static class DateConverter
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The current local time as timestamp text.</summary>
    public static string DateTimeInString() => DateTimeInString(SystemClock.Instance);

    public static string DateTimeInString(IClock clock) => ToText(clock.Now);

    public static string ToText(DateTime value) => value.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Parses timestamp text; false for empty or malformed text.</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>
    /// Countdown text "HH:mm:ss": whole seconds truncated, sign dropped, hours below one day
    /// (43 199.7 s reads 11:59:59, a value just below 0 reads 00:00:00).
    /// </summary>
    public static string CountdownText(double seconds)
    {
        if (double.IsNaN(seconds) || double.IsInfinity(seconds)) return "00:00:00";
        var whole = Math.Abs(Math.Truncate(seconds));
        if (whole >= long.MaxValue) return "00:00:00";
        var t = (long)whole;
        var h = t / 3600 % 24;
        var m = t / 60 % 60;
        var s = t % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }
}
