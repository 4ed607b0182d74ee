using System.Diagnostics;
using System.Globalization;
using Velomire.Game;

namespace Velomire.Bench.Soak;

// Side trips with stars in them: the store, the prize wheel and the video rewards. Each one is
// checked against the ledger as it happens.
public sealed partial class SoakPlayer
{
    private const int VideoStars = 30;
    // The wheel's slices: stars, or a stock of one power-up.
    private static readonly (int stars, OnDemandPowerUpType? type, int quantity)[] WheelPrizes =
    [
        (10, null, 0), (80, null, 0), (0, OnDemandPowerUpType.onDemandWidePaddle, 3), (60, null, 0),
        (0, OnDemandPowerUpType.onDemandSlowBall, 2), (40, null, 0), (100, null, 0), (20, null, 0),
    ];

    private readonly LedgerCheck _ledger;

    public int StoreVisits { get; private set; }
    public int StoreTaps { get; private set; }
    public int Spins { get; private set; }
    public int VideosWatched { get; private set; }
    public int VideosSkipped { get; private set; }
    public int VideosUnfilled { get; private set; }

    /// <summary>
    /// Every screen and every store tab once, before the memory baseline: pictures are made on first
    /// sight and kept, and that one-time cost is not growth.
    /// </summary>
    public void Tour()
    {
        // Every picture the game can show, as a player who has seen every design would hold them.
        // Pictures are made on first use of their size or pixels, so looking one up is not enough.
        foreach (var path in Game.Art.GameArt.AllSpritePaths) _ = _s.Host.Resources.LoadSprite(path)?.Pixels;
        GoHome();
        if (_s.Tap("StoreButton") && _s.WaitForScene(SceneNames.Cart))
        {
            foreach (var tab in new[] { "BackgroundTab", "PaddleTab", "PowerUpTabs", "BallTab" })
            {
                _s.Tap(tab);
                _s.StepSeconds(0.3f);
            }
            _s.Tap("Back");
            _s.WaitForScene(SceneNames.Home);
        }
        if (_s.Button("PrizeBoxButton") is not null) VisitWheel();
        VisitMenu();
        ShowLeaderboard();
    }

    /// <summary>Sometimes the player comes back hours later (the wheel's period may have turned).</summary>
    public void MaybeComeBackLater()
    {
        if (_rng.Next(5) == 0) _s.Clock.Advance(TimeSpan.FromHours(1 + _rng.Next(13)));
    }

    /// <summary>Random taps on whatever the store shows (tabs, designs, offers, dialogs), then back home.</summary>
    private void VisitStore()
    {
        if (!_s.Tap("StoreButton") || !_s.WaitForScene(SceneNames.Cart)) { Problems.Add("the store did not open"); return; }
        StoreVisits++;
        _s.StepSeconds(0.3f);
        CheckShownBalance("the store", "TotalStars");
        for (var i = 4 + _rng.Next(10); i > 0; i--)
        {
            var buttons = _s.VisibleButtons().Where(b => b.gameObject.name != "Back").ToList();
            if (buttons.Count == 0) break;
            // An open offer is usually taken: a player who opened it mostly wants it.
            var confirm = _s.Button("BuyNowConfirm");
            _s.Tap(confirm is not null && _rng.Next(3) > 0 ? confirm : buttons[_rng.Next(buttons.Count)]);
            StoreTaps++;
            _s.StepSeconds(0.2f);
            foreach (var p in _ledger.Run("in the store")) Problems.Add(p);
            CheckShownBalance("the store", "TotalStars");
        }
        // Dialogs first: their close buttons sit above the back button.
        for (var tries = 0; tries < 4 && _s.Scene.name == SceneNames.Cart; tries++)
        {
            foreach (var close in _s.VisibleButtons().Where(b => b.gameObject.name == "Close")) { _s.Tap(close); _s.StepSeconds(0.3f); }
            _s.Tap("Back");
            _s.StepSeconds(0.5f);
        }
        if (_s.Scene.name == SceneNames.Cart) { Problems.Add("could not leave the store"); GoHome(); }
        else _s.WaitForScene(SceneNames.Home);
    }

    /// <summary>The wheel: the free spin, sometimes a spin bought with a video, then back.</summary>
    private void VisitWheel()
    {
        if (!_s.Tap("PrizeBoxButton") || !_s.WaitForScene(SceneNames.Prize)) { Problems.Add("the prize wheel did not open"); return; }
        _s.StepSeconds(0.3f);
        for (var round = 0; round < 3; round++)
        {
            if (_s.Button("SpinButton") is { } free) Spin(() => _s.Tap(free), "free");
            else if (_s.Button("SpinButtonAgain") is { } again && _rng.Next(2) == 0) Spin(() => WatchVideo(again, out _), "video");
            else break;
        }
        if (!_s.Tap("BackButton")) Problems.Add("the prize wheel had no back button");
        _s.WaitForScene(SceneNames.Home);
    }

