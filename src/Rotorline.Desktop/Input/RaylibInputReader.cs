using System.Numerics;
using Raylib_cs;
using Rotorline.Engine;
using EngineKey = Rotorline.Engine.Key;
using PadButton = Rotorline.Engine.GamepadButton;
using RPadAxis = Raylib_cs.GamepadAxis;
using RPadButton = Raylib_cs.GamepadButton;

namespace Rotorline.Desktop;

/// <summary>
/// Reads Raylib's keyboard, mouse and gamepad into the engine's raw input state. Raylib is polled several times
/// a frame (the backend polls while it waits for the next frame); <see cref="Sample"/> takes in what each poll
/// brought — presses and releases, typed characters, wheel turns — and <see cref="Read"/> hands the frame's
/// worth to the engine once, every press and release in its turn (<see cref="PressLatch"/>), so that a click
/// shorter than a frame still counts. Raylib itself keeps only the state at each poll, so a press and its
/// release that arrive in one and the same poll would leave no trace there: the mouse buttons are taken from
/// the events themselves where <see cref="MouseButtonEvents"/> can listen to them (64-bit Linux).
/// Typed characters and key presses (with the keyboard's repeats) go to the engine as one list in the order the
/// player gave them, so a text field edits as typed however slow the frame: from the keyboard's own events where
/// <see cref="KeyboardEvents"/> can listen to them, else from Raylib's queues, where within one poll the keys are
/// taken to come before the characters.
/// </summary>
internal sealed class RaylibInputReader
{
    private const int MaxGamepads = 4;
    private const int MaxStrokesPerFrame = 256;

