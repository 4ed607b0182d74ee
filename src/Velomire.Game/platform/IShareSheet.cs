namespace Velomire.Game.Platform;

/// <summary>The native share sheet: a subject and a text, no picture.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}
