namespace Velomire.Game;

/// <summary>The desktop clipboard (the window backend supplies the real one).</summary>
public interface IClipboard
{
    void SetText(string text);
}
