namespace Velomire.Engine;

/// <summary>A named animation: applies a pose for t in 0..1 over <see cref="Duration"/> seconds of game time.</summary>
public sealed class AnimationClip(string name, float duration, Action<GameObject, float> apply, bool loop = false)
{
    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public bool Loop { get; } = loop;
    public Action<GameObject, float> Apply { get; } = apply;
}
