namespace Velomire.Game.Config;

/// <summary>The four outside web pages; one left empty has no button.</summary>
public sealed class LinkSettings
{
    public string privacyPolicy { get; set; } = "";
    public string terms { get; set; } = "";
    public string makerSite { get; set; } = "";
    public string storePage { get; set; } = "";
}
