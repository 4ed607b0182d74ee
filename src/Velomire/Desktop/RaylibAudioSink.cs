using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// Plays clips on the sound card. Requests made during the frame are queued and played by
/// <see cref="Flush"/> after it, so game updates never touch the device. Each clip is uploaded
/// once and gets a few voices, so quick repeats overlap instead of cutting each other off.
/// With no audio device nothing is loaded or played.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    private const int VoicesPerClip = 4;
    private const int MaxQueued = 64;
    private readonly object _gate = new();
    private List<(AudioClip Clip, float Volume)> _queue = new();
    private List<(AudioClip Clip, float Volume)> _playing = new();
    private readonly Dictionary<int, SoundVoices?> _sounds = new();

    public RaylibAudioSink()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Info("no audio device: the game runs silent");
    }

    public bool IsReady { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        lock (_gate)
        {
            if (_queue.Count < MaxQueued) _queue.Add((clip, volume));
        }
    }

    /// <summary>Plays what was asked for since the last call (main thread, outside the update).</summary>
    public void Flush()
    {
        if (!IsReady) return;
        lock (_gate) (_queue, _playing) = (_playing, _queue);
        foreach (var (clip, volume) in _playing) PlayNow(clip, volume);
        _playing.Clear();
    }

    private void PlayNow(AudioClip clip, float volume)
    {
        var voices = VoicesOf(clip);
        if (voices is null) return;
        var sound = PickVoice(voices);
        Raylib.SetSoundVolume(sound, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        Raylib.PlaySound(sound);
    }

    private static Sound PickVoice(SoundVoices v)
    {
        var count = v.Aliases.Count + 1;
        for (var i = 0; i < count; i++)
        {
            var s = i == 0 ? v.Main : v.Aliases[i - 1];
            if (!Raylib.IsSoundPlaying(s)) return s;
        }
        // All busy: restart the one whose turn it is.
        var pick = v.Next % count;
        v.Next++;
        return pick == 0 ? v.Main : v.Aliases[pick - 1];
    }

    private SoundVoices? VoicesOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var known)) return known;
        var loaded = Load(clip);
        _sounds[clip.Id] = loaded;
        return loaded;
    }

    private static SoundVoices? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.sampleRate <= 0)
        {
            Log.Info($"sound {clip.name} is empty; it will not play");
            return null;
        }
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var s = clip.Samples[i];
            pcm[i] = (short)(float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) * short.MaxValue : 0);
        }
        Sound main;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The sound keeps its own copy of the samples.
            main = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(main))
        {
            Log.Info($"sound {clip.name} could not be loaded");
            return null;
        }
        var v = new SoundVoices { Main = main };
        for (var i = 1; i < VoicesPerClip; i++) v.Aliases.Add(Raylib.LoadSoundAlias(main));
        Log.Info($"sound {clip.name} loaded ({clip.length:0.00} s, {VoicesPerClip} voices)");
        return v;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var (_, v) in _sounds)
        {
            if (v is null) continue;
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Main);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
