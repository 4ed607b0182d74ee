using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>Which device keys and pad buttons stand for which engine keys.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Device, Key Key)[] Keyboard =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
    };

    /// <summary>Keys that repeat while held, as a text field expects.</summary>
    public static readonly (KeyboardKey Device, Key Key)[] Repeating =
    {
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    };

    /// <summary>
    /// Erasing keys go with the typed text, one character each press or repeat (as the text field
    /// reads them), so quick presses within one frame all count.
    /// </summary>
    public static char? Erasing(KeyboardKey device) => device switch
    {
        KeyboardKey.Backspace => UITextField.BackspaceChar,
        KeyboardKey.Delete => UITextField.DeleteChar,
        _ => null,
    };

    /// <summary>Pad buttons by position: the bottom face button is A, the right one B.</summary>
    public static readonly (GamepadButton Device, Key Key)[] Pad =
    {
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder),
    };

    /// <summary>The engine key for a device key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(KeyboardKey device)
    {
        // The first matching row wins, so a second row for the same device key would be polled but
        // never returned here.
        foreach (var (d, k) in Keyboard) if (d == device) return k;
        // RaylibInput skips None while draining the press queue, so unlisted keys are dropped
        // there.
        return Key.None;
    }

    /// <summary>
    /// Scans the pad table: RightFaceDown gives PadA, and a button without a row gives None.
    /// </summary>
    public static Key ToKey(GamepadButton device)
    {
        foreach (var (d, k) in Pad) if (d == device) return k;
        return Key.None;
    }
}
