using System.Collections;
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>
/// The arcade match controller: balls, common speed, score, the match's stars, levels, the
/// mystery-box rule and the one paid revive. The end of a match and the preference accessors are
/// in ArcadeGameManager.Results.cs; the power-up handlers in ArcadeGameManager.PowerUps.cs.
/// </summary>
public partial class ArcadeGameManager : Component, IMatchInfo
{
    public const int StarsPerPoint = 2;

    public static ArcadeGameManager? instance { get => HostSlot<ArcadeGameManager>.Value; set => HostSlot<ArcadeGameManager>.Value = value; }

    bool IMatchInfo.IsMatchRunning => isPlayerScreen && !_ending;
    int IMatchInfo.MatchScore => score;

    // Set with the scene.
    public bool isPlayerScreen;
    public int levelUpThreshold = 5;
    public int mystryBoxThreshold = 4;
    public float initialBallSpeed = 4.5f;
    public float ballSpeedIncreaseFactor = 0.4f;
    public float maxBallSpeed = 8.5f;
    public float paddleScaleLimit = 1.2f;
    public float paddleScaleDecreaseFactor = 0.12f;
    public ArcadeBall? ball;
    public ArcadePaddle? paddle;
    public UIText? scoreText, totalStarText;
    public Animator? StarViewAnimator, sceneAnimator;
    public GameObject? reviveView;
    public ArcadeRevive? reviveProgress;
    public GameObject? mystryBox;
    public SpriteRenderer? BackgroundImage;
    public GameObject? StarImage;

    // Match state.
    public int score;
    public int starCount;
    public int totalStarCount;
    public int count;
    public bool isStarViewAnimate;
    public int currentLevel = 1;
    public readonly Hardness[] levelHardness = Hardness.LevelTable();
    public float ballCurrentVelocity;
    public Vector2 ballSpeed;
    public List<ArcadeBall> allBalls = new();
    private ArcadeBall? _ballHitOnIsland;
    public bool isRevived;
    public bool isMystryBoxActive;
    public DataService? dataService;

    /// <summary>The ball that last struck the island; absent once that ball has left the scene.</summary>
    public ArcadeBall? ballHitOnIsland
    {
        get => _ballHitOnIsland is not null && _ballHitOnIsland.IsAlive ? _ballHitOnIsland : null;
        set => _ballHitOnIsland = value;
    }


    protected override void Awake() => instance = this;

    protected override void Start()
    {
        ballCurrentVelocity = initialBallSpeed;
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

    protected override void OnDestroy()
    {
        dataService?.Dispose();
        dataService = null;
    }

    public void FetchSelectedSpriteFromDatabase()
    {
        dataService ??= new DataService(Host.Service<DataFolder>().Path, DataService.DefaultAssetPath);
        var ballName = dataService.GetSelectedProductImage(StoreCategoryEnum.BALLS);
        var backgroundName = dataService.GetSelectedProductImage(StoreCategoryEnum.BACKGROUNDS);
        var paddleName = dataService.GetSelectedProductImage(StoreCategoryEnum.PADDLES);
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
        totalStarCount = dataService?.GetTotalStars() ?? 0;
        SetStarCount();
    }

    public void SetStarCount()
    {
        count = totalStarCount + starCount;
        if (totalStarText is not null) totalStarText.text = count.ToString(CultureInfo.InvariantCulture);
        if (isStarViewAnimate) StarViewAnimator?.SetTrigger("StarRotate");
    }

    public void ScoreUp()
    {
        score += 1;
        isStarViewAnimate = true;
        starCount += StarsPerPoint;
        if (scoreText is not null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        if (score % levelUpThreshold == 0) LevalUp();
        if (score % mystryBoxThreshold == 0) ShowMystryBox();
        SetStarCount();
    }

    public void LevalUp()
    {
        currentLevel += 1;
        ArcadeCamera.instance?.ChangeColor();
        ArcadeBall.Happtic(this, HAPPTIC_ENUM.LEVEL_UP_HAPPTIC);
        if (currentLevel - 1 >= levelHardness.Length) return;
        var types = levelHardness[currentLevel - 1].types;
        if (types.Contains(LEVEL_HARDNESS.INCREASE_SPEED)) IncreaseBallSpeed();
        if (types.Contains(LEVEL_HARDNESS.SHORT_PADDLE)) paddle?.ShortenPaddle(paddleScaleLimit, paddleScaleDecreaseFactor);
        if (types.Contains(LEVEL_HARDNESS.ADD_BALL)) Invoke(SpawnBall, 0.3f);
    }

    public void IncreaseBallSpeed()
    {
        if (!(ballCurrentVelocity < maxBallSpeed)) return;
        foreach (var b in allBalls)
        {
            var vy = b.rb!.velocity.Y;
            if (vy < 0) ballSpeed.Y = -ballSpeedIncreaseFactor;
            else if (vy > 0) ballSpeed.Y = ballSpeedIncreaseFactor;
            // A lost ball waits out its half second at rest.
            if (b.IsLost) continue;
            b.rb.AddForce(new Vector2(ballSpeed.X, ballSpeed.Y));
        }
        ballCurrentVelocity += ballSpeedIncreaseFactor;
    }

    public void SpawnBall()
    {
        if (ball is null) return;
        ArcadeBall copy;
        if (ballHitOnIsland is not null)
        {
            // The newest ball of two or more is never the one copied.
            var from = allBalls.Count > 1 ? allBalls[Host.Random.Range(0, allBalls.Count - 1)] : allBalls.Count == 1 ? allBalls[0] : ballHitOnIsland;
            var p = from.rb!.position;
            copy = NewBall(new Vector3(p.X, p.Y, 0));
            copy.AddVelocity();
        }
        else
        {
            copy = NewBall(new Vector3(0, 2, 0));
            copy.StartBounce();
        }
        allBalls.Add(copy);
    }

    public void SpawnBallAfterDelay(float delay)
    {
        if (ball is null) return;
        var from = ballHitOnIsland;
        ArcadeBall copy;
        if (from is not null)
        {
            var p = from.rb!.position;
            copy = NewBall(new Vector3(p.X, p.Y, 0));
            StartCoroutine(AddVelocityToNewBall(copy, false, delay));
        }
        else
        {
            copy = NewBall(new Vector3(0, 2, 0));
            StartCoroutine(AddVelocityToNewBall(copy, true, delay));
        }
        allBalls.Add(copy);
    }

    private ArcadeBall NewBall(Vector3 at) => Instantiate(ball!.gameObject, at).GetComponent<ArcadeBall>()!;

    public IEnumerator AddVelocityToNewBall(ArcadeBall newBall, bool isFirstBall, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!newBall.IsAlive) yield break;
        if (isFirstBall) newBall.StartBounce();
        else newBall.AddVelocity();
    }

    public void SetBallVeloctity(float veloCity)
    {
        ballCurrentVelocity = veloCity;
        foreach (var b in allBalls) b.FixBallDirection();
    }

    public void ShowMystryBox()
    {
        if (isMystryBoxActive || isPowerActive || mystryBox is null) return;
        var x = Host.Random.Range(-2, 2);
        var y = Host.Random.Range(-2, 3);
        mystryBox.transform.position = new Vector3(x, y, 0);
        isMystryBoxActive = true;
        mystryBox.SetActive(true);
    }
}
