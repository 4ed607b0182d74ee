using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench.Soak;

/// <summary>
/// A player who plays match after match and, between them, wanders about the screens at random
/// (fixed seed): menu, settings, leaderboard, share, and whatever else the home screen offers.
/// Everything is done with taps and the back key, as a player would.
/// </summary>
public sealed partial class SoakPlayer
{
    private readonly SoakSession _s;
    private readonly Random _rng;
    private readonly int _points;

    public SoakPlayer(SoakSession session, LedgerCheck ledger, int seed, int points)
    {
        _s = session;
        _ledger = ledger;
        _rng = new Random(seed);
        _points = points;
    }

    /// <summary>Things that went wrong in the player's own steps (a button missing, a match that never ended).</summary>
    public List<string> Problems { get; } = new();
    public int Detours { get; private set; }
    public int Revives { get; private set; }

    public bool HasArcade => _s.Host.HasScene(SceneNames.ArcadeGame);

    // Button names of the home and game-over screens; the first that exists is used.
    private static readonly string[] PlayClassicNames = ["PlayClassic", "Play"];
    private static readonly string[] PlayArcadeNames = ["PlayArcade"];
    private static readonly string[] ReplayNames = ["Replay"];
    private static readonly string[] HomeNames = ["HomeButton", "Home"];

    /// <summary>Goes to the home screen (from wherever the last step left the game).</summary>
    public void GoHome()
    {
        if (_s.Scene.name == SceneNames.Home) return;
        if (_s.Scene.name == SceneNames.GameOver && TapFirst(HomeNames) && _s.WaitForScene(SceneNames.Home)) return;
        _s.Load(SceneNames.Home);
        _s.Step();
    }

    /// <summary>A few random side trips from the home screen before the next match.</summary>
    public void WanderFromHome()
    {
        var trips = _rng.Next(3);
        for (var i = 0; i < trips; i++)
        {
            if (_s.Scene.name != SceneNames.Home) GoHome();
            Detours++;
            var choices = HomeDetours();
            choices[_rng.Next(choices.Count)]();
        }
    }

    private List<Action> HomeDetours()
    {
        var list = new List<Action> { VisitMenu, ShowLeaderboard, Share };
        if (_s.Button("StoreButton") is not null) list.AddRange([VisitStore, VisitStore]);
        if (_s.Button("PrizeBoxButton") is not null) list.AddRange([VisitWheel, VisitWheel]);
        if (_s.Button("VideoReward") is not null) list.Add(() => WatchStarVideo("home"));
        return list;
    }

    /// <summary>Starts a match of the mode from the home screen and plays it to the game-over screen.</summary>
    public MatchReport PlayMatch(bool arcade)
    {
        var report = new MatchReport(arcade);
        var scene = arcade ? SceneNames.ArcadeGame : SceneNames.Game;
        // A replay from the game-over screen has already started it.
        if (_s.Scene.name != scene) GoHome();
        if (_s.Scene.name != scene && (!TapFirst(arcade ? PlayArcadeNames : PlayClassicNames) || !_s.WaitForScene(scene)))
        {
            Problems.Add($"could not start a {(arcade ? "arcade" : "classic")} match from \"{_s.Scene.name}\"");
            return report;
        }
        var bot = new AutoplayBot(_points, seed: _rng.Next());
        _s.BeforeFrame = bot.Fill;
        var reviveSeen = false;
        var frame = 0;
        var ended = _s.StepUntil(() =>
        {
            if (_s.Scene.name != scene) return true;
            if (_s.Scene.FindComponent<IMatchInfo>() is { } info) report.Score = info.MatchScore;
            if (arcade && ArcadeGameManager.instance is { } agm) report.Stars = agm.starCount;
            var revive = _s.Button("ReviveButton");
            if (revive is null)
            {
                reviveSeen = false;
                // Now and then the player spends an on-demand power-up from the inventory.
                if (arcade && ++frame % 120 == 0 && _rng.Next(6) == 0) TapWithoutBot(bot, _rng.Next(2) == 0 ? "WidePaddlePowerUp" : "SlowBallPowerUp", report);
                return false;
            }
            if (reviveSeen) return false;
            reviveSeen = true;
            // Half the time the player takes the second chance; otherwise the countdown ends the match.
            if (_rng.Next(2) == 0)
            {
                TapWithoutBot(bot, revive, null);
                report.Revives++;
                Revives++;
            }
            return false;
        }, maxSeconds: 20 * 60);
        _s.BeforeFrame = null;
        _s.Next.MouseHeld = false;
        if (!ended)
        {
            var bodies = new List<Engine.Rigidbody2D>();
            _s.Scene.FindComponents(bodies);
            var balls = string.Join(", ", bodies.Where(b => b.gameObject.name.Contains("Ball") && b.isActiveAndEnabled)
                .Select(b => $"{b.gameObject.name} at ({b.position.X:F2}, {b.position.Y:F2}) moving ({b.velocity.X:F2}, {b.velocity.Y:F2})"));
            Problems.Add($"a {(arcade ? "arcade" : "classic")} match did not end within 20 minutes of play (score {report.Score}; {balls}; designs: " +
                $"ball \"{_ledger.InUse(StoreCategoryEnum.BALLS)}\", paddle \"{_ledger.InUse(StoreCategoryEnum.PADDLES)}\"; time scale {_s.Host.Time.timeScale})");
            return report;
        }
        if (!_s.WaitForScene(SceneNames.GameOver))
        {
            Problems.Add($"the match ended in \"{_s.Scene.name}\" instead of \"{SceneNames.GameOver}\"");
            return report;
        }
        _s.StepSeconds(0.5f);
        report.Ended = true;
        return report;
    }

