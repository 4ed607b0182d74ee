namespace Velomire.Game.Art;

/// <summary>An axis-aligned box in canvas pixels that holds every inside point of a shape.</summary>
public readonly record struct ShapeBounds(float X0, float Y0, float X1, float Y1)
{
    public static readonly ShapeBounds Infinite = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 4, float.MaxValue / 4);

    public ShapeBounds Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public ShapeBounds Union(ShapeBounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public ShapeBounds Intersect(ShapeBounds o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}
