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
        Assert.Equal(RecordingHaptics.MaxRecords * 2 + 1, haptics.Records[0].Milliseconds);
    }
}
