using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Shell;

public sealed class PlayServicesTests : IDisposable
{
    private ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void Offline()
    {
        _f.Dispose();
        _f = new ShellFixture(new PlayServicesSettings { Offline = true });
    }

    private LocalGameServices Services => _f.Host.Service<LocalGameServices>();

    [Fact]
    public void Sign_in_succeeds_at_once_and_a_classic_score_is_reported()
    {
        var gm = _f.Scene();
        gm.ActivatePlayServices();
        gm.LogInToGooglePlay();

        Assert.True(gm.connectedToGooglePlay);
        Assert.True(Services.IsActivated);
        Assert.True(_f.Logged("Login success!"));

        gm.ReportClassicScore(17);

        Assert.True(_f.Logged("Updated Leaderboard"));
        Assert.Equal(17, Services.Leaderboards.Best(Utility.ClassicLeaderBoardId));
        Assert.Null(Services.Leaderboards.Best(Utility.ArcadeLeaderBoardId));
    }

    [Fact]
    public void With_sign_in_failed_no_score_is_sent_and_the_leaderboard_button_signs_in_again()
    {
        Offline();
        var gm = _f.Scene();
        var screens = 0;
        Services.LeaderboardScreenRequested += () => screens++;
        gm.LogInToGooglePlay();

        Assert.False(gm.connectedToGooglePlay);
        Assert.True(_f.Logged("Login failedNetworkError"));

        gm.ReportClassicScore(30);
        PlayServiceRules.ReportArcadeScore(Services, 30, gm.LeaderboardUpdate);
        Assert.Empty(Services.Leaderboards.Top(Utility.ClassicLeaderBoardId));
        Assert.Empty(Services.Leaderboards.Top(Utility.ArcadeLeaderBoardId));
        Assert.False(_f.Logged("Updated Leaderboard"));

        gm.ShowLeaderBoard();

        Assert.True(_f.Logged("Leader board tap"));
        Assert.Equal(2, _f.LogCount(l => l == "Login failedNetworkError"));
        Assert.Equal(1, screens);
    }

    [Fact]
    public void A_signed_in_leaderboard_button_does_not_sign_in_again()
    {
        var gm = _f.Scene();
        gm.LogInToGooglePlay();
        gm.ShowLeaderBoard();
        Assert.Equal(1, _f.LogCount(l => l == "Login success!"));
    }

    [Fact]
    public void Leaderboards_keep_the_best_scores_across_restarts_and_set_a_damaged_file_aside()
    {
        var gm = _f.Scene();
        gm.LogInToGooglePlay();
        foreach (var s in new[] { 4, 12, 7 }) PlayServiceRules.ReportArcadeScore(Services, s, gm.LeaderboardUpdate);
        Assert.Equal(3, _f.LogCount(l => l == "Updated Leaderboard"));

        _f.Restart();
        var boards = _f.Host.Service<LocalLeaderboards>();
        Assert.Equal(new long[] { 12, 7, 4 }, boards.Top(Utility.ArcadeLeaderBoardId).Select(e => e.Score));
        Assert.Equal("2025-03-14 09:30:00", boards.Top(Utility.ArcadeLeaderBoardId)[0].Date);

        var file = Path.Combine(_f.Folder, LocalLeaderboards.FileName);
        File.WriteAllText(file, "{\"velomire_arcade\": [{\"Score\": \"lots\"}]}");
        _f.Restart();

        Assert.Empty(_f.Host.Service<LocalLeaderboards>().Top(Utility.ArcadeLeaderBoardId));
        Assert.True(File.Exists(file + ".corrupt"));
        Assert.Contains(_f.Logs, l => l.StartsWith("Leaderboards:") && l.Contains("damaged"));
    }

    [Fact]
    public void A_report_that_cannot_be_saved_answers_false()
    {
        var gm = _f.Scene();
        gm.LogInToGooglePlay();
        Directory.CreateDirectory(Path.Combine(_f.Folder, LocalLeaderboards.FileName + ".tmp"));

        gm.ReportClassicScore(9);

        Assert.True(_f.Logged("Unable to undate leaderboard"));
        Assert.Equal(9, Services.Leaderboards.Best(Utility.ClassicLeaderBoardId));
    }

    [Fact]
    public void The_share_text_is_the_games_own_with_the_configured_links()
    {
        Assert.Equal(
            "My best score is 57. Can you beat my score in Velomire?\n#Velomire\n\n"
            + "Android: https://stores.velomire.example/android/app\n\n"
            + "iPhone: https://stores.velomire.example/ios/app",
            PlayServiceRules.ShareText(57, _f.Settings));
    }

    [Fact]
    public void Sharing_copies_the_best_score_not_the_last_after_the_frame_ends()
    {
        var gm = _f.Scene();
        gm.SetScoreValue(31);
        gm.SetScoreValue(8);
        var notices = new List<string>();
        _f.Host.Service<ClipboardShareSheet>().Notice += notices.Add;

        gm.TakeScreenShotAndShare();
        Assert.Null(_f.Clipboard.Text);
        _f.Headless.Step(2);

        Assert.Equal(PlayServiceRules.ShareText(31, _f.Settings), _f.Clipboard.Text);
        Assert.Equal(new[] { ClipboardShareSheet.CopiedNotice }, notices);
    }

    [Fact]
    public void A_broken_clipboard_is_only_logged()
    {
        var sheet = new ClipboardShareSheet(new FailingClipboard());
        var notices = 0;
        sheet.Notice += _ => notices++;

        sheet.Share(PlayServiceRules.ShareSubject, "text");

        Assert.Equal(0, notices);
        Assert.Contains(_f.Logs, l => l.Contains("could not copy"));
    }

    private sealed class FailingClipboard : IClipboard
    {
        public void SetText(string text) => throw new InvalidOperationException("no display");
    }
}
