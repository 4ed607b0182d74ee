/*
 * Runs the game as a separate process with --verify-replay on a good, a cut and a missing file,
 * and checks the exit code and the printed text of each run.
 */
using Velomire.Tests.Faults;

namespace Velomire.Tests.Replay;

public class ReplayCommandTests
{
    [Fact]
    public void Verify_replay_prints_one_ok_line_with_the_score_or_says_what_is_wrong_and_exits_1()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = RecordedMatchCache.Arcade;
            var good = Path.Combine(folder, "good.vmreplay");
            var cut = Path.Combine(folder, "cut.vmreplay");
            File.WriteAllBytes(good, file.ToBytes());
            File.WriteAllBytes(cut, file.ToBytes()[..40]);
            // Only the path is made here, never the directory, so finding it later would prove
            // that a check had created it.
            var data = Path.Combine(folder, "data");

            var ok = GameProcess.Run(data, "--verify-replay", good);
            var bad = GameProcess.Run(data, "--verify-replay", cut);
            var missing = GameProcess.Run(data, "--verify-replay", Path.Combine(folder, "none.vmreplay"));

            Assert.Equal(0, ok.ExitCode);
            var line = Assert.Single(ok.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The space after the score is part of the match: without it an expected score of 2
            // would also accept a printed 20.
            Assert.StartsWith($"ok arcade score {file.Header.FinalScore} ", line);
            Assert.Equal((1, 1), (bad.ExitCode, missing.ExitCode));
            Assert.Contains("format: the file is truncated", bad.Output);
            Assert.Contains("no such file", missing.Output);
            // A check touches no data folder.
            Assert.False(Directory.Exists(data));
        }
        finally
        {
            // A failed clean-up is swallowed so that it cannot hide the result of the assertions
            // above.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
