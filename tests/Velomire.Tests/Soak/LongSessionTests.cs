/*
 * Overfills RecordingHaptics well past its two limits and checks which entries survive.
 */
using Velomire.Game;

namespace Velomire.Tests.Soak;

/// <summary>Things that must stay bounded however long the game runs.</summary>
public class LongSessionTests
{
    [Fact]
    public void Recorded_haptics_keep_only_the_newest_requests()
    {
        var haptics = new RecordingHaptics();
        for (var i = 1; i <= RecordingHaptics.MaxRecords * 3; i++) haptics.Vibrate(i);
        Assert.Equal(RecordingHaptics.MaxRecords, haptics.Records.Count);
        Assert.Equal(RecordingHaptics.MaxRecords * 3, haptics.Records[^1].Milliseconds);
        // Values run from 1 to three times the limit, so the newest block starts just after two
        // limits: a limit of 10 would keep 21 to 30.
        Assert.Equal(RecordingHaptics.MaxRecords * 2 + 1, haptics.Records[0].Milliseconds);
    }

    [Fact]
    public void Shakes_stay_bounded_when_no_frame_is_drawn_and_the_strongest_still_shows()
    {
        var haptics = new RecordingHaptics();
        // The strong shake goes in first, so dropping simply the oldest would lose it.
        haptics.PlayConstant(1f, 0.5f, 2f);
        var strongest = haptics.ShakeStrength;
        for (var i = 0; i < 10_000; i++) haptics.PlayPreset(HapticPreset.LightImpact);
        Assert.Equal(RecordingHaptics.MaxShakes, haptics.ShakeCount);
        Assert.Equal(strongest, haptics.ShakeStrength);
        haptics.Tick(3f);
        Assert.Equal(0, haptics.ShakeCount);
    }
}
