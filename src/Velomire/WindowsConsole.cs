using System.Runtime.InteropServices;

namespace Velomire;

/// <summary>
/// On Windows the game is a windowed program, which has no console of its own: started from a
/// console, it writes its help, version, usage errors and replay checks to that one.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
