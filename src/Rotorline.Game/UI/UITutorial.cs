using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// A tutorial card shown over a paused run. Its OK button (or the back key, which the card owns while it is
/// up) puts it back in the pool and then resumes the run with the count-down.
/// </summary>
public sealed class UITutorial : Component, IResetToDefaults
{
    private static UITutorial? _shown;
    private static int _closedFrame = -1;
    private bool _closing;

    [ResetOnHostStart]
    private static void ResetShared()
    {
        _shown = null;
        _closedFrame = -1;
    }

    /// <summary>A card is up, or closed in this very frame: the back key is the card's, not the HUD's.</summary>
    public static bool HoldsBackKey => _shown != null || _closedFrame == Time.FrameCount;

    protected override void OnEnable()
    {
        _closing = false;
        _shown = this;
    }

    protected override void OnDisable()
    {
        if (_shown == this) _shown = null;
    }

    protected override void Update()
    {
        if (Input.BackPressed) OK();
    }

    public void OK()
    {
        if (_closing) return;
        _closing = true;
        _closedFrame = Time.FrameCount;
        if (_shown == this) _shown = null;
        ObjectPool.Instance.ReturnItemToPool(GameObject, OnReturned);
    }

    private static void OnReturned() => GameManager.Instance.ResumeGameWithCounter();

    public void ResetToDefaults() => _closing = false;
}

/// <summary>
/// A card that asks how the player wants to steer: the on-screen stick (and the keys) or a gamepad. It pauses
/// the run while it is up; Confirm stores the choice and resumes.
/// </summary>
public sealed class UITutorialControlSelector : Component, IResetToDefaults
{
    public Toggle? joystickToggle;
    public Toggle? controllerToggle;
    public GameControlType selected = GameControlType.Joystick;
    private bool _confirmed;

    /// <summary>Called right after the card is taken from the pool: shows the saved choice and pauses the run.</summary>
    public void Initialize()
    {
        _confirmed = false;
        selected = GameDataManager.Instance.GetUserSelectedControlType();
        // Tilting is for phones: on this machine the choice is the stick (and the keys) or a pad.
        if (selected == GameControlType.Accelerometer) selected = GameControlType.Joystick;
        joystickToggle?.SetIsOnWithoutNotify(selected == GameControlType.Joystick);
        controllerToggle?.SetIsOnWithoutNotify(selected == GameControlType.Controller);
        GameManager.Instance.PauseGameWithoutMenu();
    }

    public void JoystickToggled(bool on)
    {
        if (on) selected = GameControlType.Joystick;
    }

    public void ControllerToggled(bool on)
    {
        if (on) selected = GameControlType.Controller;
    }

    protected override void Update()
    {
        if (Input.BackPressed) Confirm();
    }

    public void Confirm()
    {
        if (_confirmed) return;
        _confirmed = true;
        // Saving tells the session manager, which re-lays the HUD's controls for the new scheme.
        GameDataManager.Instance.SetUserSelectedControlType(selected);
        GameManager.Instance.ResumeGame();
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void ResetToDefaults() => _confirmed = false;
}
