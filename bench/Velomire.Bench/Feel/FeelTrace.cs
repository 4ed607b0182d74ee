/*
 * Plays one seeded match with a bot on a `FeelHost` and prints what moves in it. Each loop pass
 * steps one frame, and about four times a game second a line gives the score, the paddle and the
 * moving bodies. The run ends at 60 seconds or when the match's scene is left, then sums up the
 * sounds played.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench.Feel;

/// <summary>`feel-trace SEED [arcade]`: the first minute of one match, ball by ball, for looking at how it plays.</summary>
public sealed class FeelTrace : IBenchCase
{
    public string Name => "feel-trace";

    public int Run(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var arcade = args.Length > 1 && args[1] == "arcade";
        // The third argument is frames per second, 120 if absent, so it needs some word before it,
        // such as `1 classic 60`.
        using var h = new FeelHost(seed, args.Length > 2 ? 1f / int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f / 120f);
        h.Headless.Load(arcade ? SceneNames.ArcadeGame : SceneNames.Game);
        var bot = new AutoplayBot(null, seed);
        var next = 0f;
        while (h.Now < 60 && h.Host.CurrentScene!.name == (arcade ? SceneNames.ArcadeGame : SceneNames.Game))
        {
            h.Step(bot);
            // Moving `next` on by a fixed 0.25, not from `Now`, keeps a late frame from shifting
            // later samples.
            if (h.Now < next) continue;
            next += 0.25f;
            var info = h.Scene.FindComponent<IMatchInfo>()!;
            var paddle = h.Scene.FindWithTag("Paddle")!.transform.position;
            var line = FormattableString.Invariant($"t {h.Now:F2} score {info.MatchScore} paddle {paddle.X:F2},{paddle.Y:F2}");
            var bodies = new List<Rigidbody2D>();
            h.Scene.FindComponents(bodies);
            foreach (var b in bodies)
            {
                // Static, kinematic and disabled bodies are left out.
                if (b.bodyType != RigidbodyType2D.Dynamic || !b.isActiveAndEnabled) continue;
                line += FormattableString.Invariant($" | {b.position.X:F2},{b.position.Y:F2} v {b.velocity.X:F2},{b.velocity.Y:F2}");
            }
            Console.WriteLine(line);
        }
        var played = h.Headless.Audio.Played;
        Console.WriteLine($"paddle contacts {played.Count(n => n == Game.Art.ArtPaths.SoundPaddle)}, island {played.Count(n => n == Game.Art.ArtPaths.SoundIsland)}, walls {played.Count(n => n == Game.Art.ArtPaths.SoundWall)}, lost {played.Count(n => n == Game.Art.ArtPaths.SoundExplosion)}");
        return 0;
    }
}
