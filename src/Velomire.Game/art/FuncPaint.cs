using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>Any colour function of the pixel position: textures, noise, sphere maps.</summary>
public readonly struct FuncPaint(Func<float, float, Color> at) : IPaint
{
    public Color At(float x, float y) => at(x, y);
}
