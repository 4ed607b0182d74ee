using Velomire.Engine;

namespace Velomire.Demo;

/// <summary>Counts the demo ball's bounces, clicks on each one, and quits on the back key.</summary>
public sealed class DemoBouncer : Component
{
    public UIText? counter { get; set; }
    public AudioSource? click { get; set; }
    public int bounces { get; private set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        bounces++;
        if (counter is not null) counter.text = $"Bounces: {bounces}";
        click?.Play();
    }

    protected override void Update()
    {
        if (Input.backKeyDown) Host.Quit();
    }
}
