using System.Buffers.Binary;
using System.Security.Cryptography;
using Velomire.Engine;

namespace Velomire.Game;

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
    /// SHA-256 (first 16 bytes, hex) of the score, the stars, the clock and every body's position and
    /// velocity, in scene order: a replay that drifts by one step shows here even when the score agrees.
    /// </summary>
    public static string EndStateHash(Scene scene, IMatchInfo match)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var b = new byte[8];
        void Int(long v) { BinaryPrimitives.WriteInt64LittleEndian(b, v); h.AppendData(b); }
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
        Span<byte> digest = stackalloc byte[32];
        h.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest[..16]);
    }

    /// <summary>SHA-256 of the configuration's text, in hex: a replay is checked only against the settings it ran with.</summary>
    public static string SettingsHash(GameConfig config) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(config.Root.ToJsonString())));
}
