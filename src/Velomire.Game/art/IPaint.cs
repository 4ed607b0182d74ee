using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>The colour (straight alpha) a fill lays down at a pixel.</summary>
public interface IPaint
{
    Color At(float x, float y);
}
