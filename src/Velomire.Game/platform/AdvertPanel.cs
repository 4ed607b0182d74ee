/*
 * Shows a rewarded advert over a scene and tells the caller how it ended through two callbacks.
 * Open builds the screen once, then Update counts Remaining down each frame and Refresh copies the
 * state into the widgets. When the count reaches zero, Earned is set and onEarned runs; the panel
 * then stays up until Close. Close and OnDestroy share the Closed flag, so onClosed runs once
 * whichever comes first. A full viewing therefore reports onEarned and later onClosed, while an
 * early exit reports onClosed alone.
 */
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Scenes;

namespace Velomire.Game.Platform;

/// <summary>
/// A rewarded advert playing full screen: a countdown, then the reward and a close button.
/// "Skip" closes it early with nothing earned. Counts real time, so a stopped game clock
/// cannot hold the player inside an advert, and only while the window is focused and shown.
/// </summary>
public sealed class AdvertPanel : Component
{
    private Action? _onEarned;
    private Action? _onClosed;
    /// <summary>
    /// Full length in seconds, the divisor for the progress bar; Open keeps it at 0.5 or more.
    /// </summary>
    private float _total;
    private UIText? _countdown;
    private UISlider? _progress;
    private GameObject? _skip;
    private GameObject? _close;
    private UIText? _status;

    /// <summary>
    /// Seconds still to watch, from _total down to 0; it stands still while the application is
    /// paused and once the advert is earned or closed.
    /// </summary>
    public float Remaining { get; private set; }
    /// <summary>
    /// Set once, when the countdown runs out, and not cleared by closing, so it still tells a full
    /// viewing from an early exit afterwards.
    /// </summary>
    public bool Earned { get; private set; }
    /// <summary>
    /// Guards the closing callback: whoever sets it first, Close or OnDestroy, is the one that
    /// reports.
    /// </summary>
    public bool Closed { get; private set; }
    public bool IsHouseAd { get; private set; }

    public static AdvertPanel Open(Scene scene, float countdownSeconds, bool houseAd, Action onEarned, Action onClosed)
    {
        var root = SceneKit.FullScreen(scene, "Advert", order: 900);
        // Opaque: the screen underneath must not show through a full-screen advert.
        SceneKit.Panel(root, new Color(0.03f, 0.03f, 0.08f, 1f));
        var blocker = root.AddComponent<UIBlocker>();
        var panel = root.AddComponent<AdvertPanel>();
        // Escape leaves the advert as its close or skip button would: early, with nothing earned.
        blocker.onBack = panel.Close;
        panel._onEarned = onEarned;
        panel._onClosed = onClosed;
        // NaN or an infinite length becomes 5 seconds, and zero, negative or tiny lengths become
        // 0.5. Without the floor, a length of 0 would make Refresh divide by zero.
        panel._total = MathF.Max(0.5f, float.IsFinite(countdownSeconds) ? countdownSeconds : 5f);
        panel.Remaining = panel._total;
        panel.IsHouseAd = houseAd;
        // Build must come after the assignments above: it picks the card by IsHouseAd, and its
        // closing Refresh reads Remaining and _total.
        panel.Build(scene, root.transform);
        Log.Info("Advert shown");
        return panel;
    }

    private void Build(Scene scene, Transform root)
    {
        var badge = SceneKit.Element(scene, "AdBadge", root, new Vector2(0, 0), new Vector2(60, 46), new Vector2(76, 34));
        SceneKit.Panel(badge, Theme.Gold, 10);
        SceneKit.Text(scene, "AdBadgeText", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 34), "AD", 20, Theme.Ink);

