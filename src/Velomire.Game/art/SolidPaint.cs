/*
 * Gives one colour at every point, whatever the coordinates.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

public readonly struct SolidPaint(Color color) : IPaint
{
    [MethodImpl(Hot)]
    public Color At(float x, float y) => color;
}
