using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The keys and pad buttons page of the settings ("UI_ControlsMenu"): every action of a run with its key, its
/// second key and its pad button. A click on one of them, then a key press (or a pad button), binds it; a key
/// another action has, or one the game keeps, is refused with a line saying why, and nothing changes. Escape
/// while it waits for a key cancels the wait; otherwise Escape, Back and the X close the page. Reset puts every
/// action back as shipped. Each change is written to the preferences at once.
/// </summary>
public sealed class UIControlsMenu : UIScreen
{
    public const string IdleText = "Click a key or a button, then press the new one. Esc always goes back and pauses.";
    public const string CancelledText = "Nothing changed.";
    public const string ResetText = "Every key and button is back as shipped.";

    public static readonly Color MessageColor = Color.FromBytes(200, 218, 240);
    public static readonly Color RefusedColor = Color.FromBytes(255, 120, 110);
    public static readonly Color WaitingColor = GameUiTemplates.Orange;

    /// <summary>The slots, three an action, in the order of <see cref="ControlBindings.Actions"/>.</summary>
    public List<UIBindingSlot> slots = new();
    public Text? message;

    private UIBindingSlot? _waiting;
    private int _waitingSince;

    /// <summary>The slot waiting for a key or a button, if any.</summary>
    public UIBindingSlot? Waiting => _waiting;

    protected override void OnEnable()
    {
        base.OnEnable();
        _waiting = null;
        ShowBindings();
        Say(IdleText, MessageColor);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _waiting = null;
    }

    /// <summary>A slot was clicked: it waits for the next key (or pad button) pressed.</summary>
    public void Listen(UIBindingSlot slot)
    {
        if (Closing) return;
        _waiting = slot;
        _waitingSince = Time.FrameCount;
        ShowBindings();
        string label = ControlBindings.Label(slot.action);
        Say(slot.slot == BindingSlot.Pad ? $"Press a pad button for {label} (Esc cancels)." : $"Press a key for {label} (Esc cancels).", WaitingColor);
    }

    protected override void Update()
    {
        var slot = _waiting;
        if (slot == null || Closing || Time.FrameCount <= _waitingSince) return;
        string? refusal;
        if (slot.slot == BindingSlot.Pad)
        {
            // East is the back button: it cancels, through the back key.
            if (!Input.TryGetGamepadButtonDown(out var button) || button == GamepadButton.East) return;
            refusal = ControlBindings.TryBindPad(slot.action, button);
        }
        else
        {
            // Escape cancels, through the back key.
            if (!Input.TryGetKeyDown(out var key) || key == Key.Escape) return;
            refusal = ControlBindings.TryBindKey(slot.action, slot.slot, key);
        }
        _waiting = null;
        if (refusal == null) Prefs.Save();
        ShowBindings();
        if (refusal != null) Say(refusal, RefusedColor);
        else Say(IdleText, MessageColor);
    }

    /// <summary>Every action back to its shipped keys and buttons.</summary>
    public void ResetToDefaults()
    {
        if (Closing) return;
        _waiting = null;
        ControlBindings.ResetToDefaults();
        ControlBindings.Save();
        Prefs.Save();
        ShowBindings();
        Say(ResetText, MessageColor);
    }

    /// <summary>The Back button and the X.</summary>
    public void BackButton()
    {
        _waiting = null;
        CloseToPool();
    }

    protected override void Back()
    {
        if (_waiting != null)
        {
            _waiting = null;
            ShowBindings();
            Say(CancelledText, MessageColor);
            return;
        }
        BackButton();
    }

    private void ShowBindings()
    {
        foreach (var slot in slots) slot.Show(ReferenceEquals(slot, _waiting));
    }

    private void Say(string text, Color colour)
    {
        if (message == null) return;
        message.Value = text;
        message.Color = colour;
    }
}

/// <summary>One key or pad button of an action on the controls page; a click asks the page to wait for its new one.</summary>
public sealed class UIBindingSlot : Component
{
    public ControlAction action;
    public BindingSlot slot;
    public UIControlsMenu? menu;
    public Text? label;
    public Image? background;

    public static readonly Color Idle = Color.FromBytes(52, 78, 120);
    public static readonly Color Listening = GameUiTemplates.Orange;

    public void Click() => menu?.Listen(this);

    /// <summary>What the slot holds now ("..." while it waits).</summary>
    public string Text => label?.Value ?? "";

    public void Show(bool waiting)
    {
        var b = ControlBindings.Get(action);
        if (label != null)
        {
            label.Value = waiting ? "..." : slot switch
            {
                BindingSlot.Key => ControlBindings.KeyName(b.Key),
                BindingSlot.AltKey => ControlBindings.KeyName(b.AltKey),
                _ => ControlBindings.PadName(b.Pad),
            };
            label.Color = waiting ? GameUiTemplates.Navy : Color.White;
        }
        if (background != null) background.Color = waiting ? Listening : Idle;
    }
}
