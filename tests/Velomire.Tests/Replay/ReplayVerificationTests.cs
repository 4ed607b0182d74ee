using Velomire.Game;

namespace Velomire.Tests.Replay;

public class ReplayVerificationTests
{
    [Theory]
    [InlineData(ReplayMode.Classic, 0)]
    [InlineData(ReplayMode.Arcade, 0)]
    // The second match of a host that has already played one, with enough stars for the revive.
    [InlineData(ReplayMode.Arcade, 1)]
    public void A_recorded_match_re_runs_to_its_score_stars_and_end_state(ReplayMode mode, int matchesBefore)
    {
        var file = RecordedMatch.Play(mode, seed: 9, matchesBefore: matchesBefore, stars: matchesBefore * 40);
        Assert.True(file.Header.FinalScore >= 4, $"score {file.Header.FinalScore}");
        Assert.Equal(mode == ReplayMode.Arcade ? 2 * file.Header.FinalScore : 0, file.Header.Stars);

        var verdict = ReplayVerifier.Verify(file.ToBytes());

        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal((mode, file.Header.FinalScore, file.Header.Stars), (verdict.Mode!.Value, verdict.Score, verdict.Stars));
        Assert.StartsWith($"ok {mode.ToString().ToLowerInvariant()} score {file.Header.FinalScore}", verdict.Message);
    }

    [Fact]
    public void Eight_hosts_re_running_one_match_at_once_reach_the_same_end_state()
    {
        var file = RecordedMatch.Play(ReplayMode.Arcade, seed: 4, stopAt: 6);
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var hashes = new string[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            using var session = new ReplaySession(file, config);
            while (session.Step()) { }
            hashes[i] = MatchProbe.EndStateHash(session.Host.CurrentScene!, session.Match!);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(hashes, h => Assert.Equal(file.Header.EndStateHash, h));
    }

    [Fact]
    public void Matches_recorded_on_eight_threads_at_once_each_re_run_to_their_own_end_state()
    {
        // Hosts stepping side by side must not reach into each other's physics or state.
        var files = new ReplayFile[8];
        Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = files.Length },
            i => files[i] = RecordedMatch.Play(i % 2 == 0 ? ReplayMode.Arcade : ReplayMode.Classic, seed: 20 + i, stopAt: 10));
        var verdicts = new ReplayVerdict[files.Length];
        Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = files.Length }, i => verdicts[i] = ReplayVerifier.Verify(files[i].ToBytes()));

        Assert.All(verdicts, v => Assert.True(v.Ok, v.Message));
        Assert.Equal(files.Select(f => f.Header.FinalScore), verdicts.Select(v => v.Score));
    }

    [Fact]
    public void Any_byte_changed_in_the_input_stream_fails_the_check_or_changes_the_score()
    {
        var file = RecordedMatch.Play(ReplayMode.Arcade, seed: 6);
        var bytes = file.ToBytes();
        var start = StreamStart(bytes);
        var packed = bytes.Length - start;
        // Spread over the whole stream, first and last byte included.
        var positions = Enumerable.Range(0, 16).Select(i => start + (int)((long)(packed - 1) * i / 15)).Distinct().ToArray();
        var verdicts = new ReplayVerdict[positions.Length];
        Parallel.For(0, positions.Length, i =>
        {
            var damaged = (byte[])bytes.Clone();
            damaged[positions[i]] ^= 0x5A;
            verdicts[i] = ReplayVerifier.Verify(damaged);
        });
        Assert.All(verdicts, v => Assert.True(!v.Ok || v.Score != file.Header.FinalScore, v.Message));

    }

    [Fact]
    public void An_edited_input_written_out_as_a_whole_file_is_caught_by_the_re_run()
    {
        var file = RecordedMatch.Play(ReplayMode.Arcade, seed: 6);
        var frames = ReplayFrames.Decode(file);
        // The pointer a little to the right while the balls are still being played (the bot lets
        // them go later on), as a hand-made file would have it: the paddle meets a ball elsewhere
        // along its face, and the bounce, the points and the end all change.
        for (var i = frames.Count / 10; i < frames.Count / 2; i++) frames[i].Input.MousePosition += new System.Numerics.Vector2(40, 0);

        var verdict = ReplayVerifier.Verify(new ReplayFile(file.Header, ReplayFrames.Encode(frames)).ToBytes());

        Assert.False(verdict.Ok, verdict.Message);
        Assert.Matches("^(score|stars|end state):", verdict.Message);
    }

    /// <summary>Where the compressed stream begins: just after the field that gives its length.</summary>
    private static int StreamStart(byte[] bytes)
    {
        for (var p = bytes.Length - 4; p >= 0; p--)
            if (BitConverter.ToInt32(bytes, p) == bytes.Length - p - 4) return p + 4;
        throw new InvalidOperationException("no stream length");
    }
}
