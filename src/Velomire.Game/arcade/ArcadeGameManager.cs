/*
 * Runs an arcade match's stars, look and mystery box through the hooks it overrides from
 * MatchController. Awake publishes the instance by which the paddle, blockers, box and power-up
 * manager reach the match; Start then loads the chosen designs and the star balance and, on the
 * player screen, schedules a ball. OnPoint adds stars, while AfterPoint may show the box and
 * refreshes the label. The balance and the match's own stars are kept apart and summed by
 * SetStarCount, so a change to either needs that call.
 */
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Config;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Shell;

namespace Velomire.Game.Arcade;

/// <summary>
/// The arcade match controller: balls, common speed, score, the match's stars, levels, the
/// mystery-box rule and the one paid revive. The end of a match and the preference accessors are
/// in ArcadeGameManager.Results.cs; the power-up handlers in ArcadeGameManager.PowerUps.cs.
/// </summary>
public partial class ArcadeGameManager : MatchController<ArcadeBall>
{
    public const int StarsPerPoint = 2;

    public static ArcadeGameManager? instance { get => HostSlot<ArcadeGameManager>.Value; set => HostSlot<ArcadeGameManager>.Value = value; }

    /// <summary>
    /// Lives in the settings when they are ArcadeSettings, otherwise in the field below, which
    /// starts at 4. It must not be zero, because AfterPoint takes the score modulo this value.
    /// </summary>
    public int mystryBoxThreshold
    {
        get => (settings as ArcadeSettings)?.mystryBoxThreshold ?? _mystryBoxThreshold;
        set
        {
            if (settings is ArcadeSettings a) a.mystryBoxThreshold = value;
            else _mystryBoxThreshold = value;
        }
    }
    private int _mystryBoxThreshold = 4;

    // Set with the scene.
    public ArcadeBall? ball;
    public ArcadePaddle? paddle;
    protected override MatchPaddle? MatchPaddleObject => paddle;
    public UIText? totalStarText;
    public Animator? StarViewAnimator;
    public ArcadeRevive? reviveProgress;
    public GameObject? mystryBox;
    public SpriteRenderer? BackgroundImage;
    public GameObject? StarImage;

    // Match state.
    public int starCount;
    public int totalStarCount;
    /// <summary>
    /// The sum as of the last SetStarCount. ShowReviveView compares it with ReviveCost, so a stale
    /// value would offer or refuse the revive wrongly.
    /// </summary>
    public int count;
    public bool isStarViewAnimate;
    public bool isMystryBoxActive;
    public DataService? dataService;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        base.Start();
        FillPowerUpList();
        FetchSelectedSpriteFromDatabase();
        FetchTotalStarCount();
        if (isPlayerScreen) SpawnBallAfterDelay(1);
        setPowerUpCount();
    }

    protected override void Update()
    {
        // Every frame: the handler is handed over only when the key went down.
        if (Input.backKeyDown) SceneNavigator.HandleBackKey(this, LoadScene);
    }

    protected override void OnDestroy() => dataService = null; // the host's: it stays open

    private ProgressData Progress => ProgressData.For(Host);

    public void FetchSelectedSpriteFromDatabase()
    {
        dataService ??= Progress.Data;
        // Without the database the match is played with the starting designs.
        string ballName = "ball1_svg", backgroundName = "", paddleName = "paddle-01";
        // Each name is replaced as it is read, so a read that stops part-way leaves the later
        // names at their defaults.
        Progress.Try("arcade designs", d =>
        {
            ballName = d.GetSelectedProductImage(StoreCategoryEnum.BALLS);
            backgroundName = d.GetSelectedProductImage(StoreCategoryEnum.BACKGROUNDS);
            paddleName = d.GetSelectedProductImage(StoreCategoryEnum.PADDLES);
        });
        var ballSprite = ball?.GetComponent<SpriteRenderer>();
        if (ballSprite is not null) ballSprite.sprite = Resources.LoadSprite(ArtPaths.Ball(ballName));
        var paddleSprite = paddle?.GetComponent<SpriteRenderer>();
        if (paddleSprite is not null) paddleSprite.sprite = Resources.LoadSprite(ArtPaths.Paddle(paddleName));
        if (BackgroundImage is null) return;
        if (backgroundName.Length == 0)
        {
            BackgroundImage.gameObject.SetActive(false);
            return;
        }
        var picture = Resources.LoadSprite(ArtPaths.Background(backgroundName));
        BackgroundImage.sprite = picture;
        // The picture fit scales by the picture's own pixel size.
        if (picture is not null) BackgroundImage.transform.localScale = new Vector3(picture.width, picture.height, 1);
        BackgroundImage.gameObject.SetActive(true);
    }

    public void FetchTotalStarCount()
    {
        // A missing balance counts as 0, and the label then shows just the stars of this match.
        totalStarCount = Progress.TotalStars("arcade balance") ?? 0;
        SetStarCount();
    }

    public void SetStarCount()
    {
        // With a balance of 50 and three points scored, 50 + 6 gives 56; a revive then takes 30
        // from the balance and leaves 26.
        count = totalStarCount + starCount;
        if (totalStarText is not null) totalStarText.text = count.ToString(CultureInfo.InvariantCulture);
        // OnPoint raises this flag, so the refresh made during Start does not set off the
        // animation.
        if (isStarViewAnimate) StarViewAnimator?.SetTrigger("StarRotate");
    }

    protected override void OnPoint()
    {
        isStarViewAnimate = true;
        starCount += StarsPerPoint;
    }

    protected override void AfterPoint()
    {
        // With a threshold of 4 the box is due at 4, 8, 12 and so on. If ShowMystryBox declines,
        // the next chance comes at the next multiple.
        if (score % mystryBoxThreshold == 0) ShowMystryBox();
        SetStarCount();
    }

    protected override void ChangeBackground() => ArcadeCamera.instance?.ChangeColor();

    protected override void OnLevelUp() => ArcadeBall.Happtic(this, HAPPTIC_ENUM.LEVEL_UP_HAPPTIC);

    protected override void ShortenPaddle() => paddle?.ShortenPaddle(paddleScaleLimit, paddleScaleDecreaseFactor);

    /// <summary>The newest ball of two or more is never the one copied.</summary>
    protected override ArcadeBall? SpawnSource(ArcadeBall scorer) => PickInPlay();

    protected override ArcadeBall? BallTemplate => ball;

    public void ShowMystryBox()
    {
        if (isMystryBoxActive || isPowerActive || mystryBox is null) return;
        var draws = MatchDraws.Of(Host).Box;
        // The upper bound is exclusive, as where Blockers uses Range to pick an array index, so x
        // runs from -2 to 1 and y from -2 to 2.
        var x = draws.Range(-2, 2);
        var y = draws.Range(-2, 3);
        mystryBox.transform.position = new Vector3(x, y, 0);
        Log.Info($"Mystery box at {x}, {y}");
        isMystryBoxActive = true;
        mystryBox.SetActive(true);
    }
}
