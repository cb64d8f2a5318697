using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One control-scheme toggle of the settings screen. Every selector shows the session manager's current scheme
/// when the screen opens; switching one on saves that scheme (the session manager then announces it) and tells
/// the other selectors.
/// </summary>
public sealed class UIControlTypeSelector : Component
{
    /// <summary>A scheme was chosen (or the selectors are showing the current one).</summary>
    public static event Action<GameControlType>? controlTypeChanged;

    public GameControlType controlType;
    public Toggle? tg;

    /// <summary>True from the screen's opening until its first frame: toggles set while the screen fills itself save nothing.</summary>
    public bool isFirstLoad = true;

    /// <summary>What each scheme is called on the desktop.</summary>
    public static string LabelFor(GameControlType type) => type switch
    {
        GameControlType.Accelerometer => "MOUSE TILT",
        GameControlType.Joystick => "KEYS + STICK",
        _ => "GAMEPAD",
    };

    /// <summary>One line on how the scheme steers.</summary>
    public static string HintFor(GameControlType type) => type switch
    {
        GameControlType.Accelerometer => "Steer by moving the mouse away from the middle of the window.",
        GameControlType.Joystick => "Steer with the steering keys (KEYS & PAD lists them) or drag the on-screen stick.",
        _ => "Steer with the left stick; the throttle button accelerates, letting go brakes.",
    };

    protected override void OnEnable()
    {
        // Each opening of the (pooled) screen guards its own first frame.
        isFirstLoad = true;
        controlTypeChanged += UIControlTypeSelector_controlTypeChanged;
        controlTypeChanged?.Invoke(GameManager.Instance.ControlType);
    }

    protected override void OnDisable() => controlTypeChanged -= UIControlTypeSelector_controlTypeChanged;

    // Start runs once in a pooled screen's life; the first frame of every opening ends the guard.
    protected override void Update() => isFirstLoad = false;

    // Set without notifying: a toggle switched here must not save or announce again.
    private void UIControlTypeSelector_controlTypeChanged(GameControlType type) => tg?.SetIsOnWithoutNotify(type == controlType);

    /// <summary>The toggle changed: when switched on by the player, the scheme is saved and announced.</summary>
    public void OnToggle(bool val)
    {
        if (isFirstLoad || !val) return;
        GameDataManager.Instance.SetUserSelectedControlType(controlType);
        controlTypeChanged?.Invoke(controlType);
    }
}
