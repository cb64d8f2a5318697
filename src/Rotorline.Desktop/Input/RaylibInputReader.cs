using System.Numerics;
using Raylib_cs;
using Rotorline.Engine;
using EngineKey = Rotorline.Engine.Key;
using PadButton = Rotorline.Engine.GamepadButton;
using RPadAxis = Raylib_cs.GamepadAxis;
using RPadButton = Raylib_cs.GamepadButton;

namespace Rotorline.Desktop;

/// <summary>Reads Raylib's keyboard, mouse and gamepad once a frame into the engine's raw input state.</summary>
internal sealed class RaylibInputReader
{
    private const int MaxGamepads = 4;

    private static readonly (EngineKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, EngineKey> RaylibToKey = KeyMap.ToDictionary(m => m.Raylib, m => m.Key);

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

    private int _gamepad = -1;
    private string _gamepadName = "";
    private bool _cursorSeen;
    private bool _leftTriggerLive;
    private bool _rightTriggerLive;

    public void Read(InputDeviceState state)
    {
        foreach (var (key, raylib) in KeyMap)
            state.SetKey(key, Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib));
        // A key pressed and released between two frames is only in Raylib's queue: it still counts, for one frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (RaylibToKey.TryGetValue((KeyboardKey)k, out var tapped)) state.SetKey(tapped, true);
        }
        state.BackspaceRepeat = Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.TypeCodePoint(c);

        _cursorSeen |= Raylib.IsCursorOnScreen();
        state.PointerPresent = _cursorSeen; // leaving the window keeps the last position (the tilt stays put)
        if (_cursorSeen) state.PointerPosition = Raylib.GetMousePosition();
        state.SetPointerButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left));
        state.SetPointerButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right));
        state.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle));
        state.Wheel = Raylib.GetMouseWheelMoveV();

        ReadGamepad(state);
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

        foreach (var (button, raylib) in ButtonMap)
            state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(pad, raylib) || Raylib.IsGamepadButtonPressed(pad, raylib));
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
