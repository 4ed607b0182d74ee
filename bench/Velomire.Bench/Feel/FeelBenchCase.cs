using System.Globalization;
using System.Numerics;
using Velomire.Bench.Feel;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// `feel [--seeds N] [--minutes M]`: how the match plays, on seeds 1..N in the headless host with
/// the bot's hand: points in the first minute of each mode (median over the seeds), the fastest any
/// ball ran against its mode's bound over M minutes of each seed and mode, the mean change of the
/// balls' speed in the first second of a slow ball at level 6, and the spread of angles the paddle
/// gives a ball that arrives at 45°. The last line holds the figures.
/// </summary>
public sealed class FeelBenchCase : IBenchCase
{
    public string Name => "feel";

    public int Run(string[] args)
    {
        var seeds = Option(args, "--seeds", 9);
        var minutes = Option(args, "--minutes", 5);
        var classic = new List<int>();
        var arcade = new List<int>();
        var worst = 0f;
        var slow = new List<float>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            if (minutes == 0) break;
            var c = FirstMinute(seed, arcade: false);
            var a = FirstMinute(seed, arcade: true);
            var rc = FastestRatio(seed, arcade: false, minutes);
            var ra = FastestRatio(seed, arcade: true, minutes);
            var p = SlowBallChange(seed);
            classic.Add(c);
            arcade.Add(a);
            worst = MathF.Max(worst, MathF.Max(rc, ra));
            slow.Add(p);
            Console.WriteLine(FormattableString.Invariant(
                $"seed {seed}: first minute classic {c}, arcade {a}; fastest/bound classic {rc:F3}, arcade {ra:F3}; slow ball {p:F1} %"));
        }
        var aimClassic = AimRange(arcade: false);
        var aimArcade = AimRange(arcade: true);
        Console.WriteLine(FormattableString.Invariant($"aim range classic {aimClassic:F1} deg, arcade {aimArcade:F1} deg"));
        Console.WriteLine(FormattableString.Invariant(
            $"feel classic_first_minute={Median(classic)} arcade_first_minute={Median(arcade)} speed_over_cap={worst:F2} slow_ball_change={(slow.Count == 0 ? 0 : slow.Average()):F1} aim_range_deg={MathF.Min(aimClassic, aimArcade):F0}"));
        return 0;
    }

    private const float FrameTime = 1f / 120f;

    private static string SceneOf(bool arcade) => arcade ? SceneNames.ArcadeGame : SceneNames.Game;

    /// <summary>The bot's points in the first minute of game time from the scene's start (the score at the end, if it ended sooner).</summary>
    private static int FirstMinute(int seed, bool arcade)
    {
        using var h = new FeelHost(seed, FrameTime);
        h.Headless.Load(SceneOf(arcade));
        var bot = new AutoplayBot(null, seed);
        var score = 0;
        var start = h.Now;
        while (h.Now - start < 60 && h.Scene.name == SceneOf(arcade))
        {
            if (h.Scene.FindComponent<IMatchInfo>() is { } m) score = m.MatchScore;
            h.Step(bot);
        }
        return score;
    }

    /// <summary>The highest speed / bound of any ball in play over the minutes of play; a match that ends is started again.</summary>
    private static float FastestRatio(int seed, bool arcade, int minutes)
    {
        using var h = new FeelHost(seed, FrameTime);
        var bot = new AutoplayBot(null, seed);
        var worst = 0f;
        var end = minutes * 60f;
        while (h.Now < end)
        {
            if (h.Host.CurrentScene?.name != SceneOf(arcade)) h.Headless.Load(SceneOf(arcade));
            h.Step(bot);
            worst = MathF.Max(worst, arcade ? Ratio(ArcadeGameManager.instance!) : Ratio(GameManager.instance!));
        }
        return worst;
    }

    private static float Ratio<TBall>(MatchController<TBall> m) where TBall : MatchBall
    {
        var bound = m.settings.SpeedBound;
        var worst = 0f;
        foreach (var b in m.allBalls)
        {
            if (!b.IsInPlay) continue;
            worst = MathF.Max(worst, b.rb!.velocity.Length() / bound);
        }
        return worst;
    }

    /// <summary>The mean speed of the balls in play over the first second of a slow ball at level 6, against the second before it, in percent.</summary>
    private static float SlowBallChange(int seed)
    {
        using var h = new FeelHost(seed, FrameTime);
        h.Headless.Load(SceneNames.ArcadeGame);
        var bot = new AutoplayBot(null, seed);
        var gm = ArcadeGameManager.instance!;
        // The floor bounces instead of catching: the balls of level 6 all stay in play to be measured.
        h.Headless.Step();
        h.Scene.FindWithTag("FallCheck")!.tag = "Untagged";
        // No mystery box: a slow ball it happened to start would already be running.
        gm.mystryBoxThreshold = int.MaxValue;
        while (h.Now < 1.5f) h.Step(bot);
        while (gm.currentLevel < 6) gm.ScoreUp();
        var until = h.Now + 2;
        while (h.Now < until) h.Step(bot);
        var before = MeanSpeed(h, bot, gm, 1);
        gm.CURRENT_POWER_UP = PowerUp.SLOW_BALL_SPEED;
        gm.AddPowerUp(true);
        var after = MeanSpeed(h, bot, gm, 1);
        return (after - before) / before * 100;
    }

    private static float MeanSpeed(FeelHost h, AutoplayBot bot, ArcadeGameManager gm, float seconds)
    {
        double sum = 0;
        var n = 0;
        var until = h.Now + seconds;
        while (h.Now < until)
        {
            h.Step(bot);
            foreach (var b in gm.allBalls)
            {
                if (!b.IsInPlay) continue;
                sum += b.rb!.velocity.Length();
                n++;
            }
        }
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>
    /// A ball arriving at 45° (moving right) on every point of the paddle's face, with the paddle
    /// still or swept either way at a hand's speed: the spread of the angles it leaves at, signed
    /// from the vertical, after the ball's own correction.
    /// </summary>
    private static float AimRange(bool arcade)
    {
        using var h = new FeelHost(1, FrameTime);
        h.Headless.Load(SceneOf(arcade));
        // No ball of the match's own: only the test balls touch the paddle.
        if (arcade) ArcadeGameManager.instance!.isPlayerScreen = false;
        else GameManager.instance!.isPlayerScreen = false;
        h.Headless.Step();
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var sweep in new[] { -6f, -3f, 0f, 3f, 6f })
        {
            for (var i = 0; i <= 20; i++)
            {
                var a = OutgoingAngle(h, arcade, -1 + i / 10f, sweep);
                if (Environment.GetEnvironmentVariable("FEEL_AIM_TRACE") == "1")
                    Console.WriteLine(FormattableString.Invariant($"  sweep {sweep} along {-1 + i / 10f:F1}: {a:F1}"));
                if (a is not { } deg) continue;
                min = MathF.Min(min, deg);
                max = MathF.Max(max, deg);
            }
        }
        return max - min;
    }

    /// <summary>Degrees from the vertical (left negative) a ball leaves at after meeting the paddle's face at <paramref name="along"/> (-1..1 of the face).</summary>
    private static float? OutgoingAngle(FeelHost h, bool arcade, float along, float sweep)
    {
        var paddle = h.Scene.FindWithTag("Paddle")!;
        var col = paddle.GetComponent<CapsuleCollider2D>()!;
        var scale = paddle.transform.lossyScale;
        var face = (col.size.X - col.size.Y) / 2 * scale.X;
        MatchBall ball;
        float speed;
        if (arcade)
        {
            var gm = ArcadeGameManager.instance!;
            ball = h.Scene.Instantiate(gm.ball!.gameObject, new Vector3(0, 0, 0)).GetComponent<ArcadeBall>()!;
            speed = gm.ballCurrentVelocity;
        }
        else
        {
            var gm = GameManager.instance!;
            ball = h.Scene.Instantiate(gm.ball!, new Vector3(0, 0, 0)).GetComponent<Ball>()!;
            speed = gm.ballCurrentVelocity;
        }
        // Aim so the ball reaches the face's height over the chosen point as the paddle gets there.
        var py = paddle.transform.position.Y;
        var hit = along * face;
        var (top, lean) = col.FaceAt(hit);
        // Where the ball's centre is when it touches the face there (its contact point a radius in along the normal).
        var meet = new Vector2(hit + ball.Radius * MathF.Sin(lean), py + top + ball.Radius * MathF.Cos(lean));
        const float t = 0.5f;
        var v = speed / MathF.Sqrt(2);
        var start = new Vector2(meet.X - v * t, meet.Y + v * t);
        paddle.transform.position = new Vector3(-sweep * t, py, 0);
        // Launched as any ball is (so its own correction applies), then sent in at 45°.
        ball.StartBounce();
        ball.rb!.position = start;
        ball.rb.velocity = new Vector2(v, -v);
        float? angle = null;
        for (var f = 0; f < 240; f++)
        {
            var p = paddle.transform.position;
            paddle.transform.position = new Vector3(p.X + sweep * FrameTime, py, 0);
            h.Headless.Step();
            // Missed the paddle: take it away before the catch zone ends the match.
            if (!ball.IsAlive || ball.rb.position.Y < py - 0.3f) break;
            var bv = ball.rb.velocity;
            if (bv.Y > 0)
            {
                angle = MathF.Atan2(bv.X, bv.Y) * 180 / MathF.PI;
                break;
            }
        }
        if (ball.IsAlive) h.Scene.Destroy(ball.gameObject);
        paddle.transform.position = new Vector3(0, py, 0);
        h.Headless.Step();
        return angle;
    }

    private static int Median(List<int> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
