/*
 * Renders each sound effect from code. Make picks a recipe by path; the recipe sizes a Synth
 * buffer in seconds, adds tones and noise into it, and wraps up with Finish, which scales the
 * loudest sample to the given peak. Amplitudes inside a recipe therefore only set the balance
 * between its layers, and the Finish argument sets the loudness. Layers running past the buffer
 * are cut off, so the buffer must last as long as the latest start plus length. Fixed seeds make
 * the noise repeat exactly.
 */
using Velomire.Engine;
using W = Velomire.Game.Art.Synth.Wave;

namespace Velomire.Game.Art;

/// <summary>The game's sounds, synthesised: 44.1 kHz mono, short, enveloped so none of them clicks.</summary>
internal static class SoundArt
{
    public static readonly IReadOnlyList<string> Paths =
    [
        ArtPaths.SoundWall, ArtPaths.SoundIsland, ArtPaths.SoundPaddle, ArtPaths.SoundExplosion, ArtPaths.SoundNewBest,
        ArtPaths.SoundWheelTick, ArtPaths.SoundWin, ArtPaths.SoundClick, ArtPaths.SoundStar, ArtPaths.SoundPowerUp, ArtPaths.SoundLevelUp,
    ];

    public static AudioClip Make(string path)
    {
        // The default arm serves the level-up sound, so a new path needs its own arm or it will
        // sound like a level-up.
        var samples = path switch
        {
            ArtPaths.SoundWall => Wall(),
            ArtPaths.SoundIsland => Island(),
            ArtPaths.SoundPaddle => Paddle(),
            ArtPaths.SoundExplosion => Explosion(),
            ArtPaths.SoundNewBest => NewBest(),
            ArtPaths.SoundWheelTick => WheelTick(),
            ArtPaths.SoundWin => Win(),
            ArtPaths.SoundClick => Click(),
            ArtPaths.SoundStar => Star(),
            ArtPaths.SoundPowerUp => PowerUp(),
            _ => LevelUp(),
        };
        return new AudioClip(path, samples, Synth.Rate);
    }

    // A soft wooden tock: heard often, so kept short and low in the mix.
    private static float[] Wall()
    {
        var s = new Synth(0.1f, 3);
        s.Tone(0, 0.1f, 560, 500, 0.8f, 0.002f, 0.022f);
        s.Tone(0, 0.06f, 1120, 1000, 0.25f, 0.001f, 0.012f);
        s.Noise(0, 0.02f, 0.25f, 0.0005f, 0.004f, 3000, 1500);
        return s.Finish(0.55f);
    }

    // The scoring chime: bright bell partials.
    private static float[] Island()
    {
        var s = new Synth(0.5f, 5);
        // From here down each partial is higher, quieter and quicker to fade, so the strike is
        // bright and the ring mellow.
        s.Tone(0, 0.5f, 1046.5f, 1046.5f, 0.7f, 0.002f, 0.16f);
        s.Tone(0, 0.5f, 1568, 1568, 0.35f, 0.002f, 0.12f);
        s.Tone(0, 0.4f, 2093 * 1.003f, 2093 * 1.003f, 0.22f, 0.002f, 0.07f);
        s.Tone(0, 0.3f, 3136, 3136, 0.1f, 0.001f, 0.04f);
        return s.Finish(0.7f);
    }

    // A bouncy pop with a falling pitch.
    private static float[] Paddle()
    {
        var s = new Synth(0.16f, 7);
        s.Tone(0, 0.16f, 360, 220, 0.8f, 0.002f, 0.05f, W.Triangle);
        s.Tone(0, 0.1f, 140, 90, 0.5f, 0.002f, 0.03f);
        s.Noise(0, 0.015f, 0.2f, 0.0005f, 0.004f, 2500, 1200);
        return s.Finish(0.65f);
    }

    /// <summary>
    /// Three layers: a rumble whose cutoff sinks from 4000 to 200 Hz, a short crack and a falling
    /// bass tone.
    /// </summary>
    private static float[] Explosion()
    {
        var s = new Synth(0.9f, 11);
        // Low-passed noise loses level as the cutoff falls, hence the large gain.
        s.Noise(0, 0.9f, 3.2f, 0.004f, 0.25f, 4000, 200);
        // High-passed, so it keeps the hiss that the rumble's filter removes, and only for the
        // first 0.3 s.
        s.Noise(0, 0.3f, 0.8f, 0.002f, 0.06f, 9000, 3000, true);
        s.Tone(0, 0.5f, 80, 36, 0.45f, 0.004f, 0.12f);
        return s.Finish(0.85f);
    }

