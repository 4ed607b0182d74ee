/*
 * Plays clips by calling their Apply with a position from 0 to 1. On fills the trigger table,
 * SetTrigger picks the current clip from it, and Update advances that clip, or the idle one when
 * none is current. Both share one clock.
 */
namespace Velomire.Engine;

/// <summary>An animation controller: named triggers start clips; an optional idle clip loops otherwise.</summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _triggers = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _t;

    public AnimationClip? idle { get; set; }
    /// <summary>Counts every trigger set, for feedback tests.</summary>
    public int TriggerCount { get; private set; }
    public string? LastTrigger { get; private set; }
    public bool IsPlaying => _current is not null;
    public string? CurrentClip => _current?.Name;

    protected internal override void OnCloned()
    {
        // The clone gets its own table, so later On calls on one animator do not reach the other.
        _triggers = new Dictionary<string, AnimationClip>(_triggers, StringComparer.Ordinal);
        _current = null;
    }

    public Animator On(string trigger, AnimationClip clip) { _triggers[trigger] = clip; return this; }

    public void SetTrigger(string trigger)
    {
        TriggerCount++;
        LastTrigger = trigger;
        // An unknown trigger is still counted and recorded, but the running clip goes on.
        if (!_triggers.TryGetValue(trigger, out var clip)) return;
        _current = clip;
        _t = 0;
        if (gameObject.activeInHierarchy) clip.Apply(gameObject, 0);
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (_current is null)
        {
            if (idle is null) return;
            _t += dt;
            // Only the fraction is used: 5 s into a 2 s clip gives 2.5, so the pose is 0.5.
            idle.Apply(gameObject, idle.Duration <= 0 ? 0 : _t / idle.Duration % 1f);
            return;
        }
        _t += dt;
        // A zero duration counts as finished at once, which also avoids dividing by zero.
        var k = _current.Duration <= 0 ? 1 : _t / _current.Duration;
        if (k >= 1 && !_current.Loop)
        {
            // The last step usually overshoots, so the end pose is applied at exactly 1.
            _current.Apply(gameObject, 1);
            _current = null;
            _t = 0;
            return;
        }
        _current.Apply(gameObject, _current.Loop ? k % 1f : k);
    }
}
