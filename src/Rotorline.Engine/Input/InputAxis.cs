namespace Rotorline.Engine;

/// <summary>
/// A named axis in -1..1 fed by keys and gamepad buttons (smoothed), a gamepad analog input, and a value
/// set by the game (an on-screen stick). The source with the largest magnitude wins.
/// </summary>
public sealed class InputAxis
{
    public const float DefaultGravity = 3f;
    public const float DefaultSensitivity = 3f;

    private float _virtual;

    public InputAxis(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public List<Key> PositiveKeys { get; } = new();
    public List<Key> NegativeKeys { get; } = new();
    public List<GamepadButton> PositiveButtons { get; } = new();
    public List<GamepadButton> NegativeButtons { get; } = new();

    /// <summary>The gamepad's analog input, read after its dead zone.</summary>
    public GamepadAxis Analog { get; set; }

    /// <summary>Units per second the key value falls back to 0 once released (0 or less: at once).</summary>
    public float Gravity { get; set; } = DefaultGravity;

    /// <summary>Units per second the key value moves towards ±1 while held (0 or less: at once).</summary>
    public float Sensitivity { get; set; } = DefaultSensitivity;

    /// <summary>Pressing the opposite direction jumps to 0 first instead of gliding through it.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The smoothed value this frame.</summary>
    public float Value { get; private set; }

    /// <summary>The unsmoothed value this frame: keys give -1, 0 or 1.</summary>
    public float RawValue { get; private set; }

    /// <summary>The keys' smoothed contribution alone.</summary>
    public float KeyValue { get; private set; }

    public bool HasVirtualValue { get; private set; }

    public float VirtualValue => HasVirtualValue ? _virtual : 0f;

    internal void SetVirtual(float value)
    {
        _virtual = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        HasVirtualValue = true;
    }

    internal void ClearVirtual()
    {
        _virtual = 0f;
        HasVirtualValue = false;
    }

    internal void Update(InputSystem input, float deltaTime)
    {
        bool positive = AnyHeld(input, PositiveKeys, PositiveButtons);
        bool negative = AnyHeld(input, NegativeKeys, NegativeButtons);
        float target = positive == negative ? 0f : positive ? 1f : -1f;

        float key = KeyValue;
        if (target != 0f)
        {
            if (Snap && key != 0f && MathF.Sign(key) != MathF.Sign(target)) key = 0f;
            key = MoveTowards(key, target, Rate(Sensitivity, deltaTime));
        }
        else
        {
            key = MoveTowards(key, 0f, Rate(Gravity, deltaTime));
        }
        KeyValue = key;

        float analog = input.ReadAnalog(Analog);
        float virt = VirtualValue;
        Value = Largest(Largest(key, analog), virt);
        RawValue = Largest(Largest(target, analog), virt);
    }

    private static bool AnyHeld(InputSystem input, List<Key> keys, List<GamepadButton> buttons)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKey(keys[i])) return true;
        for (int i = 0; i < buttons.Count; i++)
            if (input.GetGamepadButton(buttons[i])) return true;
        return false;
    }

    // A rate of 0 or less means no smoothing at all.
    private static float Rate(float perSecond, float deltaTime) => perSecond > 0f ? perSecond * deltaTime : float.PositiveInfinity;

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float from, float to, float maxStep)
    {
        if (maxStep <= 0f) return from;
        return MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
    }
}
