namespace Velomire.Game.Platform;

/// <summary>
/// One haptic the game asked for. Vibrations carry milliseconds (a pattern alternates pause and
/// vibration, starting with a pause); constants carry amplitude and frequency (0 to 1) and seconds.
/// </summary>
public sealed record HapticRecord(
    HapticKind Kind,
    long Milliseconds = 0,
    IReadOnlyList<long>? Pattern = null,
    HapticPreset? Preset = null,
    float Amplitude = 0,
    float Frequency = 0,
    float Seconds = 0);
