/*
 * Holds the page addresses as settable strings; one that nobody sets keeps the default given here.
 */
namespace Velomire.Game;

/// <summary>The four outside web pages.</summary>
public sealed class LinkSettings
{
    public string privacyPolicy { get; set; } = "https://velomire.example/privacy";
    public string terms { get; set; } = "https://velomire.example/terms";
    public string makerSite { get; set; } = "https://velomire.example/";
    public string storePage { get; set; } = "https://velomire.example/store";
}
