using System.Runtime.InteropServices;

namespace Velomire.Game.Platform.Online;

/// <summary>
/// Whether https can be spoken and a keyed hash made here. On Linux .NET's TLS and crypto are the
/// system's OpenSSL, and the runtime ends the process when it finds none at its first use, so the
/// game looks for it first. Windows and macOS bring their own.
/// </summary>
public static class TlsSupport
{
    public const string Missing = "online play needs OpenSSL";

    // The names the runtime itself tries, newest first: TLS needs libssl, the keyed hash and the random source libcrypto.
    private static readonly string[] LibSsl = ["libssl.so.3", "libssl.so.1.1", "libssl.so.10", "libssl.so.1.0.2", "libssl.so.1.0.0", "libssl.so"];
    private static readonly string[] LibCrypto = ["libcrypto.so.3", "libcrypto.so.1.1", "libcrypto.so.10", "libcrypto.so.1.0.2", "libcrypto.so.1.0.0", "libcrypto.so"];

    public static bool Available() =>
        (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || (Loads(LibSsl) && Loads(LibCrypto));

    private static bool Loads(string[] names)
    {
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var handle)) continue;
            NativeLibrary.Free(handle);
            return true;
        }
        return false;
    }
}
