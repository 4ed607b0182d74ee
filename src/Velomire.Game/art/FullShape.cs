/*
 * Reports a large negative distance everywhere, so each point counts as deep inside, within
 * infinite bounds.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Covers everything: fills the whole canvas.</summary>
public readonly struct FullShape : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y) => -1e6f;
    public ShapeBounds Bounds => ShapeBounds.Infinite;
}
