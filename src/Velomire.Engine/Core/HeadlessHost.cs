using System.Numerics;

namespace Velomire.Engine;

/// <summary>A host on a manual clock for tests and benchmarks: every frame is stepped explicitly.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 540, int height = 960, long? seed = 1)
    {
        Host = new GameHost(width, height, seed);
        Audio = new RecordingAudioSink();
        Host.Audio = Audio;
    }

    public GameHost Host { get; }
    public RecordingAudioSink Audio { get; }
    public NullRenderer Renderer { get; } = new();
    /// <summary>Input for the next frame; cleared of one-frame events after it.</summary>
    public InputFrame Next { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;
    public bool DrawFrames { get; set; }
    public Scene Scene => Host.CurrentScene ?? throw new InvalidOperationException("no scene");

    public void Load(string name) => Host.LoadScene(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime, Next);
            if (DrawFrames) Host.Draw(Renderer);
            Next.Reset();
        }
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Queues a touch for the next frame (screen pixels, origin bottom-left).</summary>
    public void Touch(TouchPhase phase, float x, float y, int finger = 0) =>
        Next.Touches.Add(new Touch(finger, phase, new Vector2(x, y)));

    /// <summary>A click (press and release in one frame) at a top-left screen point.</summary>
    public void ClickAt(float x, float yFromTop)
    {
        Next.MousePosition = new Vector2(x, Host.ScreenHeight - yFromTop);
        Next.MouseDown = true; Next.MouseHeld = true;
        Step();
        Next.MousePosition = new Vector2(x, Host.ScreenHeight - yFromTop);
        Next.MouseUp = true; Next.MouseHeld = false;
        Step();
    }
}