    private void TapWithoutBot(AutoplayBot bot, string name, MatchReport? report)
    {
        if (_s.Button(name) is not { } b) return;
        if (report is not null) report.PowerUpTaps++;
        TapWithoutBot(bot, b, report);
    }

    private void TapWithoutBot(AutoplayBot bot, UIButton button, MatchReport? report)
    {
        _s.BeforeFrame = null;
        _s.Next.MouseHeld = false;
        _s.Tap(button);
        _s.BeforeFrame = bot.Fill;
    }

    /// <summary>On the game-over screen: sometimes the reward video, then replay or home.</summary>
    public void LeaveGameOver(bool replayAllowed)
    {
        if (_s.Scene.name != SceneNames.GameOver) return;
        CheckShownBalance("the game-over screen", "TotalStars Value");
        if (_rng.Next(3) == 0) WatchStarVideo("game over");
        // Replay plays the same mode again, so it is only taken while that mode has matches to go.
        if (replayAllowed && _rng.Next(2) == 0 && TapFirst(ReplayNames))
        {
            _s.StepUntil(() => _s.Scene.name != SceneNames.GameOver, 5);
            return;
        }
        if (!TapFirst(HomeNames)) { _s.Load(SceneNames.Home); _s.Step(); }
        _s.WaitForScene(SceneNames.Home);
    }

    /// <summary>True in a match of that mode (a replay leads straight into one).</summary>
    public bool InMatchOf(bool arcade) => _s.Scene.name == (arcade ? SceneNames.ArcadeGame : SceneNames.Game);

    /// <summary>Picks a number in [0, n) from the player's seeded draws.</summary>
    public int Next(int n) => _rng.Next(n);

    // ---- side trips ----

    private void VisitMenu()
    {
        if (!TapFirst(["MenuButton", "Menu"]) || !_s.WaitForScene(SceneNames.Menu)) { Problems.Add("the menu did not open"); return; }
        _s.StepSeconds(0.2f);
        switch (_rng.Next(4))
        {
            case 0:
                if (_s.Tap("Settings") && _s.WaitForScene(SceneNames.Settings))
                {
                    _s.StepSeconds(0.2f);
                    for (var i = _rng.Next(4); i > 0; i--) _s.Tap(_rng.Next(2) == 0 ? "Sound Switch" : "Screen shake Switch");
                    // Back from settings by the key or the button; both lead to the menu.
                    if (_rng.Next(2) == 0) _s.PressKey(Key.Escape); else _s.Tap("Back");
                    if (!_s.WaitForScene(SceneNames.Menu)) Problems.Add("back from settings did not reach the menu");
                }
                break;
            case 1:
                if (_s.Tap("Leaderboard")) CloseLeaderboard();
                break;
            case 2:
                _s.Tap(_rng.Next(2) == 0 ? "Privacy policy" : "About us");
                break;
        }
        if (_rng.Next(2) == 0) _s.PressKey(Key.Escape); else _s.Tap("Back");
        if (!_s.WaitForScene(SceneNames.Home)) Problems.Add("back from the menu did not reach home");
    }

    private void ShowLeaderboard()
    {
        if (TapFirst(["LeaderboardButton", "Leaderboard"])) CloseLeaderboard();
    }

    private void CloseLeaderboard()
    {
        _s.StepSeconds(0.3f);
        if (!_s.Tap("LeaderboardClose")) Problems.Add("the leaderboard had no close button");
        _s.StepSeconds(0.2f);
    }

    private void Share()
    {
        TapFirst(["ShareButton", "Share"]);
        _s.StepSeconds(0.5f);
    }

    private bool TapFirst(string[] names)
    {
        foreach (var n in names)
        {
            if (_s.Button(n) is { } b) return _s.Tap(b);
        }
        return false;
    }
}
