using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Data;
using Velomire.Game.Match;
using Velomire.Game.Platform;

namespace Velomire.Game.Arcade;

/// <summary>One arcade ball: shows the design in use, scores on the island, is lost in the catch zone.</summary>
public sealed partial class ArcadeBall : MatchBall
{
    public static ArcadeBall? instance { get => HostSlot<ArcadeBall>.Value; set => HostSlot<ArcadeBall>.Value = value; }

    public DataService? dataService;
    public string ballImageName = "";
    public bool isEnergyBall;

    private ArcadeGameManager Match => (ArcadeGameManager)Core;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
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
        base.Start();
    }

    /// <summary>
    /// A power-up ball leaves against the last scorer's motion, with some spread, at the shared
    /// speed. With no scorer in play it gets a first-ball launch, so it never starts at rest.
    /// </summary>
    public void AddVelocityForPowerUp()
    {
        var other = Match.ballHitOnIsland;
        if (other?.rb is null || !other.IsInPlay)
        {
            StartBounce();
            return;
        }
        var v = other.rb.velocity;
        var b = v.X >= 0 ? v.X : v.Y;
        var r1 = Host.Random.Range(4f, b);
        var r2 = Host.Random.Range(1f, b);
        Launch(new Vector2(-r1, -r2));
    }

    protected override void OnBounce()
    {
        if (isEnergyBall) SparkAnimation(ballImageName)?.Play();
    }

    protected override void OnLost()
    {
        if (isEnergyBall && FireAnimation(ballImageName) is { } fire) fire.Stop();
        Match.OnBallLost();
    }

    protected override ParticleSystem? LostEffect() => explorsionAnimation(ballImageName);

    // ---- feedback ----

    /// <summary>Uses no state of a ball, so <see cref="instance"/> may already have left the scene.</summary>
    public override void Happtic(HAPPTIC_ENUM happticEnum) => Happtic(this, happticEnum);

    public static void Happtic(Component on, HAPPTIC_ENUM happticEnum) => Feedback.ArcadeHaptic(on, happticEnum);

    private string SelectedBallImage()
    {
        dataService = (match as ArcadeGameManager)?.dataService;
        // A database that refuses the read mid-match leaves the ball in the starting design.
        var image = "";
        if (dataService is not null) ProgressData.For(Host).Try("arcade ball design", d => image = d.GetSelectedProductImage(StoreCategoryEnum.BALLS));
        return image;
    }
}
