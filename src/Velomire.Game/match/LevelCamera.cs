using Velomire.Engine;
using Velomire.Game.Classic;

namespace Velomire.Game.Match;

/// <summary>The background camera of both modes; its colour drifts halfway towards a palette colour at every level-up.</summary>
public abstract class LevelCamera : Component
{
    public Camera? cam;
    public Color newColor;
    public string[] colorList = { "#D0C4EF", "#E1FFB1", "#C3F8FF", "#D2DAFF", "#FFF8BC" };

    protected override void Start()
    {
        Register();
        cam = GetComponent<Camera>();
        if (cam is not null) cam.clearFlags = CameraClearFlags.SolidColor;
    }

    /// <summary>Each mode's camera takes its own class-wide slot.</summary>
    protected abstract void Register();

    public void ChangeColor()
    {
        if (BackgroundColour.Drift(this, cam, colorList) is { } c) newColor = c;
    }
}
