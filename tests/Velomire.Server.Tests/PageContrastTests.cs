/*
 * Measures contrast on the page the server really sends. The test cuts the CSS out of the HTML,
 * Colour finds a property in a rule and resolves a variable to its hex value, and Contrast
 * compares the Luminance of two colours. The patterns expect compact CSS, with no space between
 * selector and brace or after a variable's colon.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velomire.Server.Tests;

/// <summary>The public page's rank numbers are readable: WCAG AA (4.5:1) on each row's background.</summary>
public sealed partial class PageContrastTests
{
    [Fact]
    public async Task Rank_numbers_meet_wcag_aa_on_a_plain_and_on_the_players_own_row()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var html = await server.Client.GetStringAsync("/");
        var css = StyleRegex().Match(html).Groups[1].Value;
        // ToDictionary throws on a repeated key, so the page may give each variable only one hex
        // value.
        var vars = VarRegex().Matches(css).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        string Colour(string selector, string property)
        {
            var rule = Regex.Match(css, Regex.Escape(selector) + @"\{([^}]*)\}").Groups[1].Value;
            // The property must follow the rule's start or a semicolon, so "color" does not match
            // inside "background-color".
            var value = Regex.Match(rule, @"(?:^|;)" + property + @":([^;]+)").Groups[1].Value.Trim();
            var v = Regex.Match(value, @"^var\(--([\w-]+)\)$");
            return v.Success ? vars[v.Groups[1].Value] : value;
        }
        var backgrounds = new[] { Colour(".card", "background"), Colour("tr.me td", "background") };
        foreach (var rank in new[] { Colour("td.rank", "color"), Colour("tr:first-child td.rank", "color") })
            foreach (var back in backgrounds)
                Assert.True(Contrast(rank, back) >= 4.5, $"rank {rank} on {back}: {Contrast(rank, back):0.00}:1");
    }

    private static double Contrast(string a, string b)
    {
        // The lighter colour goes on top, so the order of arguments does not matter. Equal colours
        // give 1, black on white 1.05 / 0.05 = 21.
        double l1 = Luminance(a), l2 = Luminance(b);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    private static double Luminance(string hex)
    {
        hex = hex.TrimStart('#');
        // Short form doubles each digit: "fa3" becomes "ffaa33".
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => new string(c, 2)));
        double Channel(int i)
        {
            // Two hex digits per channel, scaled to 0..1: Channel(1) of "ffaa33" reads "aa", 170 /
            // 255 = 0.667, which is then made linear.
            var c = int.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(0) + 0.7152 * Channel(1) + 0.0722 * Channel(2);
    }

    /// <summary>
    /// Singleline lets the dot cross line breaks, and the lazy group stops at the first closing
    /// tag.
    /// </summary>
    [GeneratedRegex(@"<style>(.*?)</style>", RegexOptions.Singleline)]
    private static partial Regex StyleRegex();

    [GeneratedRegex(@"--([\w-]+):(#[0-9A-Fa-f]{3,6})")]
    private static partial Regex VarRegex();
}
