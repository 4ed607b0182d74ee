namespace Velomire.Engine;

/// <summary>A picture made of RGBA pixels (straight alpha, row 0 at the top), 100 pixels per world unit.</summary>
public sealed class Sprite
{
    private static int _nextId;

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        Pixels = rgba;
        this.pixelsPerUnit = pixelsPerUnit;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public float pixelsPerUnit { get; }
    public byte[] Pixels { get; }
    /// <summary>
    /// Sampled nearest instead of smoothly. For soft pictures never drawn much larger than their
    /// pixels (where the two look alike): a software renderer fills them faster.
    /// </summary>
    public bool pointSampled { get; init; }
    /// <summary>
    /// The fully transparent pixels already carry their visible neighbours' colours
    /// (<see cref="TexturePixels.BleedEdges"/>), as a smooth-sampling upload needs; what is drawn is the same.
    /// </summary>
    public bool edgesBled { get; init; }
    /// <summary>Unique per sprite: the backend keys its texture cache on it.</summary>
    public int Id { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public System.Numerics.Vector2 WorldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
}
