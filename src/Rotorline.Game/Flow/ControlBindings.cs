using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>What the player does with a key or a pad button in a run.</summary>
public enum ControlAction
{
    SteerLeft = 0,
    SteerRight,
    SteerUp,
    SteerDown,
    Brake,
    Flip,
    Throttle,
    Pause,
    Restart,
}

/// <summary>The three inputs an action can have: a key, a second key, and a pad button.</summary>
public enum BindingSlot
{
    Key = 0,
    AltKey = 1,
    Pad = 2,
}

/// <summary>An action's inputs; <see cref="Key.None"/> and a null pad button mean none.</summary>
public readonly record struct ControlBinding(Key Key, Key AltKey, GamepadButton? Pad)
{
    public bool Uses(Key key) => key != Engine.Key.None && (Key == key || AltKey == key);
}

/// <summary>
/// The keys and pad buttons of every action, the player's to change, kept in the preferences (one entry an
/// action: "ControlBrake" = "Space B LeftTrigger", "-" for none). The engine's steering and throttle axes are
/// fed from them (<see cref="Apply"/>), and the race HUD and the flight controller ask them what is held.
/// No key or button does two things, with one exception that the game has always had: the throttle and the
/// brake may share one (on the Controller scheme, holding it is the throttle and letting go brakes; on the
/// others it brakes). Escape, F3 and F11, and the pad's East button, are kept for the game itself.
/// </summary>
public static class ControlBindings
{
    public const string PreferencePrefix = "Control";

    /// <summary>Raised after a binding changed (not on loading); the HUD rewrites its key hints.</summary>
    public static event Action? changed;

    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    private static readonly ControlBinding[] Defaults =
    [
        new(Key.LeftArrow, Key.A, GamepadButton.DpadLeft),
        new(Key.RightArrow, Key.D, GamepadButton.DpadRight),
        new(Key.UpArrow, Key.W, GamepadButton.DpadUp),
        new(Key.DownArrow, Key.S, GamepadButton.DpadDown),
        new(Key.Space, Key.B, GamepadButton.LeftTrigger),
        new(Key.LeftShift, Key.F, GamepadButton.West),
        new(Key.Space, Key.None, GamepadButton.South),
        new(Key.P, Key.None, GamepadButton.Start),
        new(Key.R, Key.None, GamepadButton.Select),
    ];

    private static readonly ControlBinding[] Current = new ControlBinding[Defaults.Length];

    static ControlBindings() => ResetShared();

    [ResetOnHostStart]
    private static void ResetShared() => Array.Copy(Defaults, Current, Defaults.Length);

    public static ControlBinding Get(ControlAction action) => Current[(int)action];

    public static ControlBinding DefaultFor(ControlAction action) => Defaults[(int)action];

    /// <summary>The preference key of an action's binding: "ControlSteerLeft" and so on.</summary>
    public static string PreferenceKey(ControlAction action) => PreferencePrefix + action;

    /// <summary>The name the controls page shows for an action.</summary>
    public static string Label(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.SteerUp => "STEER UP",
        ControlAction.SteerDown => "STEER DOWN",
        ControlAction.Brake => "BRAKE",
        ControlAction.Flip => "FLIP",
        ControlAction.Throttle => "THROTTLE",
        ControlAction.Pause => "PAUSE",
        _ => "RESTART",
    };

    // ---- Reading what the player does ---------------------------------------------------------------------

    /// <summary>Whether any input of the action is held.</summary>
    public static bool IsHeld(ControlAction action)
    {
        var b = Current[(int)action];
        return Held(b.Key) || Held(b.AltKey) || (b.Pad is { } pad && Input.GetGamepadButton(pad));
    }

    /// <summary>The brake held; on the Controller scheme (<paramref name="throttleScheme"/>) an input it shares with the throttle is the throttle's.</summary>
    public static bool IsBrakeHeld(bool throttleScheme)
    {
        var brake = Current[(int)ControlAction.Brake];
        var throttle = Current[(int)ControlAction.Throttle];
        if (Held(brake.Key) && !(throttleScheme && throttle.Uses(brake.Key))) return true;
        if (Held(brake.AltKey) && !(throttleScheme && throttle.Uses(brake.AltKey))) return true;
        return brake.Pad is { } pad && Input.GetGamepadButton(pad) && !(throttleScheme && throttle.Pad == pad);
    }

