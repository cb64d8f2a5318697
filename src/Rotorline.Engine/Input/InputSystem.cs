using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// The player's input for this frame. At the start of each frame the host's backend writes the raw device
/// state into <see cref="Pending"/>; this system then takes it in: edges (down/up this frame), dead zones,
/// the named axes, the emulated tilt sensor and which device was used last.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Accelerate = "Accelerate";

    /// <summary>Sticks closer to centre than this read as centred; beyond it the range is rescaled to 0..1.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Triggers pressed less than this read as released; beyond it the range is rescaled to 0..1.</summary>
    public const float TriggerDeadZone = 0.1f;

    /// <summary>A trigger pressed further than this also reads as its button (<see cref="GamepadButton.LeftTrigger"/>).</summary>
    public const float TriggerButtonPoint = 0.5f;

    /// <summary>The pointer must move this many pixels in a frame to count as using the mouse.</summary>
    public const float PointerMoveThreshold = 2f;

    private readonly bool[] _keys = new bool[InputCounts.Keys];
    private readonly bool[] _keysBefore = new bool[InputCounts.Keys];
    private readonly bool[] _pointer = new bool[InputCounts.PointerButtons];
    private readonly bool[] _pointerBefore = new bool[InputCounts.PointerButtons];
    private readonly bool[] _pad = new bool[InputCounts.GamepadButtons];
    private readonly bool[] _padBefore = new bool[InputCounts.GamepadButtons];
    private readonly char[] _typed = new char[64];
    private readonly TypedInput[] _strokes = new TypedInput[128];
    private int _strokeCount;
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<InputAxis> _axisList = new();
    private int _typedCount;
    private string? _typedString;
    private bool _pointerSeen;

    public InputSystem()
    {
        AddDefaultAxes();
    }

    /// <summary>The raw device state for the coming frame, written by the backend (or by a test).</summary>
    public InputDeviceState Pending { get; } = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerPresent { get; private set; }
    public Vector2 Wheel { get; private set; }

    public bool GamepadConnected { get; private set; }
    public string GamepadName { get; private set; } = "";

    /// <summary>Left stick after the dead zone, y up.</summary>
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    /// <summary>The device the player used last; keyboard and mouse until a gamepad is touched.</summary>
    public InputDevice ActiveDevice { get; private set; }

    public string ActiveDeviceName => ActiveDevice == InputDevice.Gamepad && GamepadName.Length > 0 ? GamepadName
        : ActiveDevice == InputDevice.Gamepad ? "Gamepad" : "Keyboard and mouse";

    /// <summary>Raised when the player switches between keyboard/mouse and a gamepad.</summary>
    public event Action<InputDevice>? ActiveDeviceChanged;

    /// <summary>
    /// The tilt sensor, as a phone held in landscape reports gravity in g: (0, 0, -1) lying flat face up,
    /// x towards +1 as the right edge dips, y towards +1 as the top edge tips away. On desktop the pointer's
    /// offset from the window's centre stands in for the tilt (see docs/input-audio.md).
    /// </summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    /// <summary>The back key this frame: Escape, or the gamepad's East button.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.East);

    public bool EnterPressed => GetKeyDown(Key.Enter) || GetKeyDown(Key.KeypadEnter);

    /// <summary>Backspace pressed this frame, or repeating while held.</summary>
    public bool BackspacePressed { get; private set; }

    /// <summary>Text typed this frame (no control characters).</summary>
    public ReadOnlySpan<char> TypedChars => _typed.AsSpan(0, _typedCount);

    /// <summary>Text typed this frame as a string; empty on most frames (no allocation then).</summary>
    public string TypedText => _typedString ??= _typedCount == 0 ? "" : new string(_typed, 0, _typedCount);

    /// <summary>This frame's typed characters and key presses (with the keyboard's repeats), in the order the player gave them.</summary>
    public ReadOnlySpan<TypedInput> TypedStrokes => _strokes.AsSpan(0, _strokeCount);

    public bool AnyKeyDown { get; private set; }

    public IReadOnlyList<InputAxis> Axes => _axisList;

    // ---- Queries ------------------------------------------------------------------------------------------

    public bool GetKey(Key key) => Now(_keys, (int)key);
    public bool GetKeyDown(Key key) => Now(_keys, (int)key) && !Now(_keysBefore, (int)key);
    public bool GetKeyUp(Key key) => !Now(_keys, (int)key) && Now(_keysBefore, (int)key);

    public bool GetPointerButton(PointerButton b) => Now(_pointer, (int)b);
    public bool GetPointerButtonDown(PointerButton b) => Now(_pointer, (int)b) && !Now(_pointerBefore, (int)b);
    public bool GetPointerButtonUp(PointerButton b) => !Now(_pointer, (int)b) && Now(_pointerBefore, (int)b);

    public bool GetGamepadButton(GamepadButton b) => Now(_pad, (int)b);
    public bool GetGamepadButtonDown(GamepadButton b) => Now(_pad, (int)b) && !Now(_padBefore, (int)b);
    public bool GetGamepadButtonUp(GamepadButton b) => !Now(_pad, (int)b) && Now(_padBefore, (int)b);

    /// <summary>The first key (in the order of <see cref="Key"/>) that went down this frame, for a "press a key" prompt.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        for (int i = 1; i < _keys.Length; i++)
        {
            if (!_keys[i] || _keysBefore[i]) continue;
            key = (Key)i;
            return true;
        }
        key = Key.None;
        return false;
    }

    /// <summary>The first gamepad button that went down this frame (the triggers count once past half-way).</summary>
    public bool TryGetGamepadButtonDown(out GamepadButton button)
    {
        for (int i = 0; i < _pad.Length; i++)
        {
            if (!_pad[i] || _padBefore[i]) continue;
            button = (GamepadButton)i;
            return true;
        }
        button = default;
        return false;
    }

    // An out-of-range value (a cast from a stored number) reads as not held rather than throwing.
    private static bool Now(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];

    /// <summary>The axis's smoothed value, -1..1.</summary>
    public float GetAxis(string name) => Axis(name).Value;

    /// <summary>The axis's value without key smoothing.</summary>
    public float GetAxisRaw(string name) => Axis(name).RawValue;

    /// <summary>
    /// Sets a value the game feeds into an axis (an on-screen stick), until cleared. It combines with keys
    /// and gamepad: the largest magnitude wins.
    /// </summary>
    public void SetVirtualAxis(string name, float value)
    {
        var axis = Axis(name);
        axis.SetVirtual(value);
        // Seen at once, so that a stick dragged during this frame's UI pass steers this same frame.
        axis.Update(this, 0f);
    }

    public void ClearVirtualAxis(string name)
    {
        var axis = Axis(name);
        axis.ClearVirtual();
        axis.Update(this, 0f);
    }

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Adds an axis or replaces the one with the same name.</summary>
    public void DefineAxis(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_axes.TryGetValue(axis.Name, out var old)) _axisList.Remove(old);
        _axes[axis.Name] = axis;
        _axisList.Add(axis);
    }

    public InputAxis Axis(string name)
    {
        if (name != null && _axes.TryGetValue(name, out var axis)) return axis;
        throw new ArgumentException($"There is no input axis named '{name}'. Known axes: {string.Join(", ", _axes.Keys)}.", nameof(name));
    }

    internal float ReadAnalog(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickX => LeftStick.X,
        GamepadAxis.LeftStickY => LeftStick.Y,
        GamepadAxis.RightStickX => RightStick.X,
        GamepadAxis.RightStickY => RightStick.Y,
        GamepadAxis.LeftTrigger => LeftTrigger,
        GamepadAxis.RightTrigger => RightTrigger,
        _ => 0f,
    };

    // ---- The frame -----------------------------------------------------------------------------------------

    void IEngineSystem.BeginFrame(GameHost host)
    {
        var platform = host.Platform;
        Update(platform.Width, platform.Height, host.Time.UnscaledDeltaTime);
    }

    /// <summary>Takes in the pending device state for a window of the given size. The host calls it each frame.</summary>
    public void Update(int windowWidth, int windowHeight, float unscaledDeltaTime)
    {
        var raw = Pending;
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pointer, _pointerBefore, _pointer.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        raw.CopyHeldTo(_keys, _pointer, _pad);

        GamepadConnected = raw.GamepadConnected;
        GamepadName = raw.GamepadConnected ? raw.GamepadName ?? "" : "";
        if (GamepadConnected)
        {
            LeftStick = ApplyStickDeadZone(raw.LeftStick);
            RightStick = ApplyStickDeadZone(raw.RightStick);
            LeftTrigger = ApplyTriggerDeadZone(raw.LeftTrigger);
            RightTrigger = ApplyTriggerDeadZone(raw.RightTrigger);
            _pad[(int)GamepadButton.LeftTrigger] |= LeftTrigger > TriggerButtonPoint;
            _pad[(int)GamepadButton.RightTrigger] |= RightTrigger > TriggerButtonPoint;
        }
        else
        {
            LeftStick = RightStick = Vector2.Zero;
            LeftTrigger = RightTrigger = 0f;
            Array.Clear(_pad);
        }

        var position = raw.PointerPosition;
        PointerDelta = _pointerSeen && raw.PointerPresent ? position - PointerPosition : Vector2.Zero;
        PointerPosition = position;
        PointerPresent = raw.PointerPresent;
        _pointerSeen |= raw.PointerPresent;
        Wheel = raw.Wheel;

        var strokes = raw.Strokes;
        strokes.CopyTo(_strokes);
        _strokeCount = strokes.Length;
        _typedCount = 0;
        foreach (var stroke in strokes)
            if (!stroke.IsKey && _typedCount < _typed.Length) _typed[_typedCount++] = stroke.Character;
        _typedString = null;
        BackspacePressed = GetKeyDown(Key.Backspace) || raw.BackspaceRepeat;
        raw.ClearFrameAmounts();

        Acceleration = TiltFromPointer(PointerPresent, PointerPosition, windowWidth, windowHeight);
        TrackActiveDevice();

        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        for (int i = 0; i < _axisList.Count; i++) _axisList[i].Update(this, dt);
    }

    public static Vector2 ApplyStickDeadZone(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    public static float ApplyTriggerDeadZone(float trigger)
    {
        if (!float.IsFinite(trigger) || trigger <= TriggerDeadZone) return 0f;
        return MathF.Min(1f, (trigger - TriggerDeadZone) / (1f - TriggerDeadZone));
    }

    /// <summary>
    /// The pointer's offset from the window's centre as a tilt: x = offset right / half width, y = offset up
    /// / half height, each clamped to -1..1; z completes a unit vector pointing away from the screen (-1 at
    /// the centre, 0 at the edges). Without a pointer the device lies flat.
    /// </summary>
    public static Vector3 TiltFromPointer(bool present, Vector2 pointer, int windowWidth, int windowHeight)
    {
        if (!present || windowWidth <= 0 || windowHeight <= 0 || !float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y))
            return new Vector3(0f, 0f, -1f);
        float halfW = windowWidth * 0.5f;
        float halfH = windowHeight * 0.5f;
        float x = Math.Clamp((pointer.X - halfW) / halfW, -1f, 1f);
        float y = Math.Clamp((halfH - pointer.Y) / halfH, -1f, 1f);
        float z = -MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y));
        return new Vector3(x, y, z);
    }

    private void TrackActiveDevice()
    {
        bool keyboardMouse = false;
        for (int i = 1; i < _keys.Length; i++)
            if (_keys[i] && !_keysBefore[i]) { keyboardMouse = true; break; }
        for (int i = 0; i < _pointer.Length && !keyboardMouse; i++)
            if (_pointer[i] && !_pointerBefore[i]) keyboardMouse = true;
        bool anyDown = keyboardMouse;
        if (PointerDelta.LengthSquared() >= PointerMoveThreshold * PointerMoveThreshold || Wheel != Vector2.Zero) keyboardMouse = true;

        bool gamepad = false;
        for (int i = 0; i < _pad.Length; i++)
            if (_pad[i] && !_padBefore[i]) { gamepad = true; anyDown = true; break; }
        if (LeftStick != Vector2.Zero || RightStick != Vector2.Zero || LeftTrigger > 0f || RightTrigger > 0f) gamepad = true;
        AnyKeyDown = anyDown;

        var next = ActiveDevice;
        if (keyboardMouse) next = InputDevice.KeyboardMouse;
        else if (gamepad) next = InputDevice.Gamepad;
        if (!GamepadConnected) next = InputDevice.KeyboardMouse;
        if (next == ActiveDevice) return;
        ActiveDevice = next;
        ActiveDeviceChanged?.Invoke(next);
    }

    private void AddDefaultAxes()
    {
        var horizontal = new InputAxis(Horizontal) { Analog = GamepadAxis.LeftStickX };
        horizontal.NegativeKeys.AddRange([Key.LeftArrow, Key.A]);
        horizontal.PositiveKeys.AddRange([Key.RightArrow, Key.D]);
        horizontal.NegativeButtons.Add(GamepadButton.DpadLeft);
        horizontal.PositiveButtons.Add(GamepadButton.DpadRight);
        DefineAxis(horizontal);

        var vertical = new InputAxis(Vertical) { Analog = GamepadAxis.LeftStickY };
        vertical.NegativeKeys.AddRange([Key.DownArrow, Key.S]);
        vertical.PositiveKeys.AddRange([Key.UpArrow, Key.W]);
        vertical.NegativeButtons.Add(GamepadButton.DpadDown);
        vertical.PositiveButtons.Add(GamepadButton.DpadUp);
        DefineAxis(vertical);

        // A throttle: quicker than the steering axes, and never negative.
        var accelerate = new InputAxis(Accelerate) { Analog = GamepadAxis.RightTrigger, Gravity = 5f, Sensitivity = 5f, Snap = false };
        accelerate.PositiveKeys.Add(Key.Space);
        accelerate.PositiveButtons.Add(GamepadButton.South);
        DefineAxis(accelerate);
    }
}

