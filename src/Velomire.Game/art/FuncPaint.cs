using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Any colour function of the pixel position: textures, noise, sphere maps.</summary>
public readonly struct FuncPaint(Func<float, float, Color> at) : IPaint
{
    [MethodImpl(Hot)]
    public Color At(float x, float y) => at(x, y);
}
