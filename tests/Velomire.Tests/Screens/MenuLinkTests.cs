/*
 * Loads the menu under two configurations and checks which web-page buttons show and which address
 * a click hands to the opener. The first test keeps the shipped configuration; the second swaps
 * the links section in memory and gives the JSON to TestGame. The recording opener joins the
 * host's services before the menu loads, and clicks then fill its list.
 */
using System.Text.Json.Nodes;
using Velomire.Game;

namespace Velomire.Tests.Screens;

/// <summary>The menu's web-page buttons follow the configured addresses.</summary>
public sealed class MenuLinkTests
{
    /// <summary>
    /// Reports success and keeps the address, so a click in the test starts no browser.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    private static readonly string[] LinkButtons = ["Rate the game", "Privacy policy", "Terms and conditions", "About us"];

    /// <summary>
    /// Replaces the links section whole instead of merging into it, so a key that is not passed is
    /// absent; the other sections keep their shipped values.
    /// </summary>
    private static string ConfigWith(params (string key, string value)[] links)
    {
        var root = JsonNode.Parse(File.ReadAllText(GameConfig.DefaultPath))!.AsObject();
        var section = new JsonObject();
        foreach (var (k, v) in links) section[k] = v;
        root["links"] = section;
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_build_shows_no_web_page_buttons()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Menu);
        g.Step();
        Assert.All(LinkButtons, b => Assert.False(g.Shown(b)));
        Assert.True(g.Shown("Settings"));
        Assert.True(g.Shown("Leaderboard"));
        Assert.DoesNotContain("velomire.example", File.ReadAllText(GameConfig.DefaultPath));
    }

    [Fact]
    public void Each_configured_page_has_a_button_that_opens_it_and_an_empty_one_has_none()
    {
        // The terms address is a single space: a blank value has to count as no page, not just a
        // zero-length one.
        using var g = new TestGame(configJson: ConfigWith(
            ("privacyPolicy", "https://example.org/privacy"), ("terms", " "), ("makerSite", "https://example.org/"),
            ("storePage", "https://example.org/store")));
        var opener = new RecordingOpener();
        g.Host.AddService<IUrlOpener>(opener);
        g.Load(SceneNames.Menu);
        g.Step();
        Assert.False(g.Shown("Terms and conditions"));
        g.Click("Privacy policy");
        g.Click("About us");
        g.Click("Rate the game");
        // The list follows the click order, which also ties About us to makerSite and Rate the
        // game to storePage.
        Assert.Equal(["https://example.org/privacy", "https://example.org/", "https://example.org/store"], opener.Opened);
    }
}
