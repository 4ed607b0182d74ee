using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>The island's configurable actions on a 3D trigger entry, shared by both islands.</summary>
public static class IslandEvents
{
    public static void Trigger(List<Action>? myEvents)
    {
        if (myEvents is null)
        {
            Log.Info("myEventTriggerOnEnter was triggered but myEvents was null");
            return;
        }
        Log.Info("myEventTriggerOnEnter Activated. Triggering" + myEvents);
        foreach (var a in myEvents.ToArray()) a();
    }
}
