using Velomire.Engine;
using Velomire.Game.Platform;

namespace Velomire.Game.Shell;

/// <summary>
/// The player's comfort settings beside the two switches: the sound level and reduced motion.
/// Stored in the preference store under keys of their own and put to work at once: the level
/// drives the host's master volume, reduced motion stops the camera shake (a screen-wide flash,
/// should one be added, asks <see cref="ReducedMotion"/> too). A fresh installation (no keys)
/// plays exactly as before.
/// </summary>
public sealed class ComfortSettings
{
    /// <summary>int 0..100, default 100: percent of full volume.</summary>
    public const string SoundLevelKey = "soundLevel";
    public const int SoundLevelDefault = 100;

    /// <summary>int, default 0: 1 = reduced motion on, any other value = off.</summary>
    public const string ReducedMotionKey = "reducedMotion";
    public const int ReducedMotionDefault = 0;

    private readonly GameHost _host;

    public ComfortSettings(GameHost host) => _host = host;

    /// <summary>Silence asked for at launch; the stored level is kept for the next start.</summary>
    public bool Muted { get; set; }

    private PreferenceStore Prefs => _host.Service<PreferenceStore>();

    /// <summary>The stored level, limited to 0..100 (a hand-edited file cannot ask for more).</summary>
    public int SoundLevel => Math.Clamp(Prefs.GetInt(SoundLevelKey, SoundLevelDefault), 0, 100);

    public bool ReducedMotion => Prefs.GetInt(ReducedMotionKey, ReducedMotionDefault) == 1;

    public void SetSoundLevel(int percent)
    {
        Prefs.SetInt(SoundLevelKey, Math.Clamp(percent, 0, 100));
        Apply();
    }

    public void SetReducedMotion(bool on)
    {
        Prefs.SetInt(ReducedMotionKey, on ? 1 : 0);
        Apply();
    }

    /// <summary>Puts the stored values to work: master volume and camera shake.</summary>
    public void Apply()
    {
        _host.MasterVolume = Muted ? 0f : SoundLevel / 100f;
        var haptics = _host.TryService<RecordingHaptics>();
        if (haptics is not null) haptics.ShakeEnabled = !ReducedMotion;
    }
}
