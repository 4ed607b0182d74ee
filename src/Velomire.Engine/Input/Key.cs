namespace Velomire.Engine;

/// <summary>Keys the game reads (the backend maps its own key codes onto these).</summary>
public enum Key
{
    None, Escape, Left, Right, Up, Down, A, D, W, S, P, Enter, Space, Tab, F11, LeftAlt, RightAlt, LeftShift, RightShift,
    PadLeft, PadRight, PadUp, PadDown, PadA, PadB, PadStart,
    Digit1, Digit2, R, PadLeftShoulder, PadRightShoulder, PadBack,
    // Editing keys of a text field; new keys go last, as replays keep keys by number.
    Backspace, Delete, Home, End,
}
