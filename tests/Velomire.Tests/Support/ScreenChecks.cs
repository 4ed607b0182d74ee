using SQLite;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests;

/// <summary>Reading what a screen shows and what it wrote.</summary>
public static class ScreenChecks
{
    public static string TextOf(this TestGame g, string objectName) =>
        g.Scene.Find(objectName)?.GetComponent<UIText>()?.text ?? throw new InvalidOperationException("no text " + objectName);

    public static bool Shown(this TestGame g, string objectName) =>
        g.Scene.Find(objectName) is { } o && o.activeInHierarchy;

    public static void Click(this TestGame g, string objectName) =>
        (g.Scene.Find(objectName)?.GetComponent<UIButton>() ?? throw new InvalidOperationException("no button " + objectName)).Click();

    public static List<PlayingStars> StarRows(this TestGame g)
    {
        using var db = new SQLiteConnection(Path.Combine(g.DataDir, DataService.FileName), SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
        return db.Table<PlayingStars>().ToList();
    }

    public static List<OnDemandPowerUp> PowerUpRows(this TestGame g)
    {
        using var db = new SQLiteConnection(Path.Combine(g.DataDir, DataService.FileName), SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
        return db.Table<OnDemandPowerUp>().ToList();
    }

    public static int TotalStars(this TestGame g)
    {
        using var data = g.Data();
        return data.GetTotalStars();
    }

    /// <summary>The application goes to the background and comes back, one frame each.</summary>
    public static void BackgroundAndReturn(this TestGame g)
    {
        g.Headless.Next.FocusLost = true;
        g.Step();
        g.Headless.Next.FocusGained = true;
        g.Step();
    }

    /// <summary>A spin period whose first spin was <paramref name="hoursAgo"/> ago, with <paramref name="used"/> spins used.</summary>
    public static void SpinPeriod(this TestGame g, int used, double hoursAgo)
    {
        g.Prefs.SetInt(Utility.DailySpinCount, used);
        g.Prefs.SetString(Utility.SpinStarDate, DateConverter.ToText(g.Clock.Now.AddHours(-hoursAgo)));
    }

    /// <summary>The wait after the fifth spin, begun <paramref name="hoursAgo"/> ago.</summary>
    public static void WaitAfterFifthSpin(this TestGame g, double hoursAgo) =>
        g.Prefs.SetString(Utility.MagicBoxTimerStarDate, DateConverter.ToText(g.Clock.Now.AddHours(-hoursAgo)));
}
