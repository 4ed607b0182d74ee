/*
 * Pairs a sample buffer with its rate and with a process-wide number, counted up atomically from
 * 1, that tells clips of the same name apart.
 */
namespace Velomire.Engine;

/// <summary>A mono sound clip of float samples in -1..1.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        Samples = samples;
        this.sampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; }
    public float[] Samples { get; }
    public int sampleRate { get; }
    public int Id { get; }
    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5, and a zero rate gives 0 instead of dividing.
    /// </summary>
    public float length => sampleRate == 0 ? 0 : Samples.Length / (float)sampleRate;
}