    /// <summary>Whether an input of the action went down this frame.</summary>
    public static bool WentDown(ControlAction action)
    {
        var b = Current[(int)action];
        return Down(b.Key) || Down(b.AltKey) || (b.Pad is { } pad && Input.GetGamepadButtonDown(pad));
    }

    /// <summary>The action's pad button held.</summary>
    public static bool IsPadHeld(ControlAction action) => Current[(int)action].Pad is { } pad && Input.GetGamepadButton(pad);

    /// <summary>Whether any key bound to any action went down this frame.</summary>
    public static bool AnyBoundKeyDown()
    {
        for (int i = 0; i < Current.Length; i++)
            if (Down(Current[i].Key) || Down(Current[i].AltKey)) return true;
        return false;
    }

    private static bool Held(Key key) => key != Key.None && Input.GetKey(key);

    private static bool Down(Key key) => key != Key.None && Input.GetKeyDown(key);

    // ---- Changing them ------------------------------------------------------------------------------------

    /// <summary>
    /// Puts <paramref name="key"/> in an action's key slot (<see cref="BindingSlot.Key"/> or <see cref="BindingSlot.AltKey"/>).
    /// Returns null when it is done, or the sentence that says why not (a key another action has, or one the
    /// game keeps for itself); nothing changes then.
    /// </summary>
    public static string? TryBindKey(ControlAction action, BindingSlot slot, Key key)
    {
        if (slot == BindingSlot.Pad) throw new ArgumentException("A key goes in a key slot.", nameof(slot));
        var refusal = KeyRefusal(action, slot, key);
        if (refusal != null) return refusal;
        var b = Current[(int)action];
        Current[(int)action] = slot == BindingSlot.Key ? b with { Key = key } : b with { AltKey = key };
        if (Current[(int)action] != b) Changed();
        return null;
    }

    /// <summary>Puts <paramref name="button"/> in an action's pad slot; null when done, otherwise why not.</summary>
    public static string? TryBindPad(ControlAction action, GamepadButton button)
    {
        var refusal = PadRefusal(action, button);
        if (refusal != null) return refusal;
        var b = Current[(int)action];
        Current[(int)action] = b with { Pad = button };
        if (Current[(int)action] != b) Changed();
        return null;
    }

    /// <summary>Every action back to its keys and button as shipped.</summary>
    public static void ResetToDefaults()
    {
        bool same = Current.AsSpan().SequenceEqual(Defaults);
        Array.Copy(Defaults, Current, Defaults.Length);
        if (!same) Changed();
    }

    private static void Changed()
    {
        Save();
        Apply(GameHost.Current.Input);
        changed?.Invoke();
    }

