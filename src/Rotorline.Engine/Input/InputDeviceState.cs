using System.Numerics;
using System.Text;

namespace Rotorline.Engine;

/// <summary>
/// The raw state of the player's devices as the backend saw it at the start of a frame: what is held,
/// where the pointer is, how the sticks lie. The desktop backend rewrites it every frame; tests set it
/// and it stays as set. Per-frame amounts (wheel, typed text, key repeats) are cleared once read.
/// Typed characters and key presses are kept in one list, in the order they came (<see cref="Strokes"/>), so a
/// text field applies "three Backspaces, then Ace" as the player gave them however many land in one frame.
/// </summary>
public sealed class InputDeviceState
{
    private readonly bool[] _keys = new bool[InputCounts.Keys];
    private readonly bool[] _pointerButtons = new bool[InputCounts.PointerButtons];
    private readonly bool[] _gamepadButtons = new bool[InputCounts.GamepadButtons];
    private const int MaxTypedChars = 64;
    private const int MaxStrokes = 128;

    private readonly TypedInput[] _strokes = new TypedInput[MaxStrokes];
    private int _strokeCount;
    private int _typedCount;

    /// <summary>Pointer position in window pixels, origin at the top-left corner, y growing downwards.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False until the pointer has been seen over the window.</summary>
    public bool PointerPresent { get; set; }

    /// <summary>Wheel movement since the previous frame (y: away from the player is positive).</summary>
    public Vector2 Wheel { get; set; }

    public bool GamepadConnected { get; set; }
    public string GamepadName { get; set; } = "";

    /// <summary>Stick positions before the dead zone, -1..1 each, y up.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    /// <summary>Trigger pressure 0 (released) .. 1 (fully pressed).</summary>
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    /// <summary>The backspace key repeated while held (the operating system's typing repeat).</summary>
    public bool BackspaceRepeat { get; set; }

    public bool GetKey(Key key) => Valid(_keys, (int)key) && _keys[(int)key];

    /// <summary>
    /// Sets whether a key is held. A key going down is also a press in the typing order, after what was typed
    /// before it (a test or a script pressing a key is seen as the keyboard would give it).
    /// </summary>
    public void SetKey(Key key, bool held)
    {
        if (key == Key.None || !Valid(_keys, (int)key)) return;
        if (held && !_keys[(int)key]) PressKey(key);
        _keys[(int)key] = held;
    }

    /// <summary>
    /// Sets whether a key is held, and nothing else: for a backend that reports each press itself, in its place
    /// among the typed characters, with <see cref="PressKey"/>.
    /// </summary>
    public void SetKeyHeld(Key key, bool held)
    {
        if (key != Key.None && Valid(_keys, (int)key)) _keys[(int)key] = held;
    }

    /// <summary>A key pressed, or repeated while held, at this point among the typed characters.</summary>
    public void PressKey(Key key)
    {
        if (key == Key.None || !Valid(_keys, (int)key) || _strokeCount == _strokes.Length) return;
        _strokes[_strokeCount++] = TypedInput.Press(key);
    }

    public bool GetPointerButton(PointerButton button) => Valid(_pointerButtons, (int)button) && _pointerButtons[(int)button];

    public void SetPointerButton(PointerButton button, bool held)
    {
        if (Valid(_pointerButtons, (int)button)) _pointerButtons[(int)button] = held;
    }

    public bool GetGamepadButton(GamepadButton button) => Valid(_gamepadButtons, (int)button) && _gamepadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (Valid(_gamepadButtons, (int)button)) _gamepadButtons[(int)button] = held;
    }

    private static bool Valid(bool[] states, int index) => (uint)index < (uint)states.Length;

    /// <summary>Moves the pointer and marks it present.</summary>
    public void MovePointer(Vector2 position)
    {
        PointerPosition = position;
        PointerPresent = true;
    }

    /// <summary>Adds a typed character; control characters are ignored. A frame keeps at most 64.</summary>
    public void Type(char c)
    {
        if (char.IsControl(c) || _typedCount == MaxTypedChars || _strokeCount == _strokes.Length) return;
        _strokes[_strokeCount++] = TypedInput.Char(c);
        _typedCount++;
    }

    /// <summary>Adds a typed Unicode code point (as the platform reports it), split into UTF-16 if need be.</summary>
    public void TypeCodePoint(int codePoint)
    {
        if (!Rune.TryCreate(codePoint, out var rune) || Rune.IsControl(rune)) return;
        Span<char> units = stackalloc char[2];
        int n = rune.EncodeToUtf16(units);
        if (_typedCount + n > MaxTypedChars || _strokeCount + n > _strokes.Length) return;
        for (int i = 0; i < n; i++) Type(units[i]);
    }

    public void Type(string text)
    {
        foreach (char c in text) Type(c);
    }

    /// <summary>This frame's typed characters and key presses, in the order they came.</summary>
    internal ReadOnlySpan<TypedInput> Strokes => _strokes.AsSpan(0, _strokeCount);

    /// <summary>Releases every key and button and centres sticks and triggers (the window lost focus, for one).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pointerButtons);
        Array.Clear(_gamepadButtons);
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
        ClearFrameAmounts();
    }

    internal void ClearFrameAmounts()
    {
        Wheel = Vector2.Zero;
        BackspaceRepeat = false;
        _typedCount = 0;
        _strokeCount = 0;
    }

    internal void CopyHeldTo(bool[] keys, bool[] pointerButtons, bool[] gamepadButtons)
    {
        Array.Copy(_keys, keys, _keys.Length);
        Array.Copy(_pointerButtons, pointerButtons, _pointerButtons.Length);
        Array.Copy(_gamepadButtons, gamepadButtons, _gamepadButtons.Length);
    }
}
