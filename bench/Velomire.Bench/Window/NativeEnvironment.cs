using System.Runtime.InteropServices;

namespace Velomire.Bench.Window;

/// <summary>
/// The process's own environment as native libraries read it: .NET keeps a copy of its own, so a
/// driver setting (Mesa's `LP_NUM_THREADS`) for a window this process opens must go through libc.
/// </summary>
public static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    public static void Set(string name, string value)
    {
        if (OperatingSystem.IsLinux()) SetEnv(name, value, 1);
    }

    public static void Unset(string name)
    {
        if (OperatingSystem.IsLinux()) UnsetEnv(name);
    }

    /// <summary>Threads of this process named as Mesa's software rasteriser names its own (0 where there is no /proc).</summary>
    public static int RasteriserThreads()
    {
        try
        {
            return Directory.EnumerateDirectories("/proc/self/task")
                .Count(t => File.Exists(Path.Combine(t, "comm")) && File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}
