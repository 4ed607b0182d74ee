namespace Velomire.Game.Art;

/// <summary>Covers everything: fills the whole canvas.</summary>
public readonly struct FullShape : IShape
{
    public float Distance(float x, float y) => -1e6f;
    public ShapeBounds Bounds => ShapeBounds.Infinite;
}