/// <summary>The running host's input.</summary>
public static class Input
{
    private static InputSystem System => GameHost.Current.Input;

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
    public static bool AnyKeyDown => System.AnyKeyDown;

    public static Vector2 PointerPosition => System.PointerPosition;
    public static Vector2 PointerDelta => System.PointerDelta;
    public static Vector2 Wheel => System.Wheel;
    public static bool GetPointerButton(PointerButton button) => System.GetPointerButton(button);
    public static bool GetPointerButtonDown(PointerButton button) => System.GetPointerButtonDown(button);
    public static bool GetPointerButtonUp(PointerButton button) => System.GetPointerButtonUp(button);

    public static bool GamepadConnected => System.GamepadConnected;
    public static string GamepadName => System.GamepadName;
    public static Vector2 LeftStick => System.LeftStick;
    public static Vector2 RightStick => System.RightStick;
    public static float LeftTrigger => System.LeftTrigger;
    public static float RightTrigger => System.RightTrigger;
    public static bool GetGamepadButton(GamepadButton button) => System.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => System.GetGamepadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => System.GetGamepadButtonUp(button);
    public static bool TryGetKeyDown(out Key key) => System.TryGetKeyDown(out key);
    public static bool TryGetGamepadButtonDown(out GamepadButton button) => System.TryGetGamepadButtonDown(out button);

    public static InputDevice ActiveDevice => System.ActiveDevice;
    public static string ActiveDeviceName => System.ActiveDeviceName;

    public static float GetAxis(string name) => System.GetAxis(name);
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);
    public static void SetVirtualAxis(string name, float value) => System.SetVirtualAxis(name, value);
    public static void ClearVirtualAxis(string name) => System.ClearVirtualAxis(name);

    public static Vector3 Acceleration => System.Acceleration;
    public static bool BackPressed => System.BackPressed;
    public static bool EnterPressed => System.EnterPressed;
    public static bool BackspacePressed => System.BackspacePressed;
    public static string TypedText => System.TypedText;
}
