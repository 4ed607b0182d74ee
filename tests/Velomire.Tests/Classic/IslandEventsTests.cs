/*
 * Checks what IslandEvents.Trigger logs and runs, for a null list and for one with two actions, by
 * collecting the log lines in a sink.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class IslandEventsTests
{
    [Fact]
    public void A_trigger_entry_logs_and_runs_the_actions_or_says_there_are_none()
    {
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        // The sink has to come off even when an assertion fails, or it would go on collecting.
        try
        {
            IslandEvents.Trigger(null);
            var ran = 0;
            IslandEvents.Trigger(new List<Action> { () => ran++, () => ran++ });
            Assert.Equal(2, ran);
            Assert.Equal("myEventTriggerOnEnter was triggered but myEvents was null", lines[0]);
            Assert.StartsWith("myEventTriggerOnEnter Activated. Triggering", lines[1]);
        }
        finally { Log.RemoveSink(lines.Add); }
    }
}
