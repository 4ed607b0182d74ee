using Velomire.Engine;

namespace Velomire.Demo;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class DemoSpinner : Component
{
    public float degreesPerSecond { get; set; } = 45f;

    protected override void Update() => transform.rotation += degreesPerSecond * Time.deltaTime;
}
