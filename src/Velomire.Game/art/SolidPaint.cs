using Velomire.Engine;

namespace Velomire.Game.Art;

public readonly struct SolidPaint(Color color) : IPaint
{
    public Color At(float x, float y) => color;
}