    private void Spin(Action start, string how)
    {
        var wheel = _s.Scene.FindComponent<WheelManagerScript>();
        if (wheel is null) { Problems.Add("no wheel on the prize screen"); return; }
        var stars = _ledger.Balance;
        var wide = _ledger.Stock(OnDemandPowerUpType.onDemandWidePaddle);
        var slow = _ledger.Stock(OnDemandPowerUpType.onDemandSlowBall);
        start();
        if (!_s.StepUntil(wheel.IsWheelSpinning, 3)) return; // no spin: an advert that did not fill, or was skipped
        if (!_s.StepUntil(() => !wheel.IsWheelSpinning(), 15)) { Problems.Add("the wheel kept spinning"); return; }
        _s.StepSeconds(0.5f);
        Spins++;
        var (prizeStars, type, quantity) = WheelPrizes[wheel.selectedItem];
        Expect(_ledger.Balance == stars + prizeStars, $"{how} spin landed on slice {wheel.selectedItem}: balance {stars} -> {_ledger.Balance}, prize {prizeStars} stars");
        Expect(_ledger.Stock(OnDemandPowerUpType.onDemandWidePaddle) == wide + (type == OnDemandPowerUpType.onDemandWidePaddle ? quantity : 0)
               && _ledger.Stock(OnDemandPowerUpType.onDemandSlowBall) == slow + (type == OnDemandPowerUpType.onDemandSlowBall ? quantity : 0),
            $"{how} spin landed on slice {wheel.selectedItem}: power-up stocks {wide}/{slow} -> {_ledger.Stock(OnDemandPowerUpType.onDemandWidePaddle)}/{_ledger.Stock(OnDemandPowerUpType.onDemandSlowBall)}");
        CheckShownBalance("the prize wheel", "Stars Value");
    }

    /// <summary>The 30-star video of the home or game-over screen; a watched one must pay exactly once.</summary>
    private void WatchStarVideo(string where)
    {
        if (_s.Button("VideoReward") is not { } button) return;
        var before = _ledger.Balance;
        var paid = WatchVideo(button, out var shown);
        _s.StepSeconds(0.5f);
        var expected = before + (paid ? VideoStars : 0);
        Expect(_ledger.Balance == expected, $"video on {where} ({(shown ? paid ? "watched" : "skipped" : "not filled")}): balance {before} -> {_ledger.Balance}, expected {expected}");
        CheckShownBalance(where, "TotalStars Value");
    }

    /// <summary>Taps a video button, then watches the advert to its reward or skips it. True when the reward was earned and collected.</summary>
    private bool WatchVideo(Engine.UIButton button, out bool shown)
    {
        shown = false;
        _s.Tap(button);
        // The advert loads on a worker thread in real time. The game plays on for the usual load
        // time, then the soak waits for the answer without stepping, so every run steps the same frames.
        _s.StepSeconds(1.2f);
        var clock = Stopwatch.StartNew();
        AdvertPanel? panel;
        while ((panel = _s.Scene.FindComponent<AdvertPanel>()) is null && clock.Elapsed.TotalSeconds < 10)
        {
            if (_s.Ads.Dispatcher.Pending > 0) { _s.Step(); continue; }
            if (!RewardButtonViews.IsLoading(Spinner(button))) break; // answered: no advert
            Thread.Sleep(1);
        }
        if (panel is null) { VideosUnfilled++; _s.Step(); return false; }
        shown = true;
        if (_rng.Next(4) == 0)
        {
            _s.StepSeconds((float)_rng.NextDouble() * 2);
            _s.Tap("AdSkip");
            VideosSkipped++;
            return false;
        }
        if (!_s.StepUntil(() => panel.Earned, 10)) { Problems.Add("the advert never finished"); return false; }
        _s.StepSeconds(0.3f);
        if (!_s.Tap("AdClose")) { Problems.Add("the advert had no close button"); return false; }
        VideosWatched++;
        return true;
    }

    // The reward buttons show their loading view with a spinner object named after the button.
    private Engine.GameObject? Spinner(Engine.UIButton button) =>
        _s.Scene.Find(button.gameObject.name + " Spinner") ?? _s.Scene.Find("SpinAgainSpinner");

    /// <summary>The balance a screen shows must be the ledger's.</summary>
    private void CheckShownBalance(string where, string textName)
    {
        var text = _s.Scene.Find(textName)?.GetComponent<Engine.UIText>();
        if (text is null || !text.isActiveAndEnabled) return;
        var shown = int.TryParse(text.text.Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : (int?)null;
        Expect(shown == _ledger.Balance, $"{where} shows \"{text.text}\" stars, the ledger says {_ledger.Balance}");
    }

    private void Expect(bool ok, string what)
    {
        _ledger.Expect(ok, Problems, what);
    }
}
