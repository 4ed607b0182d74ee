using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Data;

namespace Velomire.Game.Replay;

/// <summary>
/// Re-runs a replay headless, as fast as the machine allows, and says whether it reproduces what
/// the file claims. Each check runs on a host of its own, so any number may run at once on
/// different threads. A damaged or hostile file is a failed verdict, never an exception.
/// </summary>
public static class ReplayVerifier
{
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file) => Verify(file, null);

    /// <param name="config">the configuration to check against; null reads the one shipped with the game</param>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file, GameConfig? config)
    {
        ReplayFile replay;
        try { replay = ReplayFile.Read(file); }
        catch (ReplayFormatException e) { return Fail(null, "format: " + e.Message); }
        return Verify(replay, config);
    }

    /// <summary>Checks a file already read (and so decompressed once).</summary>
    public static ReplayVerdict Verify(ReplayFile replay, GameConfig? config)
    {
        var h = replay.Header;
        if (h.RulesVersion != MatchRules.Version)
            return Fail(h, $"{RulesPrefix}recorded under rules {h.RulesVersion} (by {h.GameVersion}), this game plays rules {MatchRules.Version}");
        try
        {
            config ??= GameConfig.Load(GameConfig.DefaultPath);
        }
        catch (ConfigException e) { return Fail(h, "settings: " + e.Message); }
        if (h.SettingsHash != MatchProbe.SettingsHash(config))
            return Fail(h, "settings: the replay ran with other settings than this game's");

        try
        {
            using var session = new ReplaySession(replay, config);
            while (session.Step()) { }
            var match = session.Match;
            var scene = session.Host.CurrentScene;
            if (match is null || scene is null) return Fail(h, "end state: the match did not start");
            if (match.IsMatchRunning)
                return Fail(h, $"end state: the input ran out after {session.FramesPlayed} of {h.FrameCount} frames with the match still running (score {match.MatchScore})");
            var score = match.MatchScore;
            var stars = MatchProbe.Stars(scene, match);
            var hash = MatchProbe.EndStateHash(scene, match);
            var mode = Mode(h.Mode);
            if (session.FramesPlayed != h.FrameCount)
                return Fail(h, $"end state: the match ended after {session.FramesPlayed} frames, the file has {h.FrameCount}", score, stars);
            if (session.InputLeft)
                return Fail(h, $"end state: the input goes on past the match's last frame ({session.FramesPlayed})", score, stars);
            if (score != h.FinalScore) return Fail(h, $"score: {mode} re-run scored {score}, the file says {h.FinalScore}", score, stars);
            if (stars != h.Stars) return Fail(h, $"stars: {mode} re-run credited {stars}, the file says {h.Stars}", score, stars);
            if (hash != h.EndStateHash) return Fail(h, $"end state: {mode} score {score} but the end state differs ({hash}, the file says {h.EndStateHash})", score, stars);
            return new ReplayVerdict(true, h.Mode, score, stars,
                $"ok {mode} score {score} stars {stars} frames {h.FrameCount} ({h.Duration:0.0} s of play)", h);
        }
        catch (ReplayFormatException e) { return Fail(h, "format: " + e.Message); }
        catch (ProgressDatabaseException e) { return Fail(h, "could not set up the check: " + e.Message); }
        catch (Exception e) when (AtomicFile.IsIoFailure(e)) { return Fail(h, "could not set up the check: " + e.Message); }
    }

    /// <summary>How a verdict about other rules begins: the server and the game tell it from other refusals by it.</summary>
    public const string RulesPrefix = "rules: ";

    private static string Mode(ReplayMode m) => m == ReplayMode.Arcade ? "arcade" : "classic";

    private static ReplayVerdict Fail(ReplayHeader? h, string message, int score = 0, int stars = 0) =>
        new(false, h?.Mode, score, stars, message, h);
}
