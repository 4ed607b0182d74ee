namespace Velomire.Game.Platform;

/// <summary>What a recorded haptic was.</summary>
public enum HapticKind
{
    Vibration,
    Pattern,
    Preset,
    Constant,
}
