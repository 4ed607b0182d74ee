/*
 * Lays out the prize screen and shows how many of the five spins are used. Start places the
 * elements relative to the top of the camera's view, resets the spin count if the manager says it
 * is due, and then calls SetCompletedSpinStatus. That method sets the markers and picks one of
 * three buttons; with the timer running it also fetches the seconds left after a short delay, and
 * Update counts them down into the label. The spin count and the wait's start date belong to
 * GameManager, so SetCompletedSpinStatus must be called again after the count changes.
 */
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The prize screen's layout and state display: the five spin markers, the star balance, and the
/// switch between the free-spin, spin-again and countdown buttons.
/// </summary>
public sealed class PrizeScript : Component
{
    public static PrizeScript? instance { get => HostSlot<PrizeScript>.Value; set => HostSlot<PrizeScript>.Value = value; }

    public GameObject? topView;
    public GameObject? backButton;
    public GameObject? spinButtonContainer;
    public GameObject? spinBallContainer;
    public UIButton? spinButton;
    public UIButton? spinButtonAgain;
    public GameObject? spinTimerButton;
    public GameObject? SpinAgainAndTextBox;
    public GameObject? simpleSpinner;
    public UIImage? count1, count2, count3, count4, count5;
    public Sprite? spinCompleted;
    public Sprite? spinNotCompleted;
    public UIText? starText;
    public UIText? timerText;
    public Sprite? blueImage;
    public Sprite? grayImage;

    /// <summary>
    /// Decides between the countdown and the spin buttons. Start takes it from the manager, and a
    /// count of five turns it on.
    /// </summary>
    public bool isTimerRun;
    public double remainingSecond;
    private readonly CountdownLabel _countdown = new();

    /// <summary>
    /// A manager that is no longer alive counts as none, so callers need only the null check.
    /// </summary>
    private static GameManager? Manager => GameManager.instance is { IsAlive: true } gm ? gm : null;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var cam = Scene.MainCamera;
        // World height of the screen's top edge, or 5 without a camera. At 5, the top view goes to
        // 3.95, the back button to -4.5, the spin button to -3.2 and the ball to -2.3.
        var top = cam is null ? 5f : cam.ScreenToWorldPoint(new Vector3(Host.ScreenWidth, Host.ScreenHeight, cam.transform.position.Z)).Y;
        Place(topView, top - 1.05f);
        Place(backButton, 0.5f - top);
        Place(spinButtonContainer, 1.8f - top);
        Place(spinBallContainer, 2.7f - top);

        var gm = Manager;
        // Must come before SetCompletedSpinStatus, which would otherwise read the old count and
        // could start the timer with it.
        if (gm is not null && gm.IsSpinReset()) gm.SetSpinCount(0);
        isTimerRun = gm?.isMagicBoxTimerRun() ?? false;
        SetCompletedSpinStatus();
    }

    protected override void Update()
    {
        if (!isTimerRun || remainingSecond <= 0) return;
        remainingSecond -= Time.deltaTime;
        setSurprizeBoxTimer();
    }

    public void SetCompletedSpinStatus()
    {
        var n = Manager?.GetSpinCount() ?? 0;
        // A count outside 0 to 5 leaves the markers as they are. With 2, the first two show the
        // completed sprite and the other three the open one.
        if (n is >= 0 and <= 5)
        {
            UIImage?[] markers = { count1, count2, count3, count4, count5 };
            for (var i = 0; i < markers.Length; i++)
            {
                if (markers[i] is { } m) m.sprite = i < n ? spinCompleted : spinNotCompleted;
            }
            if (n == 5) isTimerRun = true;
        }

        // Tested after the markers, because a count of five has only just switched the timer on.
        if (isTimerRun)
        {
            spinButton?.gameObject.SetActive(false);
            spinButtonAgain?.gameObject.SetActive(false);
            spinTimerButton?.SetActive(true);
            // Gives the fifth spin time to store the wait's start before it is read.
            Invoke(setRemainingSeconds, 0.2f);
        }
        else
        {
            spinTimerButton?.SetActive(false);
            spinButton?.gameObject.SetActive(n == 0);
            spinButtonAgain?.gameObject.SetActive(n != 0);
        }
    }

    private void setRemainingSeconds()
    {
        // Looked up again because this runs later: the manager may be gone or the timer off by
        // then. Without a start date the remaining time stays unchanged.
        var gm = Manager;
        if (!isTimerRun || gm?.GetMagicBoxTimerStartDate() is not { } start) return;
        remainingSecond = gm.SecondsLeftFrom(start);
    }

    public void setStarText(int starCount)
    {
        if (starText is not null) starText.text = starCount.ToString(CultureInfo.InvariantCulture);
    }

    public void setSurprizeBoxTimer() => _countdown.Show(timerText, remainingSecond);

    public void isSpinDefaultView(bool isDefault)
    {
        simpleSpinner?.SetActive(!isDefault);
        SpinAgainAndTextBox?.SetActive(isDefault);
        var image = spinButtonAgain?.gameObject.GetComponent<UIImage>();
        if (image is not null) image.sprite = isDefault ? blueImage : grayImage;
    }

    /// <summary>Puts a screen element at a world height on the vertical centre line.</summary>
    private void Place(GameObject? o, float worldY)
    {
        if (o is null) return;
        o.transform.position = new Vector3(0, worldY, 0);
        var e = o.GetComponent<UIElement>();
        var cam = Scene.MainCamera;
        if (e is null || cam is null) return;
        // Canvas units per world unit: the view is twice the orthographic size high. A screen 1280
        // high with size 5 and canvas scale 1 gives 128, so world height 2 becomes -256; the sign
        // turns because canvas y grows downwards.
        var pixelsPerUnit = Host.ScreenHeight / (2 * cam.orthographicSize) / e.CanvasScale;
        e.anchor = new Vector2(0.5f, 0.5f);
        e.anchoredPosition = new Vector2(e.anchoredPosition.X, -worldY * pixelsPerUnit);
    }
}
