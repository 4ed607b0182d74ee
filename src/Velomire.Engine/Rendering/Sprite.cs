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

    private Sprite(string name, Func<Sprite> maker)
    {
        this.name = name;
        _made = new Lazy<Sprite>(maker, LazyThreadSafetyMode.ExecutionAndPublication);
        Pixels = [];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>
    /// A sprite made on first use of its size or pixels: a headless host that never draws makes
    /// only the pictures whose size the game reads.
    /// </summary>
    public static Sprite Deferred(string name, Func<Sprite> maker) => new(name, maker);

    private readonly Lazy<Sprite>? _made;
    private readonly int _width, _height;
    private readonly float _pixelsPerUnit;
    private readonly bool _pointSampled, _edgesBled;

    public string name { get; }
    public int width { get => _made is null ? _width : _made.Value.width; private init => _width = value; }
    public int height { get => _made is null ? _height : _made.Value.height; private init => _height = value; }
    public float pixelsPerUnit { get => _made is null ? _pixelsPerUnit : _made.Value.pixelsPerUnit; private init => _pixelsPerUnit = value; }
    public byte[] Pixels { get => _made is null ? field : _made.Value.Pixels; }
    /// <summary>
    /// Sampled nearest instead of smoothly. For soft pictures never drawn much larger than their
    /// pixels (where the two look alike): a software renderer fills them faster.
    /// </summary>
    public bool pointSampled { get => _made is null ? _pointSampled : _made.Value.pointSampled; init => _pointSampled = value; }
    /// <summary>
    /// The fully transparent pixels already carry their visible neighbours' colours
    /// (<see cref="TexturePixels.BleedEdges"/>), as a smooth-sampling upload needs; what is drawn is the same.
    /// </summary>
    public bool edgesBled { get => _made is null ? _edgesBled : _made.Value.edgesBled; init => _edgesBled = value; }

    /// <summary>True once the pixels exist (always for a sprite made at once).</summary>
    public bool IsMade => _made is null || _made.IsValueCreated;
    /// <summary>Unique per sprite: the backend keys its texture cache on it.</summary>
    public int Id { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public System.Numerics.Vector2 WorldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
}
