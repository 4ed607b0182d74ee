using System.Buffers.Binary;
using System.IO.Hashing;
using Velomire.Engine;
using Velomire.Game.Arcade;
using Velomire.Game.Config;
using Velomire.Game.Match;
using Velomire.Game.Shell;

namespace Velomire.Game.Replay;

/// <summary>Reads a match's result and fingerprints its end state, the same way for the recorder and the checker.</summary>
public static class MatchProbe
{
    public static ReplayMode? ModeOf(string scene) => scene switch
    {
        SceneNames.Game => ReplayMode.Classic,
        SceneNames.ArcadeGame => ReplayMode.Arcade,
        _ => null,
    };

    public static string SceneOf(ReplayMode mode) => mode == ReplayMode.Arcade ? SceneNames.ArcadeGame : SceneNames.Game;

    /// <summary>Stars the match credits at its end: two a point in arcade when it scored, none in classic.</summary>
    public static int Stars(Scene scene, IMatchInfo match) =>
        match is ArcadeGameManager a && match.MatchScore > 0 ? a.starCount : 0;

    /// <summary>
    /// XxHash128 (hex) of the score, the stars, the clock and every body's position and
    /// velocity, in scene order: a replay that drifts by one step shows here even when the score agrees.
    /// </summary>
    public static string EndStateHash(Scene scene, IMatchInfo match)
    {
        var h = new XxHash128();
        var b = new byte[8];
        void Int(long v) { BinaryPrimitives.WriteInt64LittleEndian(b, v); h.Append(b); }
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        Int(match.MatchScore);
        Int(Stars(scene, match));
        Int(scene.Host.Time.frameCount);
        Int(BitConverter.DoubleToInt64Bits(scene.Host.Time.time));
        var bodies = new List<Rigidbody2D>();
        scene.FindComponents(bodies);
        Int(bodies.Count);
        foreach (var rb in bodies)
        {
            if (!rb.isActiveAndEnabled) { Int(-1); continue; }
            Float(rb.position.X); Float(rb.position.Y);
            Float(rb.velocity.X); Float(rb.velocity.Y);
        }
        return Convert.ToHexStringLower(h.GetCurrentHash());
    }

    /// <summary>
    /// Hash of the configuration sections a match reads (the screen and both modes' tuning), in hex: a
    /// replay is checked only against the settings it ran with, and a change elsewhere (adverts, the
    /// wheel, web addresses) leaves every replay valid.
    /// </summary>
    public static string SettingsHash(GameConfig config)
    {
        var match = new System.Text.Json.Nodes.JsonObject();
        foreach (var section in MatchSections)
            match[section] = config.Root[section]?.DeepClone();
        return Convert.ToHexStringLower(XxHash128.Hash(System.Text.Encoding.UTF8.GetBytes(match.ToJsonString())));
    }

    private static readonly string[] MatchSections = ["screen", "classic", "arcade"];
}
