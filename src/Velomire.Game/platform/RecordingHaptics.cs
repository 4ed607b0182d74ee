using System.Globalization;
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Platform;

/// <summary>
/// The desktop's haptics: every request is recorded and logged, and turned into a short camera
/// shake whose strength follows the effect's amplitude and duration. The window calls
/// <see cref="Tick"/> each frame and passes <see cref="ShakeOffset"/> to the renderer.
/// </summary>
public sealed class RecordingHaptics : IHaptics, IScreenShake
{
    // A plain vibration has no amplitude of its own; the device default sits mid-way.
    private const float VibrationAmplitude = 0.5f;
    // Below this a shake is not seen at all, so very short buzzes still show a little.
    private const float MinShakeSeconds = 0.08f;
    private const float FullShakeSeconds = 0.5f;

    /// <summary>Only the newest requests are kept: a long session must not grow the record without end.</summary>
    public const int MaxRecords = 1024;

    /// <summary>
    /// Shakes run down only when a frame is drawn; a headless host never draws, so without a bound
    /// every paddle hit of a long session would stay in the list.
    /// </summary>
    public const int MaxShakes = 32;

    private readonly List<HapticRecord> _records = new();
    private readonly List<(float Strength, float Remaining, float Total)> _shakes = new();
    private float _phase;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<HapticRecord> Records => _records;
    public int ShakeCount => _shakes.Count;

    /// <summary>Shake strength now, 0 to 1.</summary>
    public float ShakeStrength
    {
        get
        {
            var s = 0f;
            foreach (var (strength, remaining, total) in _shakes) s = MathF.Max(s, strength * remaining / total);
            return s;
        }
    }

    public void Clear()
    {
        _records.Clear();
        _shakes.Clear();
    }

    private void Record(HapticRecord record)
    {
        if (_records.Count >= MaxRecords) _records.RemoveAt(0);
        _records.Add(record);
    }

    /// <summary>
    /// One log line per vibration or preset: with --verbose only, since a match makes one at
    /// every paddle hit and the player's log would be little else.
    /// </summary>
    public bool LogEachCall { get; set; }

    private void Note(string line)
    {
        if (LogEachCall) Log.Info(line);
    }

    public void Initialize()
    {
        IsInitialized = true;
        Log.Info("Haptics: ready");
    }

    public void Vibrate(long milliseconds)
    {
        milliseconds = Math.Max(0, milliseconds);
        Record(new HapticRecord(HapticKind.Vibration, Milliseconds: milliseconds));
        Note($"Haptics: vibrate {milliseconds} ms");
        AddShake(VibrationAmplitude, milliseconds / 1000f);
    }

    public void Vibrate(long[] pattern, int repeat = -1)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var copy = pattern.Select(v => Math.Max(0, v)).ToArray();
        var total = copy.Sum();
        Record(new HapticRecord(HapticKind.Pattern, Milliseconds: total, Pattern: copy));
        // The game plays its patterns once; a repeating one is shown as one pass.
        Note($"Haptics: pattern of {copy.Length} steps, {total} ms" + (repeat >= 0 ? $", repeat from {repeat}" : ""));
        AddShake(VibrationAmplitude, total / 1000f);
    }

    public void PlayPreset(HapticPreset preset)
    {
        Record(new HapticRecord(HapticKind.Preset, Preset: preset));
        Note($"Haptics: preset {preset}");
        var (amplitude, seconds) = preset switch
        {
            HapticPreset.Selection => (0.2f, 0.04f),
            HapticPreset.LightImpact => (0.3f, 0.06f),
            HapticPreset.MediumImpact => (0.5f, 0.08f),
            HapticPreset.HeavyImpact => (0.8f, 0.1f),
            _ => (0.4f, 0.15f),
        };
        AddShake(amplitude, seconds);
    }

    public void PlayConstant(float amplitude, float frequency, float duration)
    {
        amplitude = Clamp01(amplitude);
        frequency = Clamp01(frequency);
        duration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
        Record(new HapticRecord(HapticKind.Constant, Amplitude: amplitude, Frequency: frequency, Seconds: duration));
        Note(string.Create(CultureInfo.InvariantCulture,
            $"Haptics: constant amplitude {amplitude} frequency {frequency} for {duration} s"));
        AddShake(amplitude, duration);
    }

    private readonly System.Diagnostics.Stopwatch _sinceRead = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>When false (reduced motion) the camera never shakes; vibrations are still recorded.</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>The window reads this once per drawn frame; the shakes run down in real time between reads.</summary>
    public Vector2 Offset
    {
        get
        {
            Tick((float)_sinceRead.Elapsed.TotalSeconds);
            _sinceRead.Restart();
            return ShakeEnabled ? ShakeOffset() : Vector2.Zero;
        }
    }

    /// <summary>Lets the shakes run down by <paramref name="seconds"/> of real time.</summary>
    public void Tick(float seconds)
    {
        if (!(seconds > 0)) return;
        _phase += seconds;
        for (var i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            s.Remaining -= seconds;
            if (s.Remaining <= 0) _shakes.RemoveAt(i);
            else _shakes[i] = s;
        }
    }

    /// <summary>Camera offset in pixels for this frame, at most <paramref name="maxPixels"/> in each direction.</summary>
    public Vector2 ShakeOffset(float maxPixels = 6f)
    {
        var s = ShakeStrength;
        if (s <= 0) return Vector2.Zero;
        return new Vector2(MathF.Sin(_phase * 97f), MathF.Cos(_phase * 83f)) * (s * maxPixels);
    }

    private void AddShake(float amplitude, float seconds)
    {
        if (amplitude <= 0) return;
        // Longer effects shake harder, up to full strength at half a second.
        var strength = amplitude * (0.4f + 0.6f * MathF.Min(1f, seconds / FullShakeSeconds));
        var total = MathF.Max(MinShakeSeconds, seconds);
        if (_shakes.Count >= MaxShakes) _shakes.RemoveAt(WeakestShake());
        _shakes.Add((strength, total, total));
    }

    // The one showing least now: dropping it leaves the strength seen unchanged.
    private int WeakestShake()
    {
        var weakest = 0;
        for (var i = 1; i < _shakes.Count; i++)
        {
            var (s, r, t) = _shakes[i];
            var (ws, wr, wt) = _shakes[weakest];
            if (s * r / t < ws * wr / wt) weakest = i;
        }
        return weakest;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
