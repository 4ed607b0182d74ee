namespace Velomire.Engine;

/// <summary>Plays a clip once; the sound ends with its object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool playOnAwake { get; set; }
    public int PlayCount { get; private set; }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        PlayCount++;
        Host.PlaySound(clip, volume);
    }
}
