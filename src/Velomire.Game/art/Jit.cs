using System.Runtime.CompilerServices;

namespace Velomire.Game.Art;

/// <summary>
/// Per-pixel code runs only once per sprite, too briefly for tiered compilation to catch up:
/// marking it <c>[MethodImpl(Hot)]</c> has it compiled optimised from the first call.
/// </summary>
internal static class Jit
{
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
}
