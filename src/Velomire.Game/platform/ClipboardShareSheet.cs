using Velomire.Engine;

namespace Velomire.Game.Platform;

/// <summary>The desktop share sheet: the text goes to the clipboard and a short notice says so.</summary>
public sealed class ClipboardShareSheet(IClipboard clipboard) : IShareSheet
{
    public const string CopiedNotice = "Copied to the clipboard";

    /// <summary>Raised with the notice to show after a successful copy.</summary>
    public event Action<string>? Notice;

    public void Share(string subject, string text)
    {
        try
        {
            clipboard.SetText(text);
        }
        catch (Exception e)
        {
            // The clipboard belongs to the desktop: its failure is only logged.
            Log.Info($"Share: could not copy \"{subject}\" to the clipboard ({e.Message})");
            return;
        }
        Log.Info($"Share: \"{subject}\" copied to the clipboard");
        Notice?.Invoke(CopiedNotice);
    }
}
