/*
 * Lets an autoplay bot play one match headlessly, printing a line whenever a ball turns upward
 * near the paddle, then totals counted from the sounds played. After each step Run compares every
 * ball's vertical direction with the one kept in falling. It stops at 60 seconds or when the match
 * leaves its scene.
 */
using Velomire.Bench.Feel;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tools;

/// <summary>`feel-trace SEED [arcade] [FPS]`: the first minute of one match, bounce by bounce off the paddle, for looking at how it plays.</summary>
public sealed class FeelTrace : ITool
{
    public string Name => "feel-trace";

    public int Run(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var arcade = args.Length > 1 && args[1] == "arcade";
        // FPS is read only from the third place, so setting it needs a second argument; any word
        // but "arcade" there keeps the normal game.
        var fps = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 120;
        using var h = new FeelHost(seed, 1f / fps);
        var scene = arcade ? SceneNames.ArcadeGame : SceneNames.Game;
        h.Headless.Load(scene);
        var bot = new AutoplayBot(null, seed);
        var falling = new Dictionary<MatchBall, bool>();
        var balls = new List<MatchBall>();
        while (h.Now < 60 && h.Host.CurrentScene!.name == scene)
        {
            h.Step(bot);
            var info = h.Scene.FindComponent<IMatchInfo>()!;
            var paddle = h.Scene.FindWithTag("Paddle")!.transform.position;
            balls.Clear();
            h.Scene.FindComponents(balls);
            foreach (var b in balls)
            {
                if (!b.IsInPlay || b.rb is null) continue;
                var v = b.rb.velocity;
                var down = v.Y < 0;
                // A bounce is a ball that was falling when last seen in play, no longer is, and
                // lies less than one unit above the paddle's centre or below it. A ball seen for
                // the first time has no entry and prints nothing.
                if (falling.TryGetValue(b, out var was) && was && !down && b.rb.position.Y < paddle.Y + 1)
                {
                    // The angle is measured from straight up: velocity (1, 1) gives 45 degrees,
                    // and leftward is negative.
                    Console.WriteLine(FormattableString.Invariant(
                        $"t {h.Now:F2} score {info.MatchScore} ball {b.rb.position.X:F2},{b.rb.position.Y:F2} off {b.rb.position.X - paddle.X:F2} out {MathF.Atan2(v.X, v.Y) * 180 / MathF.PI:F1} deg"));
                }
                falling[b] = down;
            }
        }
        var played = h.Headless.Audio.Played;
        Console.WriteLine($"paddle contacts {played.Count(n => n == Game.Art.ArtPaths.SoundPaddle)}, island {played.Count(n => n == Game.Art.ArtPaths.SoundIsland)}, walls {played.Count(n => n == Game.Art.ArtPaths.SoundWall)}, lost {played.Count(n => n == Game.Art.ArtPaths.SoundExplosion)}");
        return 0;
    }
}
