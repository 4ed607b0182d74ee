using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Classic;

/// <summary>Scales a picture to the camera view, keeping its ratio; the tighter side of the view sets the size.</summary>
public sealed class FitToScreenManager : Component
{
    public Camera? mainCamera;

    protected override void Start()
    {
        mainCamera = Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (mainCamera is null) return;
        var c = mainCamera.transform.position;
        transform.position = new Vector3(c.X, c.Y, 0);
        var bl = mainCamera.ViewportToWorldPoint(Vector3.Zero);
        var tr = mainCamera.ScreenToWorldPoint(new Vector3(mainCamera.pixelWidth, mainCamera.pixelHeight, 0));
        var w = (tr.X - bl.X) * 100;
        var h = (tr.Y - bl.Y) * 100;
        var s = transform.localScale;
        var a = s.X / s.Y;
        transform.localScale = w / h > a ? new Vector3(h * a, h, 0) : new Vector3(w, w / a, 0);
    }
}
