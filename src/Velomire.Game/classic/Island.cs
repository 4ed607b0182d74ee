using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The island: both animated parts play "animate" on every contact.</summary>
public sealed class Island : Component
{
    public Animator? islandAnimator1, islandAnimator2;
    public List<Action>? myEvents;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        islandAnimator1?.SetTrigger("animate");
        islandAnimator2?.SetTrigger("animate");
    }

    /// <summary>The 3D trigger path; no 3D contact exists in this game, but the rule stays reachable.</summary>
    public void OnTriggerEnter3D() => IslandEvents.Trigger(myEvents);
}
