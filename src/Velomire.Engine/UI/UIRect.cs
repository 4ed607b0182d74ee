namespace Velomire.Engine;

/// <summary>A rectangle in logical screen pixels, origin top-left, y down.</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public float centerX => x + width / 2;
    public float centerY => y + height / 2;
    public bool Contains(float px, float py) => px >= x && px <= xMax && py >= y && py <= yMax;
    public UIRect Inset(float d) => new(x + d, y + d, width - 2 * d, height - 2 * d);
}
