using System.Globalization;
using System.Numerics;
using Velomire.Bench.Feel;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// `feel [--seeds N] [--minutes M]`: how the match plays, on seeds 1..N in the headless host with
/// the bot's hand: points in the first minute of each mode (median over the seeds), the fastest any
/// ball ran against its mode's configured cap over M minutes of each seed and mode and the balls
/// lost within 0.6 s of touching the paddle's top face meanwhile, the mean change of the balls'
/// speed in the first second of a slow ball at level 6, the spread of angles the paddle gives a
/// ball that arrives at 45° and a straight-down ball over the middle half of its face; then the
/// person-like bot's classic matches: median length and median points in the first minute. The last
/// line holds the figures.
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
        var touchedLost = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            if (minutes == 0) break;
            var c = FirstMinute(seed, arcade: false);
            var a = FirstMinute(seed, arcade: true);
            var pc = Play(seed, arcade: false, minutes);
            var pa = Play(seed, arcade: true, minutes);
            var p = SlowBallChange(seed);
            classic.Add(c);
            arcade.Add(a);
            worst = MathF.Max(worst, MathF.Max(pc.fastest, pa.fastest));
            touchedLost += pc.touchedThenLost + pa.touchedThenLost;
            slow.Add(p);
            Console.WriteLine(FormattableString.Invariant(
                $"seed {seed}: first minute classic {c}, arcade {a}; fastest/cap classic {pc.fastest:F3}, arcade {pa.fastest:F3}; lost classic {pc.lost} ({pc.touchedThenLost} just after touching the face), arcade {pa.lost} ({pa.touchedThenLost}); slow ball {p:F1} %"));
        }
        var aimClassic = AimRange(arcade: false, incoming: 45, alongs: Steps(-1, 1, 20), sweeps: new[] { -6f, -3f, 0f, 3f, 6f });
        var aimArcade = AimRange(arcade: true, incoming: 45, alongs: Steps(-1, 1, 20), sweeps: new[] { -6f, -3f, 0f, 3f, 6f });
        var centreClassic = AimRange(arcade: false, incoming: 0, alongs: Steps(-0.5f, 0.5f, 20), sweeps: new[] { 0f });
        var centreArcade = AimRange(arcade: true, incoming: 0, alongs: Steps(-0.5f, 0.5f, 20), sweeps: new[] { 0f });
        Console.WriteLine(FormattableString.Invariant($"aim range classic {aimClassic:F1} deg, arcade {aimArcade:F1} deg; middle half of the face, straight down: classic {centreClassic:F1} deg, arcade {centreArcade:F1} deg"));
        var lengths = new List<float>();
        var personMinute = new List<int>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var (length, first, final) = PersonMatch(seed);
            lengths.Add(length);
            personMinute.Add(first);
            Console.WriteLine(FormattableString.Invariant($"person seed {seed}: classic match {length:F1} s, {first} points in the first minute, {final} in all"));
        }
        Console.WriteLine(FormattableString.Invariant(
            $"feel classic_first_minute={Median(classic)} arcade_first_minute={Median(arcade)} speed_over_cap={worst:F3} slow_ball_change={(slow.Count == 0 ? 0 : slow.Average()):F1} aim_range_deg={MathF.Min(aimClassic, aimArcade):F0} touched_then_lost={touchedLost} centre_aim_spread_deg={MathF.Min(centreClassic, centreArcade):F0} person_match_s={Median(lengths):F0} person_first_minute={Median(personMinute)}"));
        return 0;
    }

    private static float[] Steps(float from, float to, int n) =>
        Enumerable.Range(0, n + 1).Select(i => from + (to - from) * i / n).ToArray();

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

    /// <summary>
    /// Minutes of the bot's play (a match that ends is started again): the highest speed / configured
    /// cap of any ball in play, the balls lost, and those lost within 0.6 s of touching the paddle's
    /// top face without rising clear of it meanwhile (judged by where the ball and the paddle stand,
    /// not by the game's contacts).
    /// </summary>
    private static (float fastest, int lost, int touchedThenLost) Play(int seed, bool arcade, int minutes)
    {
        using var h = new FeelHost(seed, FrameTime);
        var bot = new AutoplayBot(null, seed);
        var worst = 0f;
        var end = minutes * 60f;
        var touched = new Dictionary<MatchBall, float>();
        var wasLost = new HashSet<MatchBall>();
        var balls = new List<MatchBall>();
        var trace = new Dictionary<MatchBall, string>();
        var last = new Dictionary<MatchBall, (Vector2 position, Vector2 velocity)>();
        int lost = 0, touchedThenLost = 0;
        while (h.Now < end)
        {
            if (h.Host.CurrentScene?.name != SceneOf(arcade))
            {
                h.Headless.Load(SceneOf(arcade));
                touched.Clear();
                wasLost.Clear();
                last.Clear();
            }
            var paddleFrom = h.Scene.FindWithTag("Paddle")?.transform.position.X ?? 0;
            h.Step(bot);
            worst = MathF.Max(worst, arcade ? Ratio(ArcadeGameManager.instance!) : Ratio(GameManager.instance!));
            if (h.Scene.FindWithTag("Paddle") is not { } paddle || paddle.GetComponent<CapsuleCollider2D>() is not { } col) continue;
            balls.Clear();
            h.Scene.FindComponents(balls);
            foreach (var b in balls)
            {
                if (!b.isActiveAndEnabled || b.rb is null) continue;
                if (b.IsLost)
                {
                    if (!wasLost.Add(b)) continue;
                    lost++;
                    if (touched.TryGetValue(b, out var at) && h.Now - at <= 0.6f)
                    {
                        touchedThenLost++;
                        if (Environment.GetEnvironmentVariable("FEEL_LOSS_TRACE") == "1")
                            Console.WriteLine(FormattableString.Invariant($"  lost {h.Now - at:F2} s after touching: {trace.GetValueOrDefault(b)}"));
                    }
                    continue;
                }
                var (from, fromVelocity) = last.TryGetValue(b, out var was) ? was : (b.rb.position, b.rb.velocity);
                last[b] = (b.rb.position, b.rb.velocity);
                // A ball that rose clear of the paddle after the touch was caught: what brings it down
                // again (a blocker) is not the paddle's doing.
                if (touched.ContainsKey(b) && b.rb.position.Y > paddle.transform.position.Y + col.size.Y * paddle.transform.lossyScale.Y / 2 + 3 * b.Radius)
                    touched.Remove(b);
                if (OnTopFace(from, fromVelocity, FrameTime, paddleFrom, b, paddle, col))
                {
                    touched[b] = h.Now;
                    if (Environment.GetEnvironmentVariable("FEEL_LOSS_TRACE") == "1")
                        trace[b] = FormattableString.Invariant($"t {h.Now:F3} from {from} paddle from {paddleFrom:F3} ball {b.rb.position} v {b.rb.velocity} paddle {paddle.transform.position.X:F3},{paddle.transform.position.Y:F3} size {col.size} scale {paddle.transform.lossyScale.X} sprite {paddle.GetComponent<SpriteRenderer>()!.size.X}");
                }
            }
        }
        return (worst, lost, touchedThenLost);
    }

    /// <summary>
    /// The ball touched the paddle's top face during the frame: where its way first reaches the
    /// paddle's shape (the face, crowned or flat, and the round ends), its centre stands above the
    /// round ends' centres. Both its way as it went and the straight way it was on are tried, since
    /// a face that turned it aside kept it from going on straight.
    /// </summary>
    private static bool OnTopFace(Vector2 from, Vector2 fromVelocity, float dt, float paddleFrom, MatchBall b, GameObject paddle, CapsuleCollider2D col)
    {
        var to = b.rb!.position;
        return FirstReach(from, to, paddleFrom, b, paddle, col) || FirstReach(from, from + fromVelocity * dt, paddleFrom, b, paddle, col);
    }

    private static bool FirstReach(Vector2 from, Vector2 to, float paddleFrom, MatchBall b, GameObject paddle, CapsuleCollider2D col)
    {
        var s = paddle.transform.lossyScale;
        var hh = col.size.Y * s.Y / 2;
        var face = MathF.Max(col.size.X * s.X / 2 - hh, 0);
        var p = paddle.transform.position;
        // A crowned face sinks towards its ends, and the round ends with it.
        var endY = col.FaceAt(face).height - hh;
        var r = b.Radius;
        const int samples = 16;
        for (var i = 0; i <= samples; i++)
        {
            var k = (float)i / samples;
            var q = Vector2.Lerp(from, to, k);
            var x = q.X - (paddleFrom + (p.X - paddleFrom) * k);
            var y = q.Y - p.Y;
            bool reached;
            if (MathF.Abs(x) <= face)
            {
                var (top, lean) = col.FaceAt(x);
                reached = (y - top) * MathF.Cos(lean) <= r && y >= -hh - r;
            }
            else
            {
                var dx = MathF.Abs(x) - face;
                var dy = y - endY;
                reached = dx * dx + dy * dy <= (hh + r) * (hh + r);
            }
            if (reached) return y > endY;
        }
        return false;
    }

    private static float Ratio<TBall>(MatchController<TBall> m) where TBall : MatchBall
    {
        var cap = m.settings.maxBallSpeed;
        var worst = 0f;
        foreach (var b in m.allBalls)
        {
            if (!b.IsInPlay) continue;
            worst = MathF.Max(worst, b.rb!.velocity.Length() / cap);
        }
        return worst;
    }

    /// <summary>
    /// One classic match of the person-like bot from the scene's start to the game-over screen (at
    /// most 20 minutes): its length in game time, its points after the first minute and at the end.
    /// </summary>
    private static (float length, int firstMinute, int final) PersonMatch(int seed)
    {
        using var h = new FeelHost(seed, FrameTime);
        h.Headless.Load(SceneNames.Game);
        h.Headless.Step();
        var bot = new PersonBot(seed);
        var start = h.Now;
        int score = 0, first = -1;
        var gone = new HashSet<MatchBall>();
        var trace = Environment.GetEnvironmentVariable("FEEL_PERSON_TRACE") == "1";
        while (h.Scene.name == SceneNames.Game && h.Now - start < 1200)
        {
            if (GameManager.instance is { } gm)
            {
                score = gm.score;
                if (trace)
                    foreach (var b in gm.allBalls)
                        if (b.IsLost && gone.Add(b))
                            Console.WriteLine(FormattableString.Invariant($"  t {h.Now - start:F1} lost at {b.rb!.position.X:F2} paddle {gm.paddle!.transform.position.X:F2} score {gm.score} level {gm.currentLevel} speed {gm.ballCurrentVelocity:F2} balls {gm.allBalls.Count(x => x.IsInPlay)}"));
            }
            if (first < 0 && h.Now - start >= 60) first = score;
            h.Step(bot);
        }
        return (h.Now - start, first < 0 ? score : first, score);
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
    /// A ball arriving at <paramref name="incoming"/> degrees from the vertical (moving right) on the
    /// given points of the paddle's face (-1..1 of the face), with the paddle still or swept at the
    /// given speeds: the spread of the angles it leaves at, signed from the vertical, after the ball's
    /// own correction.
    /// </summary>
    private static float AimRange(bool arcade, float incoming, float[] alongs, float[] sweeps)
    {
        using var h = new FeelHost(1, FrameTime);
        h.Headless.Load(SceneOf(arcade));
        // No ball of the match's own: only the test balls touch the paddle.
        if (arcade) ArcadeGameManager.instance!.isPlayerScreen = false;
        else GameManager.instance!.isPlayerScreen = false;
        h.Headless.Step();
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var sweep in sweeps)
        {
            foreach (var along in alongs)
            {
                var a = OutgoingAngle(h, arcade, along, sweep, incoming);
                if (Environment.GetEnvironmentVariable("FEEL_AIM_TRACE") == "1")
                    Console.WriteLine(FormattableString.Invariant($"  in {incoming} sweep {sweep} along {along:F2}: {a:F1}"));
                if (a is not { } deg) continue;
                min = MathF.Min(min, deg);
                max = MathF.Max(max, deg);
            }
        }
        return max - min;
    }

    /// <summary>Degrees from the vertical (left negative) a ball leaves at after meeting the paddle's face at <paramref name="along"/> (-1..1 of the face).</summary>
    private static float? OutgoingAngle(FeelHost h, bool arcade, float along, float sweep, float incoming)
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
        var rad = incoming * MathF.PI / 180;
        var v = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * speed;
        var start = meet - v * t;
        paddle.transform.position = new Vector3(-sweep * t, py, 0);
        // Launched as any ball is (so its own correction applies), then sent in at 45°.
        ball.StartBounce();
        ball.rb!.position = start;
        ball.rb.velocity = v;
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

    private static T Median<T>(List<T> xs) where T : struct
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? default : s[s.Count / 2];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
