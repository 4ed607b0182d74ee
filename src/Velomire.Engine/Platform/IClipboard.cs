namespace Velomire.Engine;

/// <summary>The system clipboard; the share stand-in puts its text here.</summary>
public interface IClipboard
{
    void SetText(string text);
}
