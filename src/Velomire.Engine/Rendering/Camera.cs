using System.Numerics;

namespace Velomire.Engine;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// Orthographic camera. Screen points are in logical pixels with the origin at the bottom-left
/// and y up; the world point of (screen width, screen height) is the top-right corner (R, T).
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.Black;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>
    /// A vertical wash (top and bottom colour, by their alpha) laid over <see cref="backgroundColor"/>
    /// as part of the clear. It costs what the clear costs, where a full-screen picture over it
    /// would cost a blended pass over every pixel.
    /// </summary>
    public (Color top, Color bottom)? backgroundWash { get; set; }

    public int pixelWidth => Host.ScreenWidth;
    public int pixelHeight => Host.ScreenHeight;
    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    protected internal override void Awake()
    {
        if (tag == "MainCamera" || Scene.MainCamera is null) Scene.MainCamera = this;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        var halfH = orthographicSize;
        var halfW = halfH * aspect;
        var x = c.X + (screen.X / pixelWidth * 2 - 1) * halfW;
        var y = c.Y + (screen.Y / pixelHeight * 2 - 1) * halfH;
        return new Vector3(x, y, screen.Z + c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        var halfH = orthographicSize;
        var halfW = halfH * aspect;
        return new Vector3(((world.X - c.X) / halfW + 1) / 2 * pixelWidth, ((world.Y - c.Y) / halfH + 1) / 2 * pixelHeight, world.Z - c.Z);
    }

    /// <summary>World point of the screen's top-right corner.</summary>
    public Vector2 ScreenBounds
    {
        get { var p = ScreenToWorldPoint(new Vector3(pixelWidth, pixelHeight, 0)); return new Vector2(p.X, p.Y); }
    }
}
