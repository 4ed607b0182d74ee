using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

/// <summary>An arcade match on the manual clock, with helpers to start power-ups and to steer balls.</summary>
internal sealed class ArcadeField : IDisposable
{
    /// <summary>Below the paddle and clear of every pickup: a ball at rest there touches nothing.</summary>
    public static readonly Vector2 ParkingSpot = new(2.45f, -4.7f);

    public ArcadeField(int seed = 1, string? forcedPowerUps = null)
    {
        Game = new TestGame(seed: seed);
        if (forcedPowerUps is not null) Game.Host.AddService(new ForcedPowerUpList(forcedPowerUps));
        Game.Load(SceneNames.ArcadeGame);
        // No ball of its own: only the test's balls touch anything, and a speed change wakes nobody.
        Gm.isPlayerScreen = false;
        Game.Step();
    }

    public TestGame Game { get; }
    public ArcadeGameManager Gm => HostSlot<ArcadeGameManager>.Of(Game.Host)!;
    public PowerUpManager Pm => PowerUpManager.instance!;
    public List<string> Lines => Game.Lines;

    public void Start(PowerUp p, bool onDemand = false)
    {
        Gm.CURRENT_POWER_UP = p;
        Gm.AddPowerUp(onDemand);
    }

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(float s) => Game.StepSeconds(s);

    public static void Park(ArcadeBall b)
    {
        b.rb!.position = ParkingSpot;
        b.rb.velocity = Vector2.Zero;
    }

    /// <summary>A ball in play, at rest on the parking spot.</summary>
    public ArcadeBall AddMatchBall()
    {
        var b = Shoot(ParkingSpot, Vector2.Zero);
        Gm.allBalls.Add(b);
        return b;
    }

    /// <summary>A ball of the match's template that is not in play: it only touches what the test aims it at.</summary>
    public ArcadeBall Shoot(Vector2 from, Vector2 velocity)
    {
        var b = Game.Scene.Instantiate(Gm.ball!.gameObject, new Vector3(from, 0)).GetComponent<ArcadeBall>()!;
        b.rb!.velocity = velocity;
        return b;
    }

    private Vector2 ShotStart(Blockers target)
    {
        var at = target.transform.position;
        var dir = at.Y - 0.45f < Gm.paddle!.transform.position.Y + 0.3f ? -1f : 1f;
        return new Vector2(at.X, at.Y - 0.45f * dir);
    }

    /// <summary>
    /// A blocker still standing whose shot starts farthest from the others: blockers may overlap, and a
    /// shot that starts against another one strikes that one instead.
    /// </summary>
    public Blockers ClearBlocker()
    {
        var standing = Live<Blockers>().Where(b => b.GetComponent<SpriteRenderer>()!.color.a > 0).ToList();
        return standing.MaxBy(b => standing.Where(o => o != b)
            .Select(o => Vector2.Distance(ShotStart(b), new Vector2(o.transform.position.X, o.transform.position.Y)))
            .DefaultIfEmpty(float.MaxValue).Min())!;
    }

    /// <summary>Sends a ball straight into the blocker (from below, or from above when it stands on the paddle) and waits for the bounce.</summary>
    public void HitBlocker(Blockers target)
    {
        var at = target.transform.position;
        var start = ShotStart(target);
        var dir = start.Y < at.Y ? 1f : -1f;
        var ball = Shoot(start, new Vector2(0, 12 * dir));
        Game.Headless.StepUntil(() => ball.rb!.velocity.Y * dir < 0, 30);
        Assert.True(ball.rb!.velocity.Y * dir < 0, "the ball bounces off the blocker");
        Game.Scene.Destroy(ball.gameObject);
    }

    public List<T> Live<T>() where T : Component
    {
        var all = new List<T>();
        Game.Scene.FindComponents(all);
        return all.Where(c => c.gameObject.activeInHierarchy).ToList();
    }

    public PowerUpInfo? Entry(PowerUp p) => Pm.activePowerUpList.FirstOrDefault(e => e.powerUpType == p);

    /// <summary>Drops a ball into the catch zone and waits until it has left the match.</summary>
    public void Lose(ArcadeBall b)
    {
        var fall = Game.Scene.FindWithTag("FallCheck")!.transform.position;
        b.rb!.position = new Vector2(ParkingSpot.X, fall.Y + 0.8f);
        b.rb.velocity = new Vector2(0, -8);
        Game.StepSeconds(0.7f);
    }

    public void Dispose() => Game.Dispose();
}
