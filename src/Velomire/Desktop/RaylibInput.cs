using System.Numerics;
using System.Text;
using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>Reads mouse, keyboard, pad 0, touches and window focus into the engine's input frame.</summary>
public sealed class RaylibInput : IDisposable
{
    private const int MaxPads = 4;
    private const float StickDeadZone = 0.15f;
    private const int MaxTouches = 10;
    private readonly TouchTracker _touches = new();
    private readonly FocusTracker _focus = new();
    private int _pad = -1;
    private readonly MouseButtonQueue _buttons = new();
    private GlfwButtonHook? _hook;
    private Task<(GlfwButtonHook.Calls?, string)>? _finding;

    /// <summary>Before the window opens: the calls the click queue needs are looked up meanwhile, on a worker.</summary>
    public void PrepareClickQueue() =>
        _finding ??= Task.Run(() => (GlfwButtonHook.Find(out var why), why));

    /// <summary>Once the window is open: every button change is queued, so no click is lost between frames.</summary>
    public void AttachToWindow()
    {
        PrepareClickQueue();
        _hook ??= GlfwButtonHook.TryInstall(_buttons, _finding!);
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
    }

    /// <summary>Fills <paramref name="frame"/> for this frame; positions go through the letterbox.</summary>
    public void Read(InputFrame frame, Letterbox box)
    {
        frame.Reset();
        frame.KeysHeld.Clear();
        frame.StickX = 0;

        frame.MousePosition = Velomire.Game.Replay.ReplayGrid.Position(box.WindowToScreen(Raylib.GetMousePosition()));
        if (_hook is not null)
        {
            _buttons.Step(out frame.MouseDown, out frame.MouseUp);
            frame.MouseHeld = _buttons.Held;
        }
        else
        {
            frame.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            frame.MouseDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
            frame.MouseUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        frame.Scroll = Raylib.GetMouseWheelMove();

        foreach (var (device, key) in KeyMap.Keyboard)
        {
            if (Raylib.IsKeyDown(device)) frame.KeysHeld.Add(key);
            if (Raylib.IsKeyPressed(device)) frame.KeysDown.Add(key);
        }
        // A key pressed and released between two frames never shows as pressed above; the
        // window's queue of presses still has it, so a quick tap is not lost.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToKey((KeyboardKey)k);
            if (key != Key.None) frame.KeysDown.Add(key);
            if (KeyMap.Erasing((KeyboardKey)k) is { } erase) frame.Typed.Append(erase);
        }

        foreach (var (device, key) in KeyMap.Repeating)
            if (Raylib.IsKeyPressedRepeat(device)) frame.KeysDown.Add(key);
        foreach (var device in new[] { KeyboardKey.Backspace, KeyboardKey.Delete })
            if (Raylib.IsKeyPressedRepeat(device)) frame.Typed.Append(KeyMap.Erasing(device)!.Value);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) frame.Typed.Append(new Rune(c).ToString());

        ReadPad(frame);
        ReadTouches(frame, box);

        _focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), out var lost, out var gained);
        frame.FocusLost = lost;
        frame.FocusGained = gained;
        if (lost) Log.Info("window inactive");
        if (gained) Log.Info("window active");
    }

    private void ReadPad(InputFrame frame)
    {
        // Polled every frame, so a pad plugged in mid-game is picked up at once, in whichever slot
        // the system gave it (a pad is not always the first joystick).
        var pad = FirstPad();
        if (pad != _pad)
        {
            Log.Info(pad >= 0 ? $"gamepad connected: {Raylib.GetGamepadName_(pad)}" : "gamepad disconnected");
            _pad = pad;
        }
        if (pad < 0) return;
        var x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        frame.StickX = MathF.Abs(x) < StickDeadZone ? 0 : Math.Clamp(x, -1f, 1f);
        foreach (var (device, key) in KeyMap.Pad)
        {
            if (Raylib.IsGamepadButtonDown(pad, device)) frame.KeysHeld.Add(key);
            if (Raylib.IsGamepadButtonPressed(pad, device)) frame.KeysDown.Add(key);
        }
    }

    private static int FirstPad()
    {
        for (var i = 0; i < MaxPads; i++) if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private void ReadTouches(InputFrame frame, Letterbox box)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<(int Id, Vector2 Position)> points = stackalloc (int, Vector2)[MaxTouches];
        for (var i = 0; i < count; i++)
            points[i] = (Raylib.GetTouchPointId(i), Velomire.Game.Replay.ReplayGrid.Position(box.WindowToScreen(Raylib.GetTouchPosition(i))));
        _touches.Update(points[..count], frame.Touches);
    }
}
