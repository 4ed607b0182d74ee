using System.Collections;
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The classic ball: launched by the match, scores on the island, lost in the catch zone.</summary>
public sealed class Ball : Component
{
    public Rigidbody2D? rb;
    public float xVelocity = 1f;
    public float yVelocity = 1.5f;
    public ParticleSystem? explosionAnimation;
    public AudioClip? wallSoundClip, islandSoundClip, paddleSoundClip, explosionSoundClip;

    private static GameManager Match => GameManager.instance!;

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        Host.VSync = false;
        Host.TargetFrameRate = 300;
    }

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

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var t = collision.tag;
        if (t == "FallCheck")
        {
            PlaySound(SOUND.GAME_OVER_SOUND);
            explosionAnimation?.Play();
            var sr = GetComponent<SpriteRenderer>();
            if (sr is not null) sr.color = sr.color.WithAlpha(0);
            var trail = GetComponent<TrailRenderer>();
            if (trail is not null) trail.emitting = false;
            rb!.velocity = Vector2.Zero;
            StartCoroutine(DistroyBall());
            StartCoroutine(WaitForSceneLoad());
        }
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
            PlaySound(SOUND.PADDLE_SOUND);
            Happtic(HAPPTIC_ENUM.WALL_HAPPTIC);
            FixBallDirection();
        }
        if (t is "TopBoundry" or "LeftBoundry" or "RightBoundry")
        {
            PlaySound(SOUND.WALL_SOUND);
            Happtic(HAPPTIC_ENUM.WALL_HAPPTIC);
            FixBallDirection();
        }
    }

    internal void FixBallDirection()
    {
        var v = rb!.velocity;
        var s = Match.ballCurrentVelocity;
        if (MathF.Abs(v.Y) < yVelocity) rb.velocity = new Vector2(rb.velocity.X, v.Y < 0 ? -s : s);
        if (MathF.Abs(v.X) < xVelocity) rb.velocity = new Vector2(v.X < 0 ? -s : s, rb.velocity.Y);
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

    public void PlaySound(SOUND soundType) => Feedback.PlaySound(this, soundType switch
    {
        SOUND.WALL_SOUND => wallSoundClip,
        SOUND.ISLAND_SOUND => islandSoundClip,
        SOUND.PADDLE_SOUND => paddleSoundClip,
        _ => explosionSoundClip,
    });

    public void Happtic(HAPPTIC_ENUM happticEnum) => Feedback.ClassicHaptic(this, happticEnum);
}
