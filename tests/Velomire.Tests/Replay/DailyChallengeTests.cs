/*
 * Plays the daily challenge in the headless game by clicking its real buttons, with a bot as the
 * player, and reads the outcome from the saved replay and the log. PlayFromHome carries the match
 * tests: it starts at Home, enters the chosen mode, feeds the bot's input frame by frame until the
 * match is over and returns the replay with the lines that describe the field. The remaining tests
 * check the day's rules directly: its seed, its end, the grace for ranking and when a replay
 * header may claim a day.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

/// <summary>
/// The daily challenge as a player reaches it: Home's Daily button, the panel's mode, a match on the
/// day's field. Two players (two data folders) meet the same field; an ordinary match does not.
/// </summary>
public sealed class DailyChallengeTests
{
    /// <summary>
    /// Has to be the day the test clock starts on, since the seeds of played matches are compared
    /// with this day's.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 23);

    /// <summary>
    /// Looks the element up in the scene now loaded and clicks its centre, so the right scene must
    /// be up and laid out first.
    /// </summary>
    private static void Click(TestGame g, string name)
    {
        var r = g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
        g.Headless.ClickAt(r.centerX, r.centerY);
    }

    /// <summary>Plays one match from Home (the daily of <paramref name="mode"/>, or the ordinary one) by the bot; its replay and the field's log lines.</summary>
    private static (ReplayFile File, List<string> Field) PlayFromHome(TestGame g, ReplayMode mode, bool daily, int botSeed, int stopAt)
    {
        MatchRecorder.AttachToDataFolder(g.Host, g.DataDir);
        // Null before the first match. Kept so that the check at the end can tell a newly saved
        // replay from the one of an earlier match.
        var before = g.Host.TryService<LastReplay>();
        g.Load(SceneNames.Home);
        g.Step(30);
        if (daily)
        {
            Click(g, "DailyButton");
            g.Step(2);
            Assert.True(g.Shown("DailyPanel"));
            Click(g, mode == ReplayMode.Arcade ? "DailyArcade" : "DailyClassic");
        }
        else Click(g, mode == ReplayMode.Arcade ? "PlayArcade" : "PlayClassic");
        // Marks where this match begins in the log, which a second call on the same game shares
        // with the first.
        var start = g.Lines.Count;
        Assert.True(g.Headless.StepUntil(() => g.Scene.name == MatchProbe.SceneOf(mode), 120));
        var bot = new AutoplayBot(stopAtPoints: stopAt, seed: botSeed);
        // 60 * 60 * 20 is 72,000 frames, 20 minutes of play at 60 a second. A match stuck beyond
        // that fails at the scene check below.
        for (var frames = 0; g.Scene.name == MatchProbe.SceneOf(mode) && frames < 60 * 60 * 20; frames++)
        {
            // The bot writes the input of the coming frame, so it must be filled before the step
            // that uses it.
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
        }
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
        List<string> field;
        // Adding to a list while it is being read would throw, so the filter runs under the lock
        // and ends in a copy.
        lock (g.Lines) field = g.Lines.Skip(start).Where(l => l.StartsWith("Mystery box at", StringComparison.Ordinal)
            || l.StartsWith("Dovrin Add NewPowerUp", StringComparison.Ordinal) || l.StartsWith("Dovrin: PosY", StringComparison.Ordinal)).ToList();
        var last = g.Host.Service<LastReplay>();
        Assert.NotSame(before, last);
        return (ReplayFile.Read(File.ReadAllBytes(last.Path)), field);
    }

    [Fact]
    public void Two_players_of_the_day_meet_the_same_field_however_differently_they_play()
    {
        // The games and the bots all have different seeds, so a shared field can come only from
        // the day.
        using var first = new TestGame(seed: 3);
        using var second = new TestGame(seed: 8);
        var a = PlayFromHome(first, ReplayMode.Arcade, daily: true, botSeed: 11, stopAt: 20);
        var b = PlayFromHome(second, ReplayMode.Arcade, daily: true, botSeed: 29, stopAt: 40);

        var seed = DailyField.SeedFor(Day, ReplayMode.Arcade);
        Assert.Equal(seed, a.File.Header.Seed);
        Assert.Equal(seed, b.File.Header.Seed);
        Assert.Equal(Day, DailyField.DayOf(a.File.Header));
        Assert.NotEqual(a.File.Header.FinalScore, b.File.Header.FinalScore);
        // Two matches, not one: the inputs differ from the start.
        Assert.NotEqual(a.File.Input, b.File.Input);
        // The longer match meets every box and power-up of the shorter one, in the same order and place.
        var (shorter, longer) = a.Field.Count <= b.Field.Count ? (a.Field, b.Field) : (b.Field, a.Field);
        // At least two boxes must have appeared, or comparing the fields would prove little.
        Assert.True(shorter.Count(l => l.StartsWith("Mystery box", StringComparison.Ordinal)) >= 2, string.Join("\n", shorter));
        Assert.Contains(longer, l => l.StartsWith("Dovrin Add NewPowerUp", StringComparison.Ordinal));
        // The players stop at different scores, so the longer log is cut to the shorter one's
        // length before comparing.
        Assert.Equal(shorter, longer.Take(shorter.Count));
        foreach (var f in new[] { a.File, b.File }) Assert.True(ReplayVerifier.Verify(f.ToBytes(), first.Config).Ok);
    }

    [Fact]
    public void Home_s_play_buttons_leave_the_daily_and_Play_again_keeps_it()
    {
        using var g = new TestGame(seed: 4);
        var daily = PlayFromHome(g, ReplayMode.Classic, daily: true, botSeed: 2, stopAt: 2);
        Assert.Equal(DailyField.SeedFor(Day, ReplayMode.Classic), daily.File.Header.Seed);
        g.Step(30);
        Click(g, "Replay");
        Assert.True(g.Headless.StepUntil(() => g.Scene.name == SceneNames.Game, 120));
        // Play again starts the scene without passing Home, and the mode must survive that; the
        // seed of the new replay confirms it below.
        Assert.Equal(ReplayMode.Classic, DailyChallenge.Of(g.Host).Mode);
        var bot = new AutoplayBot(stopAtPoints: 1, seed: 6);
        for (var frames = 0; g.Scene.name == SceneNames.Game && frames < 60 * 60 * 20; frames++)
        {
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
        }
        var again = g.Host.Service<LastReplay>().Header;
        Assert.Equal(daily.File.Header.Seed, again.Seed);
        Assert.Equal(Day, DailyField.DayOf(again));

        // Bot seed and stopping score are those of the daily match above, so the differing field
        // seed comes from the way the match was begun.
        var ordinary = PlayFromHome(g, ReplayMode.Classic, daily: false, botSeed: 2, stopAt: 2);
        Assert.Null(DailyChallenge.Of(g.Host).Mode);
        Assert.NotEqual(daily.File.Header.Seed, ordinary.File.Header.Seed);
        Assert.Null(DailyField.DayOf(ordinary.File.Header));
    }

    [Fact]
    public void The_daily_button_shows_the_time_left_of_the_UTC_day_and_the_day_s_best()
    {
        using var g = new TestGame(seed: 4);
        g.Load(SceneNames.Home);
        g.Step(3);
        // The test clock reads 10:00 UTC.
        Assert.Equal("14 h 0 min left \u2022 no score yet", g.Scene.Find("DailyDetail")!.GetComponent<UIText>()!.text);
        var played = PlayFromHome(g, ReplayMode.Arcade, daily: true, botSeed: 5, stopAt: 3);
        // The share text says how today's challenge went, and the day's rank once the board told it.
        Click(g, "ShareButton");
        g.Step(3);
        Assert.Contains($"Today's daily challenge (2026-12-23): arcade {played.File.Header.FinalScore}.", g.Clipboard.Text);
        // Set by hand in place of an answer from the board; the share text must pick it up at the
        // next click.
        DailyChallenge.Of(g.Host).DayRank[(Day, ReplayMode.Arcade)] = 3;
        Click(g, "ShareButton");
        g.Step(3);
        Assert.Contains($"arcade {played.File.Header.FinalScore}, rank 3 of the day.", g.Clipboard.Text);
        // From 10:00 this leads to 23:30, half an hour before the day ends. Home is loaded again
        // so that its text is made anew.
        g.Clock.Advance(TimeSpan.FromHours(13.5));
        g.Load(SceneNames.Home);
        g.Step(3);
        Assert.Equal($"30 min left \u2022 best {played.File.Header.FinalScore}", g.Scene.Find("DailyDetail")!.GetComponent<UIText>()!.text);
        Click(g, "DailyButton");
        g.Step(2);
        Assert.Equal($"today's best {played.File.Header.FinalScore}", g.Scene.Find("DailyArcadeBest")!.GetComponent<UIText>()!.text);
        // A best score belongs to its mode: the arcade match leaves the classic row empty.
        Assert.Equal("not played yet", g.Scene.Find("DailyClassicBest")!.GetComponent<UIText>()!.text);
        // The back key closes the panel and leaves Home where it is.
        g.Headless.Next.KeysDown.Add(Key.Escape);
        g.Step(2);
        Assert.False(g.Shown("DailyPanel"));
        Assert.Equal(SceneNames.Home, g.Scene.name);
        // The panel must use up the key, or the same press could also quit from Home.
        Assert.False(g.Host.QuitRequested);
        // Past midnight it is another day's challenge, with nothing played yet.
        g.Clock.Advance(TimeSpan.FromHours(1));
        g.Load(SceneNames.Home);
        g.Step(3);
        Assert.Equal("23 h 30 min left \u2022 no score yet", g.Scene.Find("DailyDetail")!.GetComponent<UIText>()!.text);
    }

    [Theory]
    [InlineData("2026-12-23", "2026-12-23 00:00", true)]
    [InlineData("2026-12-23", "2026-12-23 23:59", true)]
    [InlineData("2026-12-23", "2026-12-24 01:59", true)]   // within the grace after midnight
    [InlineData("2026-12-23", "2026-12-24 02:00", false)]
    [InlineData("2026-12-23", "2026-12-27 12:00", false)]
    [InlineData("2026-12-24", "2026-12-23 23:00", false)]  // a day not yet begun
    public void A_day_s_score_ranks_until_its_grace_after_midnight_UTC_is_over(string day, string now, bool ranks)
    {
        // Parsing leaves the kind unspecified, so the time is marked as UTC here; the invariant
        // culture keeps the parse independent of the machine.
        var at = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.True(DailyField.TryParse(day, out var d));
        // A null refusal means the score ranks. The grace is two hours with its end excluded:
        // 01:59 still ranks, 02:00 does not.
        Assert.Equal(ranks, DailyField.RefusalFor(d, at) is null);
    }

    [Fact]
    public void The_day_s_field_seed_is_one_per_mode_and_day_and_a_header_cannot_claim_another_day()
    {
        var seeds = new HashSet<long>();
        // Add returns false for a value already present, so one set proves the seeds distinct
        // across 60 days and all modes together.
        for (var d = 0; d < 60; d++)
            foreach (var mode in Enum.GetValues<ReplayMode>()) Assert.True(seeds.Add(DailyField.SeedFor(Day.AddDays(d), mode)));
        Assert.Equal(DailyField.SeedFor(Day, ReplayMode.Arcade), DailyField.SeedFor(new DateOnly(2026, 12, 23), ReplayMode.Arcade));
        // The end is the first instant of the next day and no longer part of this one, whose last
        // second is checked next.
        Assert.Equal(new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc), DailyField.EndOf(Day));
        Assert.Equal(Day, DailyField.DayAt(new DateTime(2026, 12, 23, 23, 59, 59, DateTimeKind.Utc)));

        var h = BotMatch.Record(GameConfig.Load(GameConfig.DefaultPath), ReplayMode.Classic, seed: 3, stopAt: 1).Header;
        Assert.Null(DailyField.DayOf(h));
        // The header is copied with both the day's seed and the day's name. The cases below each
        // spoil one of the two, and DayOf must then give null.
        var daily = h with { Seed = DailyField.SeedFor(Day, ReplayMode.Classic), Daily = Day };
        Assert.Equal(Day, DailyField.DayOf(daily));
        // The header says the day, and the file keeps it.
        Assert.Equal(Day, ReplayFile.Read(new ReplayFile(daily, []).ToBytes()).Header.Daily);
        // The day named must be the one whose field the match played.
        Assert.Null(DailyField.DayOf(daily with { Daily = Day.AddDays(-1) }));
        // The seed is right for the day but for the other mode, and the header's own mode decides.
        Assert.Null(DailyField.DayOf(daily with { Seed = DailyField.SeedFor(Day, ReplayMode.Arcade) }));
        // A matching seed alone is not enough: this header names no day, so it claims none.
        Assert.Null(DailyField.DayOf(h with { Seed = DailyField.SeedFor(Day, ReplayMode.Classic) }));
    }
}