    // Rising fanfare, then a held chord.
    private static float[] NewBest()
    {
        // 1.3 s is the chord's start at 0.44 plus its 0.86 length.
        var s = new Synth(1.3f, 13);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes start 0.11 s apart but last 0.5 s, so they overlap; the next line adds a faint
            // octave.
            s.Tone(i * 0.11f, 0.5f, notes[i], notes[i], 0.55f, 0.004f, 0.18f, W.Triangle);
            s.Tone(i * 0.11f, 0.4f, notes[i] * 2, notes[i] * 2, 0.15f, 0.003f, 0.1f);
        }
        // The chord enters at 0.44 s, one step after the fourth note at 0.33, with a slow attack
        // and a slight 5.5 Hz vibrato.
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
            s.Tone(0.44f, 0.86f, f, f, 0.3f, 0.02f, 0.35f, W.Soft, 0.004f, 5.5f);
        return s.Finish(0.75f);
    }

    /// <summary>
    /// Only 35 ms long with decays of 4 and 5 ms, so quick repeats stay separate.
    /// </summary>
    private static float[] WheelTick()
    {
        var s = new Synth(0.035f, 17);
        s.Noise(0, 0.035f, 0.6f, 0.0004f, 0.004f, 6000, 4000, true);
        s.Tone(0, 0.03f, 2800, 2400, 0.5f, 0.0005f, 0.005f);
        return s.Finish(0.5f);
    }

    private static float[] Win()
    {
        var s = new Synth(1.5f, 19);
        float[] notes = [783.99f, 987.77f, 1174.66f, 1567.98f, 1975.53f];
        // The fifth note starts at 0.32 s, just before the chord of the first three notes enters
        // at 0.4.
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.08f, 0.7f, notes[i], notes[i], 0.45f, 0.003f, 0.22f, W.Triangle);
        foreach (var f in new[] { 783.99f, 987.77f, 1174.66f })
            s.Tone(0.4f, 1.1f, f, f, 0.3f, 0.03f, 0.45f, W.Soft, 0.005f, 6);
        // High-passed noise with a soft attack lies over the chord as a shimmer.
        s.Noise(0.35f, 0.9f, 0.12f, 0.02f, 0.3f, 12000, 8000, true);
        return s.Finish(0.75f);
    }

    /// <summary>
    /// A short falling blip, with 10 ms of hiss to sharpen its start.
    /// </summary>
    private static float[] Click()
    {
        var s = new Synth(0.05f, 23);
        s.Tone(0, 0.05f, 1500, 1200, 0.7f, 0.0008f, 0.01f);
        s.Noise(0, 0.01f, 0.2f, 0.0003f, 0.003f, 5000, 3000, true);
        return s.Finish(0.5f);
    }

    /// <summary>
    /// Two notes, the second entering at 0.07 s while the first still sounds, with a faint octave
    /// above it.
    /// </summary>
    private static float[] Star()
    {
        var s = new Synth(0.34f, 29);
        s.Tone(0, 0.18f, 1318.5f, 1318.5f, 0.6f, 0.002f, 0.06f, W.Triangle);
        s.Tone(0.07f, 0.27f, 1975.5f, 1975.5f, 0.6f, 0.002f, 0.09f, W.Triangle);
        s.Tone(0.07f, 0.2f, 3951, 3951, 0.12f, 0.002f, 0.05f);
        return s.Finish(0.6f);
    }

    private static float[] PowerUp()
    {
        var s = new Synth(0.55f, 31);
        // The glide is exponential, passing about 612 Hz halfway; the layer below has the same
        // ratio and so stays an octave up, apart from the vibrato.
        s.Tone(0, 0.55f, 300, 1250, 0.6f, 0.01f, 0.2f, W.Soft, 0.03f, 14);
        s.Tone(0, 0.55f, 600, 2500, 0.15f, 0.01f, 0.15f);
        return s.Finish(0.65f);
    }

    private static float[] LevelUp()
    {
        var s = new Synth(0.8f, 37);
        float[] notes = [783.99f, 1046.5f, 1318.5f];
        // The last note starts at 0.24 s and is held for 0.56, filling the 0.8 s buffer; the
        // earlier ones are short.
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * 0.12f, i == notes.Length - 1 ? 0.56f : 0.2f, notes[i], notes[i], 0.5f, 0.004f, i == notes.Length - 1 ? 0.2f : 0.08f, W.Soft);
        return s.Finish(0.7f);
    }
}