        var pill = SceneKit.Element(scene, "AdCountdown", root, new Vector2(1, 0), new Vector2(-100, 46), new Vector2(170, 40));
        SceneKit.Panel(pill, new Color(1, 1, 1, 0.14f), 20);
        _countdown = SceneKit.Text(scene, "AdCountdownText", pill.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 40), "", 20, Color.White);

        var card = SceneKit.Element(scene, "AdCard", root, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(460, 620));
        SceneKit.Panel(card, IsHouseAd ? Theme.ScreenBottom : new Color(0.07f, 0.2f, 0.26f, 1), 32, shadow: 8);
        if (IsHouseAd) HouseAd(scene, card.transform); else SponsorAd(scene, card.transform);

        var bar = SceneKit.Element(scene, "AdProgress", root, new Vector2(0.5f, 1), new Vector2(0, -162), new Vector2(420, 12));
        _progress = bar.AddComponent<UISlider>();
        _progress.fillColor = Theme.Gold;
        _progress.backgroundColor = new Color(1, 1, 1, 0.15f);

        // Far enough above the skip button that its focus ring passes below the line, not through it.
        _status = SceneKit.Text(scene, "AdStatus", root, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(460, 36),
            "Watch to the end to earn your reward", 20, new Color(1, 1, 1, 0.7f));
        _skip = SceneKit.Button(scene, "AdSkip", root, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(200, 52), "Skip",
            new Color(1, 1, 1, 0.12f), Skip, fontSize: 22, labelColor: new Color(1, 1, 1, 0.75f)).gameObject;
        _close = SceneKit.IconButton(scene, "AdClose", root, new Vector2(1, 0), new Vector2(-46, 110), 60,
            Art.ArtPaths.UiClose, Theme.Accent, Close).gameObject;
        // The letter stands in only when the close icon's sprite is missing; otherwise the label
        // stays empty so it does not cover the icon.
        SceneKit.Text(scene, "AdCloseX", _close.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60),
            Resources.HasSprite(Art.ArtPaths.UiClose) ? "" : "X", 28, Color.White);
        // Skip and close swap places: only skip shows during the countdown, and Refresh reverses
        // the two once the reward is earned.
        _close.SetActive(false);
        // Fills in the countdown text, created empty above, and the bar before the first Update.
        Refresh();
    }

    private static void HouseAd(Scene scene, Transform card)
    {
        SceneKit.Text(scene, "AdKicker", card, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 30), "VELOMIRE STAR STORE", 20, Theme.Gold);
        SceneKit.Text(scene, "AdTitle", card, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(420, 60), "New looks are in!", 40, Color.White);
        var row = new[] { Art.ArtPaths.Ball("ball2_svg"), Art.ArtPaths.UiStar, Art.ArtPaths.Paddle("paddle-01") };
        for (var i = 0; i < row.Length; i++)
        {
            // Centres fall at -130, 0 and 130, so slots 112 wide leave gaps of 18. The offset i -
            // 1 centres exactly three pictures; another count needs a new offset.
            var slot = SceneKit.Element(scene, "AdPic" + i, card, new Vector2(0.5f, 0), new Vector2((i - 1) * 130, 260), new Vector2(112, 112));
            SceneKit.Panel(slot, new Color(1, 1, 1, 0.1f), 24);
            var pic = SceneKit.Element(scene, "AdPicImage" + i, slot.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            pic.AddComponent<UIImage>().sprite = SceneKit.Sprite(row[i]);
        }
        // The counts are plain text, not read from the store's data, so they must be edited by
        // hand when the collection changes.
        SceneKit.Text(scene, "AdBody", card, new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(420, 90),
            "32 balls, 19 paddles and 25 backgrounds.\nSpend your stars on the ones you love.", 21, new Color(1, 1, 1, 0.85f));
        var cta = SceneKit.Element(scene, "AdCta", card, new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(300, 70));
        SceneKit.Panel(cta, Theme.Accent, 35, shadow: 5);
        SceneKit.Text(scene, "AdCtaText", cta.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 70), "Find it in the store", 24, Color.White);
    }

    private static void SponsorAd(Scene scene, Transform card)
    {
        SceneKit.Text(scene, "AdKicker", card, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 30), "SPONSORED", 20, Theme.TealLight);
        SceneKit.Text(scene, "AdTitle", card, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(420, 60), "Skyline Blocks", 42, Color.White);
        // A little pyramid of blocks as the sponsor's picture: three, two, one. It keeps clear
        // of the title above and the body text below.
        Color[] tones = { Theme.Teal, Theme.Violet, Theme.Accent, Theme.Gold, Theme.Danger, Theme.Teal };
        // Runs on across the rows, so 3 + 2 + 1 blocks use tones 0 to 5; a taller pyramid needs
        // more tones or the index overruns the array.
        var k = 0;
        for (var rowIndex = 0; rowIndex < 3; rowIndex++)
        {
            var count = 3 - rowIndex;
            for (var col = 0; col < count; col++, k++)
            {
                // Centres each row on the card: three blocks sit at -74, 0 and 74, two at -37 and
                // 37, one at 0. Rows start at the bottom, since a smaller y lies higher here (327,
                // 257, 187).
                var x = (col - (count - 1) / 2f) * 74;
                var b = SceneKit.Element(scene, "AdBlock" + k, card, new Vector2(0.5f, 0), new Vector2(x, 327 - rowIndex * 70), new Vector2(64, 64));
                SceneKit.Panel(b, tones[k], 12, shadow: 4);
            }
        }
        SceneKit.Text(scene, "AdBody", card, new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(420, 90),
            "Stack, match and clear the skyline.\nA calm puzzle for quiet evenings.", 21, new Color(1, 1, 1, 0.85f));
        var cta = SceneKit.Element(scene, "AdCta", card, new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(300, 70));
        SceneKit.Panel(cta, Theme.Teal, 35, shadow: 5);
        SceneKit.Text(scene, "AdCtaText", cta.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 70), "Free to play", 24, Color.White);
    }

    protected override void Update()
    {
        if (Closed || Earned) return;
        // Only while the player can see it: a window in the background or minimised earns nothing.
        if (Host.IsApplicationPaused) return;
        Remaining -= Time.unscaledDeltaTime;
        if (Remaining <= 0)
        {
            // The last frame usually overshoots; clamping to zero makes the bar end at exactly 1.
            Remaining = 0;
            Earned = true;
            // The reward is reported here, at the end of the countdown, not when the player closes
            // the panel. Earned is already true, so the callback sees the final state and later
            // frames cannot report it again.
            _onEarned?.Invoke();
            Refresh();
            // The close button is the only thing left to do: Enter takes it.
            if (_close?.GetComponent<UIButton>() is { } close) Scene.UI.SetFocus(close);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        // Share already watched: with 5 seconds in total and 2 left, the value is 0.6.
        if (_progress is not null) _progress.value = 1 - Remaining / _total;
        // Rounding up shows 4.2 seconds as 5 and keeps the display at 1 until time is really up,
        // so it does not read 0 while still counting.
        if (_countdown is not null)
            _countdown.text = Earned ? "Reward earned" : "Reward in " + ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
        if (Earned)
        {
            _skip?.SetActive(false);
            _close?.SetActive(true);
            if (_status is not null) { _status.text = "Reward earned! Close the advert to collect it"; _status.color = Theme.Gold; }
        }
    }

    /// <summary>Leaves before the end: nothing is earned.</summary>
    public void Skip() => Close();

    public void Close()
    {
        if (Closed) return;
        // Set before Destroy and the callback, so that neither OnDestroy nor a second Close from
        // inside the callback reports the closing again.
        Closed = true;
        Log.Info(Earned ? "Advert closed" : "Advert closed early");
        Destroy(gameObject);
        _onClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        // The scene went away under the advert: that is a close as well.
        if (Closed) return;
        Closed = true;
        _onClosed?.Invoke();
    }
}
