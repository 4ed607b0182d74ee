namespace Velomire.Game.Art;

/// <summary>A tiny synthesiser: tones, noise, envelopes and filters over mono float buffers.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;
    private uint _noise;

    public Synth(float seconds, uint seed = 1)
    {
        Samples = new float[Math.Max(1, (int)(seconds * Rate))];
        _noise = seed == 0 ? 1 : seed;
    }

    public float[] Samples { get; }

    public enum Wave { Sine, Triangle, Soft }

    private static float Osc(Wave w, float phase) => w switch
    {
        Wave.Sine => MathF.Sin(phase),
        Wave.Triangle => 2 / MathF.PI * MathF.Asin(MathF.Sin(phase)),
        // A few odd harmonics: square-ish but soft, no aliasing at these pitches.
        _ => MathF.Sin(phase) + MathF.Sin(3 * phase) / 3 * 0.7f + MathF.Sin(5 * phase) / 5 * 0.4f,
    };

    /// <summary>A note starting at <paramref name="start"/> s, its pitch gliding from f0 to f1, with a quick attack and an exponential decay.</summary>
    public void Tone(float start, float length, float f0, float f1, float amp, float attack, float decay, Wave wave = Wave.Sine, float vibrato = 0, float vibratoRate = 0)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        double phase = 0;
        for (var i = 0; i < n && s0 + i < Samples.Length; i++)
        {
            var t = i / (float)Rate;
            var k = n <= 1 ? 0 : i / (float)(n - 1);
            var f = f0 * MathF.Pow(f1 / f0, k);
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(MathF.Tau * vibratoRate * t);
            phase += MathF.Tau * f / Rate;
            Samples[s0 + i] += Osc(wave, (float)phase) * amp * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cutoff glides from c0 to c1 Hz.</summary>
    public void Noise(float start, float length, float amp, float attack, float decay, float c0, float c1, bool highPass = false)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        float low = 0;
        for (var i = 0; i < n && s0 + i < Samples.Length; i++)
        {
            var t = i / (float)Rate;
            var k = n <= 1 ? 0 : i / (float)(n - 1);
            var cutoff = c0 * MathF.Pow(c1 / c0, k);
            var a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
            var white = NextNoise();
            low += (white - low) * a;
            var v = highPass ? white - low : low;
            Samples[s0 + i] += v * amp * Envelope(t, length, attack, decay);
        }
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        var rise = attack <= 0 ? 1 : MathF.Min(1, t / attack);
        var fall = decay <= 0 ? 1 : MathF.Exp(-(t - MathF.Min(t, attack)) / decay);
        // Every note closes to silence over its last 8 ms, so nothing clicks.
        var tail = MathF.Min(1, MathF.Max(0, (length - t) / 0.008f));
        return rise * rise * fall * tail;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / 8388607.5f - 1;
    }

    /// <summary>Scales to the given peak and fades the very ends, so the clip starts and stops at zero.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        var s = Samples;
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        var g = max > 0 ? peak / max : 0;
        var edge = Math.Min(s.Length / 4, Rate / 200);
        for (var i = 0; i < s.Length; i++)
        {
            var k = 1f;
            if (i < edge) k = i / (float)edge;
            if (i >= s.Length - edge) k = MathF.Min(k, (s.Length - 1 - i) / (float)edge);
            s[i] = Math.Clamp(s[i] * g * k, -1, 1);
        }
        return s;
    }
}