    private static readonly (EngineKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, int> KeyIndex = IndexKeys();

    private static readonly (PadButton Button, RPadButton Raylib)[] ButtonMap =
    [
        (PadButton.South, RPadButton.RightFaceDown),
        (PadButton.East, RPadButton.RightFaceRight),
        (PadButton.West, RPadButton.RightFaceLeft),
        (PadButton.North, RPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RPadButton.LeftTrigger1),
        (PadButton.RightShoulder, RPadButton.RightTrigger1),
        (PadButton.Select, RPadButton.MiddleLeft),
        (PadButton.Start, RPadButton.MiddleRight),
        (PadButton.LeftStickPress, RPadButton.LeftThumb),
        (PadButton.RightStickPress, RPadButton.RightThumb),
        (PadButton.DpadUp, RPadButton.LeftFaceUp),
        (PadButton.DpadDown, RPadButton.LeftFaceDown),
        (PadButton.DpadLeft, RPadButton.LeftFaceLeft),
        (PadButton.DpadRight, RPadButton.LeftFaceRight),
    ];

    private static readonly (PointerButton Button, MouseButton Raylib)[] MouseMap =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private readonly PressLatch[] _keys = Latches(KeyMap.Length);
    private readonly PressLatch[] _mouse = Latches(MouseMap.Length);
    private readonly PressLatch[] _pad = Latches(ButtonMap.Length);
    private readonly (EngineKey Key, int CodePoint)[] _strokes = new (EngineKey, int)[MaxStrokesPerFrame];
    private int _strokeCount;
    private Vector2 _wheel;
    private bool _backspaceRepeat;

    private int _gamepad = -1;
    private string _gamepadName = "";
    private bool _cursorSeen;
    private bool _leftTriggerLive;
    private bool _rightTriggerLive;

    /// <summary>Takes in what the last poll of Raylib brought; call it after every poll.</summary>
    public void Sample()
    {
        if (KeyboardEvents.Listening) SampleKeyboardEvents();
        else SampleKeyboardPolls();
        if (MouseButtonEvents.Listening)
        {
            MouseButtonEvents.Drain(_mouse); // every event, in order (GLFW's button numbers are Raylib's)
        }
        else
        {
            for (int i = 0; i < MouseMap.Length; i++)
            {
                var b = MouseMap[i].Raylib;
                _mouse[i].Sample(Raylib.IsMouseButtonPressed(b), Raylib.IsMouseButtonReleased(b));
            }
        }
        int pad = _gamepad;
        if (pad >= 0 && Raylib.IsGamepadAvailable(pad))
        {
            for (int i = 0; i < ButtonMap.Length; i++)
            {
                var b = ButtonMap[i].Raylib;
                _pad[i].Sample(Raylib.IsGamepadButtonPressed(pad, b), Raylib.IsGamepadButtonReleased(pad, b));
            }
        }
        _backspaceRepeat |= Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        _wheel += Raylib.GetMouseWheelMoveV();
    }

    // Every key event and character in the order the keyboard gave them.
    private void SampleKeyboardEvents()
    {
        foreach (var (kind, value) in KeyboardEvents.Take())
        {
            if (kind == KeyboardEvents.Kind.Char)
            {
                AddStroke(EngineKey.None, value);
                continue;
            }
            if (!KeyIndex.TryGetValue((KeyboardKey)value, out int i)) continue;
            switch (kind)
            {
                case KeyboardEvents.Kind.Press:
                    _keys[i].Sample(pressed: true, released: false);
                    AddStroke(KeyMap[i].Key, 0);
                    break;
                case KeyboardEvents.Kind.Release:
                    _keys[i].Sample(pressed: false, released: true);
                    break;
                default:
                    AddStroke(KeyMap[i].Key, 0); // the keyboard's repeat while held
                    break;
            }
        }
        // Raylib's own queues are not read here; emptied all the same so that they never fill.
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
    }

    // Raylib's state and queues at this poll: the keys pressed (and repeated) in it, then the characters typed.
    private void SampleKeyboardPolls()
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var k = KeyMap[i].Raylib;
            _keys[i].Sample(Raylib.IsKeyPressed(k), Raylib.IsKeyReleased(k));
        }
        // Each poll starts Raylib's queues afresh, so they are emptied after every one. A key in the queue that
        // shows no press of its own went down and up within the poll: it still counts.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!KeyIndex.TryGetValue((KeyboardKey)k, out int i)) continue;
            AddStroke(KeyMap[i].Key, 0);
            if (Raylib.IsKeyPressed((KeyboardKey)k)) continue;
            _keys[i].Sample(pressed: true, released: !Raylib.IsKeyDown((KeyboardKey)k));
        }
        for (int i = 0; i < KeyMap.Length; i++)
            if (Raylib.IsKeyPressedRepeat(KeyMap[i].Raylib)) AddStroke(KeyMap[i].Key, 0);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) AddStroke(EngineKey.None, c);
    }

    private void AddStroke(EngineKey key, int codePoint)
    {
        if (_strokeCount < _strokes.Length) _strokes[_strokeCount++] = (key, codePoint);
    }

    /// <summary>Writes this frame's input into the engine's raw state.</summary>
    public void Read(InputDeviceState state)
    {
        // The presses go in with the characters, in their order; the levels below only say what is held.
        for (int i = 0; i < _strokeCount; i++)
        {
            var (key, codePoint) = _strokes[i];
            if (key != EngineKey.None) state.PressKey(key);
            else state.TypeCodePoint(codePoint);
        }
        for (int i = 0; i < KeyMap.Length; i++)
            state.SetKeyHeld(KeyMap[i].Key, _keys[i].NextLevel(Raylib.IsKeyDown(KeyMap[i].Raylib)));
        state.BackspaceRepeat = _backspaceRepeat;

        _cursorSeen |= Raylib.IsCursorOnScreen();
        state.PointerPresent = _cursorSeen; // leaving the window keeps the last position (the tilt stays put)
        if (_cursorSeen) state.PointerPosition = Raylib.GetMousePosition();
        for (int i = 0; i < MouseMap.Length; i++)
            state.SetPointerButton(MouseMap[i].Button, _mouse[i].NextLevel(Raylib.IsMouseButtonDown(MouseMap[i].Raylib)));
        state.Wheel = _wheel;

        ReadGamepad(state);
        _strokeCount = 0;
        _wheel = Vector2.Zero;
        _backspaceRepeat = false;
    }

    private static Dictionary<KeyboardKey, int> IndexKeys()
    {
        var index = new Dictionary<KeyboardKey, int>();
        for (int i = 0; i < KeyMap.Length; i++) index[KeyMap[i].Raylib] = i;
        return index;
    }

    private static PressLatch[] Latches(int n)
    {
        var latches = new PressLatch[n];
        for (int i = 0; i < n; i++) latches[i] = new PressLatch();
        return latches;
    }

    private void ReadGamepad(InputDeviceState state)
    {
        int pad = -1;
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }
        if (pad != _gamepad)
        {
            _gamepad = pad;
            _gamepadName = pad < 0 ? "" : Raylib.GetGamepadName_(pad) ?? "Gamepad";
            _leftTriggerLive = _rightTriggerLive = false;
            foreach (var latch in _pad) latch.Reset();
        }
        state.GamepadConnected = pad >= 0;
        state.GamepadName = _gamepadName;
        if (pad < 0)
        {
            foreach (var (button, _) in ButtonMap) state.SetGamepadButton(button, false);
            state.LeftStick = state.RightStick = Vector2.Zero;
            state.LeftTrigger = state.RightTrigger = 0f;
            return;
        }

        for (int i = 0; i < ButtonMap.Length; i++)
            state.SetGamepadButton(ButtonMap[i].Button, _pad[i].NextLevel(Raylib.IsGamepadButtonDown(pad, ButtonMap[i].Raylib)));
        // Raylib's sticks have y down; the engine's have y up.
        state.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, RPadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, RPadAxis.LeftY));
        state.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, RPadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, RPadAxis.RightY));
        state.LeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(pad, RPadAxis.LeftTrigger), ref _leftTriggerLive);
        state.RightTrigger = Trigger(Raylib.GetGamepadAxisMovement(pad, RPadAxis.RightTrigger), ref _rightTriggerLive);
    }

    // Triggers report -1 released .. 1 pressed, but some drivers say 0 until first touched, which would read
    // as half pressed: a trigger counts only once it has been seen at rest.
    private static float Trigger(float raw, ref bool live)
    {
        if (raw <= -0.9f) live = true;
        return live ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private static (EngineKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(EngineKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((EngineKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((EngineKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Backspace, KeyboardKey.Backspace), (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.Delete, KeyboardKey.Delete),
            (EngineKey.Insert, KeyboardKey.Insert), (EngineKey.Home, KeyboardKey.Home), (EngineKey.End, KeyboardKey.End),
            (EngineKey.PageUp, KeyboardKey.PageUp), (EngineKey.PageDown, KeyboardKey.PageDown),
            (EngineKey.LeftArrow, KeyboardKey.Left), (EngineKey.RightArrow, KeyboardKey.Right),
            (EngineKey.UpArrow, KeyboardKey.Up), (EngineKey.DownArrow, KeyboardKey.Down),
            (EngineKey.LeftShift, KeyboardKey.LeftShift), (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftControl, KeyboardKey.LeftControl), (EngineKey.RightControl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt), (EngineKey.RightAlt, KeyboardKey.RightAlt),
            (EngineKey.Minus, KeyboardKey.Minus), (EngineKey.Equals, KeyboardKey.Equal), (EngineKey.Comma, KeyboardKey.Comma),
            (EngineKey.Period, KeyboardKey.Period), (EngineKey.Slash, KeyboardKey.Slash), (EngineKey.Semicolon, KeyboardKey.Semicolon),
            (EngineKey.Apostrophe, KeyboardKey.Apostrophe), (EngineKey.LeftBracket, KeyboardKey.LeftBracket),
            (EngineKey.RightBracket, KeyboardKey.RightBracket), (EngineKey.Backslash, KeyboardKey.Backslash),
            (EngineKey.Grave, KeyboardKey.Grave), (EngineKey.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return map.ToArray();
    }
}
