using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Platform;
using Velomire.Game.Shell;

namespace Velomire.Game.Match;

/// <summary>The game's sound and haptic rules, shared by both modes.</summary>
public static class Feedback
{
    /// <summary>The sound switch of the host's preferences.</summary>
    public static bool SoundOn(GameHost host) => PreferenceRules.IsSoundOn(host.Service<PreferenceStore>());

    /// <summary>The haptic switch of the host's preferences.</summary>
    public static bool HapticOn(GameHost host) => PreferenceRules.IsHapticOn(host.Service<PreferenceStore>());

    /// <summary>Plays a clip on the object's audio source, unless the sound switch is off.</summary>
    public static void PlaySound(Component on, AudioClip? clip)
    {
        if (!SoundOn(on.Host)) return;
        // The audio device gives every play its own voice, so overlapping sounds still play side by
        // side; one source per object keeps a ball that lives for minutes from gathering hundreds.
        var src = on.gameObject.GetComponent<AudioSource>() ?? on.gameObject.AddComponent<AudioSource>();
        src.clip = clip;
        src.Play();
    }

    /// <summary>The classic game's vibrations.</summary>
    public static void ClassicHaptic(Component on, HAPPTIC_ENUM kind)
    {
        if (!HapticOn(on.Host)) return;
        var h = on.Host.TryService<IHaptics>();
        if (h is null) return;
        switch (kind)
        {
            case HAPPTIC_ENUM.WALL_HAPPTIC: h.Vibrate(VibrationPatterns.WallMilliseconds); break;
            case HAPPTIC_ENUM.ISLAND_HAPPTIC: h.Vibrate(VibrationPatterns.A); break;
            case HAPPTIC_ENUM.LEVEL_UP_HAPPTIC: h.Vibrate(VibrationPatterns.B); break;
        }
    }

    /// <summary>The arcade game's haptic presets and constant haptics.</summary>
    public static void ArcadeHaptic(Component on, HAPPTIC_ENUM kind)
    {
        if (!HapticOn(on.Host)) return;
        var h = on.Host.TryService<IHaptics>();
        if (h is null) return;
        switch (kind)
        {
            case HAPPTIC_ENUM.WALL_HAPPTIC: h.PlayPreset(HapticPreset.LightImpact); break;
            case HAPPTIC_ENUM.ISLAND_HAPPTIC: h.PlayPreset(HapticPreset.MediumImpact); break;
            case HAPPTIC_ENUM.LEVEL_UP_HAPPTIC: h.PlayConstant(0.8f, 0.41f, 0.6f); break;
            case HAPPTIC_ENUM.GAME_OVER: h.PlayConstant(0.9f, 0.41f, 0.7f); break;
            case HAPPTIC_ENUM.GIFT_BOX: h.PlayPreset(HapticPreset.Selection); break;
            case HAPPTIC_ENUM.STAR: h.PlayConstant(0.7f, 0.41f, 0.4f); break;
        }
    }
}
