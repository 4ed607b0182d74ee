namespace Velomire.Game.Platform;

/// <summary>The device's ready-made haptic effects.</summary>
public enum HapticPreset
{
    Selection,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Warning,
    Failure,
}
