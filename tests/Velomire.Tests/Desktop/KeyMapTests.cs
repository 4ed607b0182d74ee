/*
 * Checks the KeyMap tables that turn Raylib keyboard keys and pad buttons into engine keys, from
 * both sides: listed device keys must give the expected engine key, and each engine key except
 * None must be reachable from a device.
 */
using Raylib_cs;
using Velomire.Desktop;
using Velomire.Engine;

namespace Velomire.Tests.Desktop;

public sealed class KeyMapTests
{
    /// <summary>
    /// Two device keys may lead to one engine key, as Enter and KpEnter do. A key without a
    /// mapping, such as Q, gives Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.D, Key.D)]
    [InlineData(KeyboardKey.W, Key.W)]
    [InlineData(KeyboardKey.S, Key.S)]
    [InlineData(KeyboardKey.P, Key.P)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.LeftAlt, Key.LeftAlt)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.LeftShift, Key.LeftShift)]
    [InlineData(KeyboardKey.RightShift, Key.RightShift)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Delete, Key.Delete)]
    [InlineData(KeyboardKey.Home, Key.Home)]
    [InlineData(KeyboardKey.End, Key.End)]
    [InlineData(KeyboardKey.Q, Key.None)]
    [InlineData(KeyboardKey.Null, Key.None)]
    public void Keyboard_keys_map_to_engine_keys(KeyboardKey device, Key expected) => Assert.Equal(expected, KeyMap.ToKey(device));

    /// <summary>
    /// Pad buttons have engine keys of their own, so PadLeft stays distinct from the keyboard's
    /// Left.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.LeftFaceLeft, Key.PadLeft)]
    [InlineData(GamepadButton.LeftFaceRight, Key.PadRight)]
    [InlineData(GamepadButton.LeftFaceUp, Key.PadUp)]
    [InlineData(GamepadButton.LeftFaceDown, Key.PadDown)]
    [InlineData(GamepadButton.RightFaceDown, Key.PadA)]
    [InlineData(GamepadButton.RightFaceRight, Key.PadB)]
    [InlineData(GamepadButton.MiddleRight, Key.PadStart)]
    [InlineData(GamepadButton.MiddleLeft, Key.PadBack)]
    [InlineData(GamepadButton.LeftTrigger1, Key.PadLeftShoulder)]
    [InlineData(GamepadButton.RightTrigger1, Key.PadRightShoulder)]
    [InlineData(GamepadButton.RightFaceUp, Key.None)]
    public void Pad_buttons_map_to_engine_keys(GamepadButton device, Key expected) => Assert.Equal(expected, KeyMap.ToKey(device));

    [Fact]
    public void Every_engine_key_has_a_device_key()
    {
        // One table is enough for a key to count as mapped. A value newly added to Key fails here
        // until the keyboard or the pad lists it.
        var mapped = KeyMap.Keyboard.Select(p => p.Key).Concat(KeyMap.Pad.Select(p => p.Key)).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // Device keys must not repeat, as a second entry would contradict or double the first.
        // Engine keys may repeat, so they are not compared.
        Assert.Equal(KeyMap.Keyboard.Length, KeyMap.Keyboard.Select(p => p.Device).Distinct().Count());
    }
}
