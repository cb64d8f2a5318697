namespace Rotorline.Engine;

/// <summary>Keyboard keys, by their position on a US layout. The backend maps its own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    KeypadEnter,
}

/// <summary>One thing the keyboard gave: a character typed, or a key pressed (or repeated while held).</summary>
public readonly record struct TypedInput(Key Key, char Character)
{
    public bool IsKey => Key != Key.None;

    public static TypedInput Char(char c) => new(Key.None, c);
    public static TypedInput Press(Key key) => new(key, '\0');
}

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// Gamepad buttons by position: South is the first action button (A on most pads, Cross on others). The two
/// analog triggers also read as buttons, held while pressed past half-way.
/// </summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStickPress,
    RightStickPress,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftTrigger,
    RightTrigger,
}

/// <summary>An analog gamepad input an axis can read.</summary>
public enum GamepadAxis
{
    None = 0,
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>The kind of device the player touched last.</summary>
public enum InputDevice
{
    KeyboardMouse = 0,
    Gamepad = 1,
}

internal static class InputCounts
{
    public static readonly int Keys = Enum.GetValues<Key>().Length;
    public static readonly int PointerButtons = Enum.GetValues<PointerButton>().Length;
    public static readonly int GamepadButtons = Enum.GetValues<GamepadButton>().Length;
}
