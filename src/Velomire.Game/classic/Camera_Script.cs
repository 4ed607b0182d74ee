using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The background camera; its colour drifts halfway towards a palette colour at every level-up.</summary>
public sealed class Camera_Script : Component
{
    public static Camera_Script? instance;
    public Camera? cam;
    public Color newColor;
    public string[] colorList = { "#D0C4EF", "#E1FFB1", "#C3F8FF", "#D2DAFF", "#FFF8BC" };

    protected override void Start()
    {
        instance = this;
        cam = GetComponent<Camera>();
        if (cam is not null) cam.clearFlags = CameraClearFlags.SolidColor;
    }

    public void ChangeColor()
    {
        var index = Host.Random.Range(0, 4);
        if (!Color.TryParseHtml(colorList[index], out var parsed)) return;
        newColor = parsed;
        if (cam is null) return;
        var c = cam.backgroundColor;
        cam.backgroundColor = new Color(
            c.r + (newColor.r - c.r) * 0.5f, c.g + (newColor.g - c.g) * 0.5f,
            c.b + (newColor.b - c.b) * 0.5f, c.a + (newColor.a - c.a) * 0.5f);
    }
}
