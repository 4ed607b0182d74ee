namespace Velomire.Game.Platform;

/// <summary>Device vibration and haptics.</summary>
public interface IHaptics
{
    void Initialize();

    /// <summary>One vibration of the given length.</summary>
    void Vibrate(long milliseconds);

    /// <summary>A pattern of pause and vibration lengths; <paramref name="repeat"/> −1 plays it once.</summary>
    void Vibrate(long[] pattern, int repeat = -1);

    void PlayPreset(HapticPreset preset);

    /// <summary>A constant haptic: amplitude and frequency 0 to 1, duration in seconds.</summary>
    void PlayConstant(float amplitude, float frequency, float duration);
}
