using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The wheel's wait as a countdown text (Home's badge, the prize screen's button). It is set
/// every frame, so the text is built anew only when the second it shows changes.
/// </summary>
public sealed class CountdownLabel
{
    private long _shownSecond = long.MinValue;

    public void Show(UIText? text, double remainingSecond)
    {
        if (text is null) return;
        var second = (long)Math.Truncate(remainingSecond);
        if (second == _shownSecond) return;
        _shownSecond = second;
        text.text = DateConverter.CountdownText(remainingSecond);
    }
}
