using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// Hears every mouse-button change of the window, not only the state raylib samples once a frame:
/// raylib's own button callback is wrapped, so it still runs first, and each change is queued for
/// <see cref="RaylibInput"/>. The window library's calls are hidden inside raylib's library; they
/// are found through its symbol table. Where that cannot be done (another system, a stripped
/// library) the hook stays off and the once-a-frame state is used as before.
/// </summary>
public sealed unsafe class GlfwButtonHook : IDisposable
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private readonly MouseButtonQueue _queue;
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setButtonCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, void> _setUserPointer;
    private readonly nint _raylibCallback;
    private GCHandle _self;

    private GlfwButtonHook(MouseButtonQueue queue, nint window, nint setButtonCallback, nint setUserPointer, nint getUserPointer)
    {
        _getUserPointer = (delegate* unmanaged[Cdecl]<nint, nint>)getUserPointer;
        _queue = queue;
        _window = window;
        _setButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButtonCallback;
        _setUserPointer = (delegate* unmanaged[Cdecl]<nint, nint, void>)setUserPointer;
        _self = GCHandle.Alloc(this);
        // raylib leaves the window's user pointer unused; it carries the way back to this hook.
        _setUserPointer(_window, GCHandle.ToIntPtr(_self));
        _raylibCallback = _setButtonCallback(_window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
    }

    /// <summary>The window library's three calls, found in raylib's library file.</summary>
    public sealed record Calls(nint SetButtonCallback, nint SetUserPointer, nint GetUserPointer);

    /// <summary>
    /// Finds the calls (reading raylib's library file, a few milliseconds): on a worker while the
    /// window opens. Null, with the reason in <paramref name="why"/>, where it cannot be done.
    /// </summary>
    public static Calls? Find(out string why)
    {
        why = "";
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { why = "not on this system"; return null; }
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)) { why = "no InitWindow export"; return null; }
            if (LibraryFile(initWindow) is not { } path) { why = "library file not found"; return null; }
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwSetWindowUserPointer", "glfwGetWindowUserPointer");
            if (symbols.Count != 5) { why = "window library calls not found in " + Path.GetFileName(path); return null; }
            var baseAddress = initWindow - (nint)symbols["InitWindow"];
            // A second exported call must land where the file says, or the file is not the one loaded.
            if (!NativeLibrary.TryGetExport(library, "CloseWindow", out var closeWindow) || closeWindow != baseAddress + (nint)symbols["CloseWindow"])
            {
                why = "the symbol table does not match the loaded library";
                return null;
            }
            return new Calls(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"], baseAddress + (nint)symbols["glfwSetWindowUserPointer"],
                baseAddress + (nint)symbols["glfwGetWindowUserPointer"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Wraps the open window's button callback, or returns null (logged) where that is not possible.</summary>
    public static GlfwButtonHook? TryInstall(MouseButtonQueue queue, Task<(Calls? Calls, string Why)> finding)
    {
        var (calls, why) = finding.GetAwaiter().GetResult();
        if (calls is null) return Off(why);
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return Off("no window handle");
        return new GlfwButtonHook(queue, window, calls.SetButtonCallback, calls.SetUserPointer, calls.GetUserPointer);
    }

    private static GlfwButtonHook? Off(string why)
    {
        Log.Info("click queue off (" + why + "): a press and release within one frame may be missed");
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's own memory map.</summary>
    private static string? LibraryFile(nint address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if (a < start || a >= end) continue;
            var slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var self = FromWindow(window);
        if (self is null) return;
        if (self._raylibCallback != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)self._raylibCallback)(window, button, action, mods);
        if (button == LeftButton) self._queue.Push(action == Press);
    }

    private static GlfwButtonHook? FromWindow(nint window)
    {
        var p = GlfwGetUserPointer(window);
        return p == 0 ? null : GCHandle.FromIntPtr(p).Target as GlfwButtonHook;
    }

    // An entry point of the native library, found at install: the same for every host, as a
    // DllImport would be. The callback has only the window to go on, so it cannot be per hook.
    private static delegate* unmanaged[Cdecl]<nint, nint> _getUserPointer;

    private static nint GlfwGetUserPointer(nint window) => _getUserPointer == null ? 0 : _getUserPointer(window);

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        _setButtonCallback(_window, _raylibCallback);
        _setUserPointer(_window, 0);
        _self.Free();
    }
}
