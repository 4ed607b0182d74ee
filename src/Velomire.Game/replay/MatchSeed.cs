using System.Buffers.Binary;
using System.Security.Cryptography;
using Velomire.Game.Platform.Online;

namespace Velomire.Game.Replay;

/// <summary>
/// The seed of an online match, derived from the player's key and the match's number, so the same
/// inputs sent by anyone else reproduce nothing: seed = the first 8 bytes of
/// HMAC-SHA256(key, "velomire-match" | mode | number). A keyed hash, since the key is the player's
/// own choice and no one may find a key that gives a seed of their liking.
/// </summary>
public static class MatchSeed
{
    public const int KeyBytes = 32;
    private static ReadOnlySpan<byte> Label => "velomire-match"u8;

    /// <exception cref="CryptographicException">where the system has no crypto library to run it</exception>
    public static long Derive(ReadOnlySpan<byte> key, ReplayMode mode, long number)
    {
        Span<byte> message = stackalloc byte[Label.Length + 1 + 8];
        Label.CopyTo(message);
        message[Label.Length] = (byte)mode;
        BinaryPrimitives.WriteInt64LittleEndian(message[(Label.Length + 1)..], number);
        Span<byte> mac = stackalloc byte[32];
        // Without the system's library the runtime would end the process at the first keyed hash.
        if (!TlsSupport.Available()) throw new CryptographicException(TlsSupport.Missing);
        HMACSHA256.HashData(key, message, mac);
        return BinaryPrimitives.ReadInt64LittleEndian(mac);
    }

    /// <summary>A new key, from the system's random source (on Linux, OpenSSL's).</summary>
    /// <exception cref="CryptographicException">where the system has no crypto library to run it</exception>
    public static byte[] NewKey() =>
        TlsSupport.Available() ? RandomNumberGenerator.GetBytes(KeyBytes) : throw new CryptographicException(TlsSupport.Missing);

    /// <summary>How a system without its crypto library fails <see cref="Derive"/> or <see cref="NewKey"/>, where it throws.</summary>
    public static bool IsMissingCrypto(Exception e) =>
        e is CryptographicException or PlatformNotSupportedException or TypeInitializationException or TypeLoadException;
}

/// <summary>Where a recorder takes the seed of a match that is to be ranked: the player's next numbered seed.</summary>
public interface IMatchSeeds
{
    /// <summary>The next match's number (counted and kept before the match starts) and seed; null when none can be had.</summary>
    (long Number, long Seed)? Next(ReplayMode mode);
}

/// <summary>Numbered seeds from a key held in memory: for the bot's matches in tests and benchmarks.</summary>
public sealed class KeyedMatchSeeds(byte[] key, long next = 1) : IMatchSeeds
{
    private long _next = next;

    public byte[] Key => key;

    public (long Number, long Seed)? Next(ReplayMode mode)
    {
        var n = _next++;
        return (n, MatchSeed.Derive(key, mode, n));
    }
}