    /// <summary>Why a key cannot go in that slot, or null when it can.</summary>
    public static string? KeyRefusal(ControlAction action, BindingSlot slot, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key)) return "That key cannot be used.";
        var kept = KeptKey(key);
        if (kept != null) return kept;
        for (int i = 0; i < Current.Length; i++)
        {
            var other = (ControlAction)i;
            var b = Current[i];
            bool clash = other == action
                ? (slot == BindingSlot.Key ? b.AltKey == key : b.Key == key)
                : b.Uses(key) && !MayShare(action, other);
            if (clash) return $"{KeyName(key)} is already used for {Label(other)}.";
        }
        return null;
    }

    public static string? PadRefusal(ControlAction action, GamepadButton button)
    {
        if (!Enum.IsDefined(button)) return "That button cannot be used.";
        if (button == GamepadButton.East) return $"{PadName(button)} is kept for going back.";
        for (int i = 0; i < Current.Length; i++)
        {
            var other = (ControlAction)i;
            if (other != action && Current[i].Pad == button && !MayShare(action, other))
                return $"{PadName(button)} is already used for {Label(other)}.";
        }
        return null;
    }

    /// <summary>The throttle and the brake may share an input: the throttle's release is the brake.</summary>
    private static bool MayShare(ControlAction a, ControlAction b)
        => (a == ControlAction.Throttle && b == ControlAction.Brake) || (a == ControlAction.Brake && b == ControlAction.Throttle);

    private static string? KeptKey(Key key) => key switch
    {
        Key.Escape => "Esc is kept for going back and pausing.",
        Key.F3 => "F3 is kept for the frame counter.",
        Key.F11 => "F11 is kept for full screen.",
        _ => null,
    };

    // ---- The engine's axes ----------------------------------------------------------------------------------

    /// <summary>Feeds the steering and throttle axes from the bindings (the sticks and the right trigger stay as they are).</summary>
    public static void Apply(InputSystem input)
    {
        Fill(input.Axis(InputSystem.Horizontal), ControlAction.SteerLeft, ControlAction.SteerRight);
        Fill(input.Axis(InputSystem.Vertical), ControlAction.SteerDown, ControlAction.SteerUp);
        var accelerate = input.Axis(InputSystem.Accelerate);
        accelerate.NegativeKeys.Clear();
        accelerate.NegativeButtons.Clear();
        SetInputs(accelerate.PositiveKeys, accelerate.PositiveButtons, Current[(int)ControlAction.Throttle]);
    }

    private static void Fill(InputAxis axis, ControlAction negative, ControlAction positive)
    {
        SetInputs(axis.NegativeKeys, axis.NegativeButtons, Current[(int)negative]);
        SetInputs(axis.PositiveKeys, axis.PositiveButtons, Current[(int)positive]);
    }

    private static void SetInputs(List<Key> keys, List<GamepadButton> buttons, ControlBinding b)
    {
        keys.Clear();
        buttons.Clear();
        if (b.Key != Key.None) keys.Add(b.Key);
        if (b.AltKey != Key.None && b.AltKey != b.Key) keys.Add(b.AltKey);
        if (b.Pad is { } pad) buttons.Add(pad);
    }

    // ---- The preferences ------------------------------------------------------------------------------------

    /// <summary>Writes every binding into the preferences (flushed with them).</summary>
    public static void Save()
    {
        for (int i = 0; i < Current.Length; i++)
        {
            var b = Current[i];
            Prefs.SetString(PreferenceKey((ControlAction)i), $"{Field(b.Key)} {Field(b.AltKey)} {(b.Pad is { } p ? p.ToString() : "-")}");
        }
    }

    private static string Field(Key key) => key == Key.None ? "-" : key.ToString();

    /// <summary>
    /// Reads the bindings from the preferences and feeds the axes. A missing entry is the default. A faulty one (not
    /// three names the game knows, a key the game keeps, a key or button another action already has) keeps that
    /// action's defaults, less any of them another action took; one warning names the faulty entries, and they
    /// are written again as what is used, so the next start reads them clean.
    /// </summary>
    public static void Load()
    {
        var stored = new ControlBinding?[Current.Length];
        var faulty = new List<string>();
        for (int i = 0; i < Current.Length; i++)
        {
            string key = PreferenceKey((ControlAction)i);
            if (!Prefs.HasKey(key)) continue;
            if (TryParse(Prefs.GetString(key, ""), out var b)) stored[i] = b;
            else faulty.Add(key);
        }
        // The stored bindings first, in order, each whole or not at all; then the defaults of the others, as far as they are free.
        Array.Fill(Current, new ControlBinding(Key.None, Key.None, null));
        var fallBack = new bool[Current.Length];
        for (int i = 0; i < Current.Length; i++)
        {
            if (stored[i] is not { } b) fallBack[i] = true;
            else if (!Place((ControlAction)i, b, partial: false))
            {
                faulty.Add(PreferenceKey((ControlAction)i));
                fallBack[i] = true;
            }
        }
        for (int i = 0; i < Current.Length; i++)
            if (fallBack[i]) Place((ControlAction)i, Defaults[i], partial: true);
        if (faulty.Count > 0)
        {
            string more = faulty.Count > 1 ? $" and {faulty.Count - 1} more" : "";
            Log.Warning($"Preference \"{faulty[0]}\"{more} is not a key binding the game can use (an unknown name, a key the game keeps, or one another action has); the default is used.");
            Save();
        }
        Apply(GameHost.Current.Input);
    }

    // Binds what it can of b; without partial, all or nothing.
    private static bool Place(ControlAction action, ControlBinding b, bool partial)
    {
        int i = (int)action;
        var before = Current[i];
        bool whole = true;
        foreach (var (slot, key) in new[] { (BindingSlot.Key, b.Key), (BindingSlot.AltKey, b.AltKey) })
        {
            if (key == Key.None) continue;
            if (KeyRefusal(action, slot, key) != null) { whole = false; continue; }
            Current[i] = slot == BindingSlot.Key ? Current[i] with { Key = key } : Current[i] with { AltKey = key };
        }
        if (b.Pad is { } pad)
        {
            if (PadRefusal(action, pad) != null) whole = false;
            else Current[i] = Current[i] with { Pad = pad };
        }
        if (!whole && !partial) Current[i] = before;
        return whole;
    }

    /// <summary>Reads "KEY ALTKEY PAD" as written by <see cref="Save"/> ("-" for none); false for anything else.</summary>
    public static bool TryParse(string? text, out ControlBinding binding)
    {
        binding = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || !TryKey(parts[0], out var key) || !TryKey(parts[1], out var alt) || !TryPad(parts[2], out var pad)) return false;
        binding = new ControlBinding(key, alt, pad);
        return true;
    }

    private static bool TryKey(string text, out Key key)
    {
        key = Key.None;
        if (text == "-") return true;
        return IsName(text) && Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    private static bool TryPad(string text, out GamepadButton? pad)
    {
        pad = null;
        if (text == "-") return true;
        if (!IsName(text) || !Enum.TryParse(text, ignoreCase: false, out GamepadButton button) || !Enum.IsDefined(button)) return false;
        pad = button;
        return true;
    }

    // A name, never a number: "5" would parse as the sixth value.
    private static bool IsName(string text) => text.Length > 0 && char.IsLetter(text[0]);

    // ---- Names ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The race HUD's steering hint: the second keys, then the first, as four keys up-left-down-right ("WASD"),
    /// "arrows" for the arrow keys, or their names; "WASD / arrows" as shipped.
    /// </summary>
    public static string SteerHint()
    {
        var alt = SteerGroup(static b => b.AltKey);
        var main = SteerGroup(static b => b.Key);
        return alt == null ? main ?? "\u2014" : main == null ? alt : alt + " / " + main;
    }

    private static string? SteerGroup(Func<ControlBinding, Key> pick)
    {
        Key up = pick(Get(ControlAction.SteerUp)), left = pick(Get(ControlAction.SteerLeft));
        Key down = pick(Get(ControlAction.SteerDown)), right = pick(Get(ControlAction.SteerRight));
        Key[] keys = [up, left, down, right];
        if (Array.IndexOf(keys, Key.None) >= 0) return null;
        if (up == Key.UpArrow && left == Key.LeftArrow && down == Key.DownArrow && right == Key.RightArrow) return "arrows";
        var names = Array.ConvertAll(keys, KeyName);
        return Array.TrueForAll(names, static n => n.Length == 1) ? string.Concat(names) : string.Join(" ", names);
    }

    /// <summary>
    /// An action's keys for a HUD hint, "L-Shift / F"; with <paramref name="throttleScheme"/> the brake leaves out a
    /// key it shares with the throttle (on the Controller scheme that key is the throttle).
    /// </summary>
    public static string KeysHint(ControlAction action, bool throttleScheme = false)
    {
        var b = Get(action);
        var throttle = Get(ControlAction.Throttle);
        bool Shown(Key k) => k != Key.None && !(throttleScheme && action == ControlAction.Brake && throttle.Uses(k));
        bool first = Shown(b.Key), second = Shown(b.AltKey) && b.AltKey != b.Key;
        return first && second ? KeyName(b.Key) + " / " + KeyName(b.AltKey) : first ? KeyName(b.Key) : second ? KeyName(b.AltKey) : "\u2014";
    }

    /// <summary>How a key is written on the screen: "A", "Space", "L-Shift", "Left", "7"; a dash for none.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "\u2014",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadEnter => "Pad Enter",
        _ => key.ToString(),
    };

    /// <summary>A pad button by the name most pads print on it: "A", "LB", "D-pad left".</summary>
    public static string PadName(GamepadButton? button) => button switch
    {
        null => "\u2014",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStickPress => "LS",
        GamepadButton.RightStickPress => "RS",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        _ => button.Value.ToString(),
    };
}
