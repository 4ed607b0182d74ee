using System.Collections;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>One arcade ball: shows the design in use, scores on the island, is lost in the catch zone.</summary>
public sealed partial class ArcadeBall : Component
{
    public static ArcadeBall? instance { get => HostSlot<ArcadeBall>.Value; set => HostSlot<ArcadeBall>.Value = value; }

    public Rigidbody2D? rb;
    public float xVelocity = 1.2f;
    public float yVelocity = 1.8f;
    public AudioClip? wallSoundClip, islandSoundClip, paddleSoundClip, explosionSoundClip;
    public DataService? dataService;
    public string ballImageName = "";
    public bool isEnergyBall;

    private static ArcadeGameManager Match => ArcadeGameManager.instance!;

    protected override void Awake()
    {
        instance = this;
        rb = GetComponent<Rigidbody2D>();
        ballImageName = SelectedBallImage();
        isEnergyBall = dataService is not null && dataService.EnergyBallList().Contains(ballImageName);
        KeepOnlyChosenEffects();
        var trail = GetComponent<TrailRenderer>();
        if (trail is not null) trail.emitting = !isEnergyBall;
        if (isEnergyBall && FireAnimation(ballImageName) is { } fire) fire.emitting = true;
        if (isEnergyBall) FitEnergyPicture();
    }

    /// <summary>An energy picture carries a halo around its core: draw it larger so the core matches the collider.</summary>
    private void FitEnergyPicture()
    {
        var sr = GetComponent<SpriteRenderer>();
        var circle = GetComponent<CircleCollider2D>();
        if (sr is null || circle is null || GameArt.EnergyCoreShare <= 0) return;
        var d = 2 * circle.radius / GameArt.EnergyCoreShare;
        sr.size = new Vector2(d, d);
    }

    protected override void Start()
    {
        Host.TryService<IHaptics>()?.Initialize();
        Host.VSync = false;
        Host.TargetFrameRate = 300;
    }

    // ---- launches ----

    public void StartBounce()
    {
        var a = Host.Random.Range(-1, 1);
        var v = Match.ballCurrentVelocity;
        rb!.AddForce(new Vector2(v * a, -v));
    }

    public void AddVelocity()
    {
        var other = Match.ballHitOnIsland;
        if (other?.rb is null) return;
        var v = other.rb.velocity;
        rb!.AddForce(new Vector2(-v.X, -v.Y));
    }

    /// <summary>
    /// A power-up ball leaves against the last scorer's motion, with some spread. With no scorer
    /// left it gets a first-ball launch at the common speed, so it never starts at rest.
    /// </summary>
    public void AddVelocityForPowerUp()
    {
        var other = Match.ballHitOnIsland;
        if (other?.rb is null)
        {
            StartBounce();
            return;
        }
        var v = other.rb.velocity;
        var b = v.X >= 0 ? v.X : v.Y;
        var r1 = Host.Random.Range(4f, b);
        var r2 = Host.Random.Range(1f, b);
        rb!.AddForce(new Vector2(-r1, -r2));
    }

    /// <summary>Brings an axis slower than its minimum up to the common speed, keeping its sign (zero counts as positive).</summary>
    public void FixBallDirection()
    {
        // A lost ball stays still until it leaves; a speed change must not send it off unseen.
        if (_lost) return;
        var v = rb!.velocity;
        var s = Match.ballCurrentVelocity;
        if (MathF.Abs(v.Y) < yVelocity) rb.velocity = new Vector2(rb.velocity.X, v.Y < 0 ? -s : s);
        if (MathF.Abs(v.X) < xVelocity) rb.velocity = new Vector2(v.X < 0 ? -s : s, rb.velocity.Y);
    }

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var t = collision.tag;
        if (t == "FallCheck") Lose();
        if (t == "Island")
        {
            Happtic(HAPPTIC_ENUM.ISLAND_HAPPTIC);
            PlaySound(SOUND.ISLAND_SOUND);
            Match.ballHitOnIsland = this;
            Match.ScoreUp();
            FixBallDirection();
        }
        if (t == "Paddle")
        {
            if (isEnergyBall) SparkAnimation(ballImageName)?.Play();
            PlaySound(SOUND.PADDLE_SOUND);
            Happtic(HAPPTIC_ENUM.WALL_HAPPTIC);
            FixBallDirection();
        }
        if (t is "TopBoundry" or "LeftBoundry" or "RightBoundry")
        {
            if (isEnergyBall) SparkAnimation(ballImageName)?.Play();
            PlaySound(SOUND.WALL_SOUND);
            Happtic(HAPPTIC_ENUM.WALL_HAPPTIC);
            FixBallDirection();
        }
    }

    private bool _lost;

    /// <summary>Touched the catch zone: invisible and still until it leaves the match.</summary>
    public bool IsLost => _lost;

    private void Lose()
    {
        // The catch zone is solid: a second touch of a vanished ball is not a second loss.
        if (_lost) return;
        _lost = true;
        PlaySound(SOUND.GAME_OVER_SOUND);
        if (isEnergyBall && FireAnimation(ballImageName) is { } fire) fire.Stop();
        Match.OnBallLost();
        explorsionAnimation(ballImageName)?.Play();
        Happtic(HAPPTIC_ENUM.GAME_OVER);
        var sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.color = sr.color.WithAlpha(0);
        var trail = GetComponent<TrailRenderer>();
        if (trail is not null) trail.emitting = false;
        rb!.velocity = Vector2.Zero;
        StartCoroutine(DistroyBall());
        StartCoroutine(WaitForSceneLoad());
    }

    private IEnumerator DistroyBall()
    {
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }

    private IEnumerator WaitForSceneLoad()
    {
        yield return new WaitForSeconds(0.5f);
        GameOver();
    }

    private void GameOver()
    {
        Match.allBalls.RemoveAll(b => b == this);
        Match.GameOver();
    }

    // ---- feedback ----

    public void PlaySound(SOUND soundType) => Feedback.PlaySound(this, soundType switch
    {
        SOUND.WALL_SOUND => wallSoundClip,
        SOUND.ISLAND_SOUND => islandSoundClip,
        SOUND.PADDLE_SOUND => paddleSoundClip,
        _ => explosionSoundClip,
    });

    /// <summary>Uses no state of a ball, so <see cref="instance"/> may already have left the scene.</summary>
    public void Happtic(HAPPTIC_ENUM happticEnum) => Happtic(this, happticEnum);

    public static void Happtic(Component on, HAPPTIC_ENUM happticEnum) => Feedback.ArcadeHaptic(on, happticEnum);

    private string SelectedBallImage()
    {
        var match = ArcadeGameManager.instance;
        dataService = match?.dataService;
        return dataService?.GetSelectedProductImage(StoreCategoryEnum.BALLS) ?? "";
    }
}
