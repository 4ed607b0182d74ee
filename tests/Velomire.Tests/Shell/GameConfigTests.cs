/*
 * Passes small JSON texts to GameConfig.Parse and compares the message of the ConfigException,
 * then checks that the shipped file and an empty object load. A faulty row holds one bad value, so
 * its message can name one key or section.
 */
using Velomire.Game;

namespace Velomire.Tests.Shell;

public sealed class GameConfigTests
{
    // A faulty configuration stops the start with a message that names the key and what it should
    // hold, never a .NET type, and never turns a bad colour into transparent black.
    [Theory]
    [InlineData("{ \"classic\": { \"maxBallSpeed\": \"fast\" } }", "configuration key \"classic.maxBallSpeed\" must be a number")]
    [InlineData("{ \"classic\": { \"levelUpThreshold\": 2.5 } }", "configuration key \"classic.levelUpThreshold\" must be a whole number")]
    [InlineData("{ \"arcade\": { \"islandWidth\": true } }", "configuration key \"arcade.islandWidth\" must be a number")]
    [InlineData("{ \"prize\": { \"chances\": [1, \"x\"] } }", "configuration key \"prize.chances[1]\" must be a number")]
    [InlineData("{ \"prize\": { \"chances\": 3 } }", "configuration key \"prize.chances\" must be a list of values, each a number")]
    [InlineData("{ \"links\": { \"storePage\": 7 } }", "configuration key \"links.storePage\" must be text in quotes")]
    [InlineData("{ \"ads\": [] }", "configuration section \"ads\" must be an object of keys and values")]
    [InlineData("{ \"screen\": { \"orthographicSize\": \"5\" } }", "configuration key \"screen.orthographicSize\" must be a number")]
    [InlineData("{ \"screen\": 5 }", "configuration section \"screen\" must be an object of keys and values")]
    [InlineData("{ \"classic\": { \"startColor\": \"teal\" } }", "configuration key \"classic.startColor\" must be a colour written #RRGGBB or #RRGGBBAA, not \"teal\"")]
    [InlineData("{ \"arcade\": { \"startColor\": \"#12345\" } }", "configuration key \"arcade.startColor\" must be a colour written #RRGGBB or #RRGGBBAA, not \"#12345\"")]
    [InlineData("{ \"classic\": { \"maxBallSpeed\": 0 } }", "configuration key \"classic.maxBallSpeed\" must be greater than 0")]
    public void A_faulty_value_stops_the_start_naming_the_key(string json, string message)
    {
        // Assert.Throws accepts this exact type, so a JSON or cast exception that escapes the
        // parser fails the test.
        var e = Assert.Throws<ConfigException>(() => GameConfig.Parse(json));
        // The whole text is compared, so new wording in the parser needs new rows here. List
        // positions count from zero: the "x" in [1, "x"] is reported as prize.chances[1]. A number
        // in quotes, such as "5", is refused and not converted.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_shipped_configuration_and_an_empty_one_load()
    {
        Assert.Equal(5f, GameConfig.Load(GameConfig.DefaultPath).OrthographicSize);
        // Missing sections are no fault: the classic start colour then equals the one a newly made
        // ClassicSettings holds.
        var empty = GameConfig.Parse("{}");
        Assert.Equal(new ClassicSettings().startColor, empty.Classic.startColor);
    }
}
