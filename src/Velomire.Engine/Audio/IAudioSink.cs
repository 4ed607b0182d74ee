namespace Velomire.Engine;

/// <summary>Where sounds go: the audio device on the desktop, nothing (or a recorder) when headless.</summary>
public interface IAudioSink
{
    void Play(AudioClip clip, float volume);
}

/// <summary>Keeps what was played, for tests; plays nothing.</summary>
public sealed class RecordingAudioSink : IAudioSink
{
    public List<string> Played { get; } = new();
    public void Play(AudioClip clip, float volume) { lock (Played) Played.Add(clip.name); }
}
