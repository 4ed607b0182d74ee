using System.Numerics;
using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>Reads mouse, keyboard, pad 0, touches and window focus into the engine's input frame.</summary>
public sealed class RaylibInput
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.15f;
    private const int MaxTouches = 10;
    private readonly TouchTracker _touches = new();
    private readonly FocusTracker _focus = new();
    private bool _padWasAvailable;

    /// <summary>Fills <paramref name="frame"/> for this frame; positions go through the letterbox.</summary>
    public void Read(InputFrame frame, Letterbox box)
    {
        frame.Reset();
        frame.KeysHeld.Clear();
        frame.StickX = 0;

        frame.MousePosition = box.WindowToScreen(Raylib.GetMousePosition());
        frame.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.MouseUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.Scroll = Raylib.GetMouseWheelMove();

        foreach (var (device, key) in KeyMap.Keyboard)
        {
            if (Raylib.IsKeyDown(device)) frame.KeysHeld.Add(key);
            if (Raylib.IsKeyPressed(device)) frame.KeysDown.Add(key);
        }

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
        // Polled every frame, so a pad plugged in mid-game is picked up at once.
        var available = Raylib.IsGamepadAvailable(Pad);
        if (available != _padWasAvailable)
        {
            Log.Info(available ? $"gamepad connected: {Raylib.GetGamepadName_(Pad)}" : "gamepad disconnected");
            _padWasAvailable = available;
        }
        if (!available) return;
        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        frame.StickX = MathF.Abs(x) < StickDeadZone ? 0 : Math.Clamp(x, -1f, 1f);
        foreach (var (device, key) in KeyMap.Pad)
        {
            if (Raylib.IsGamepadButtonDown(Pad, device)) frame.KeysHeld.Add(key);
            if (Raylib.IsGamepadButtonPressed(Pad, device)) frame.KeysDown.Add(key);
        }
    }

    private void ReadTouches(InputFrame frame, Letterbox box)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<(int Id, Vector2 Position)> points = stackalloc (int, Vector2)[MaxTouches];
        for (var i = 0; i < count; i++)
            points[i] = (Raylib.GetTouchPointId(i), box.WindowToScreen(Raylib.GetTouchPosition(i)));
        _touches.Update(points[..count], frame.Touches);
    }
}
