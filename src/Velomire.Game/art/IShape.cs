namespace Velomire.Game.Art;

/// <summary>A shape given by its signed distance in pixels: negative inside, positive outside.</summary>
public interface IShape
{
    float Distance(float x, float y);
    ShapeBounds Bounds { get; }
}
