using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The level-up colour drift both modes' cameras use.</summary>
public static class BackgroundColour
{
    /// <summary>Draws one of the first four palette entries and moves the camera halfway towards it; returns the parsed colour.</summary>
    public static Color? Drift(Component owner, Camera? cam, string[] colorList)
    {
        var index = MatchDraws.Of(owner.Host).Level.Range(0, 4);
        if (!Color.TryParseHtml(colorList[index], out var parsed)) return null;
        if (cam is not null) cam.backgroundColor = Halfway(cam.backgroundColor, parsed);
        return parsed;
    }

    public static Color Halfway(Color c, Color to) => new(
        c.r + (to.r - c.r) * 0.5f, c.g + (to.g - c.g) * 0.5f,
        c.b + (to.b - c.b) * 0.5f, c.a + (to.a - c.a) * 0.5f);
}
