/*
 * Checks the samples of each game sound and that the list of sounds is complete. The constructor
 * registers the art before each test, so that Resources.LoadClip finds the paths. ClipPaths feeds
 * the theory through Clips, one case a path, and the last test holds it against
 * GameArt.AllSoundPaths, so a sound missing from either list fails.
 */
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Tests.Art;

public class SoundArtTests
{
    public SoundArtTests() => GameArt.RegisterAll();

    private static readonly string[] ClipPaths =
    [
        ArtPaths.SoundWall, ArtPaths.SoundIsland, ArtPaths.SoundPaddle, ArtPaths.SoundExplosion, ArtPaths.SoundNewBest,
        ArtPaths.SoundWheelTick, ArtPaths.SoundWin, ArtPaths.SoundClick, ArtPaths.SoundStar, ArtPaths.SoundPowerUp, ArtPaths.SoundLevelUp,
    ];

    public static TheoryData<string> Clips => new(ClipPaths);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_unclipped_and_starts_and_ends_silent(string path)
    {
        var clip = Resources.LoadClip(path)!;
        Assert.Equal(44100, clip.sampleRate);
        Assert.InRange(clip.length, 0.02f, 2f);
        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        var rms = MathF.Sqrt(s.Sum(v => v * v) / s.Length);
        Assert.True(rms > 0.01f, $"{path} is nearly silent (rms {rms:F4})");
        // A clip that starts or stops away from zero is heard as a click.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{path} starts or ends with a step");
        // No sudden jump anywhere: a click is a big step between neighbouring samples.
        var step = 0f;
        for (var i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(step < 0.9f, $"{path} jumps by {step:F2} between samples");
    }

    [Fact]
    public void Every_sound_is_listed_and_distinct()
    {
        Assert.Equal(ClipPaths.OrderBy(p => p), GameArt.AllSoundPaths.OrderBy(p => p));
        // Length and sample sum stand for a clip's content; two clips equal in both count as the
        // same sound.
        var firsts = GameArt.AllSoundPaths.Select(p => Resources.LoadClip(p)!).Select(c => (c.Samples.Length, c.Samples.Sum())).ToList();
        Assert.Equal(firsts.Count, firsts.Distinct().Count());
    }
}
