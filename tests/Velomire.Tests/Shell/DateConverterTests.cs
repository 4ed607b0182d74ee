/*
 * Checks that DateConverter writes and reads timestamps alike whatever the thread's culture, and
 * that its countdown text copes with fractions, negative values, whole days and NaN.
 */
using System.Globalization;
using Velomire.Game;

namespace Velomire.Tests.Shell;

public sealed class DateConverterTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Timestamps_read_and_write_the_same_in_every_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The Thai, Saudi and Persian cultures default to other calendars; formatted with the
            // Thai one, 2025 would come out as 2568.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The 999 milliseconds must be cut off, as rounding up would give 23:59:59.
            var clock = new ManualClock(new DateTime(2025, 12, 31, 23, 59, 58, 999));

            var text = DateConverter.DateTimeInString(clock);

            Assert.Equal("2025-12-31 23:59:58", text);
            Assert.True(DateConverter.TryParse(text, out var back));
            Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 58), back);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Fractions are cut, the sign is dropped and whole days fall away: 90061 is 86400 + 3661,
    /// which leaves 01:01:01.
    /// </summary>
    [Theory]
    [InlineData(43199.7, "11:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(3725.2, "01:02:05")]
    [InlineData(59.999, "00:00:59")]
    [InlineData(-0.2, "00:00:00")]
    [InlineData(-3725.9, "01:02:05")]
    [InlineData(90061, "01:01:01")]
    [InlineData(double.NaN, "00:00:00")]
    public void Countdown_shows_hours_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, DateConverter.CountdownText(seconds));
}
