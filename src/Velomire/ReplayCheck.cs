/*
 * Reads a replay file whole, passes its bytes to the verifier and turns the verdict into one
 * printed line and an exit code. A missing, oversized or unreadable file ends the same way, with
 * exit 1, before the verifier runs.
 */
using Velomire.Game.Replay;


namespace Velomire;

/// <summary>--verify-replay FILE: one line, "ok MODE score N …" and exit 0, or what differs and exit 1.</summary>
public static class ReplayCheck
{
    public static int Run(string path, TextWriter output)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                output.WriteLine($"not ok: cannot read {path}: no such file");
                return 1;
            }
            // Checked before the read, so an oversized file is refused without being loaded; one
            // of exactly the limit goes on.
            if (info.Length > ReplayFile.MaxFileBytes)
            {
                output.WriteLine($"not ok: format: {path} is {info.Length} bytes, larger than any replay ({ReplayFile.MaxFileBytes})");
                return 1;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"not ok: cannot read {path}: {e.Message}");
            return 1;
        }
        var verdict = ReplayVerifier.Verify(bytes);
        output.WriteLine(verdict.Ok ? verdict.Message : "not ok: " + verdict.Message);
        return verdict.Ok ? 0 : 1;
    }
}
