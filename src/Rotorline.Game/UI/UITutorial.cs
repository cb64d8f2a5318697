using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// A tutorial card shown over a paused run. Its OK button (or the back key, which the card holds while it is
/// up, so the race HUD does not resume the run under it) puts it back in the pool and then resumes the run
/// with the count-down.
/// </summary>
public sealed class UITutorial : Component, IResetToDefaults, IBackKeyHandler
{
    private bool _closing;

    protected override void OnEnable()
    {
        _closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    public void OnBackKey() => OK();

    public void OK()
    {
        if (_closing) return;
        _closing = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, OnReturned);
    }

    private static void OnReturned() => GameManager.Instance.ResumeGameWithCounter();

    public void ResetToDefaults() => _closing = false;
}

/// <summary>
/// A card that asks how the player wants to steer: the on-screen stick (and the keys) or a gamepad. It pauses
/// the run while it is up; Confirm stores the choice and resumes.
/// </summary>
public sealed class UITutorialControlSelector : Component, IResetToDefaults, IBackKeyHandler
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

    protected override void OnEnable() => UIBackKey.Take(this);

    protected override void OnDisable() => UIBackKey.Release(this);

    /// <summary>The back key keeps the choice shown and resumes, as Confirm.</summary>
    public void OnBackKey() => Confirm();

    public void Confirm()
    {
        if (_confirmed) return;
        _confirmed = true;
        UIBackKey.Release(this);
        // Saving tells the session manager, which re-lays the HUD's controls for the new scheme.
        GameDataManager.Instance.SetUserSelectedControlType(selected);
        GameManager.Instance.ResumeGame();
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void ResetToDefaults() => _confirmed = false;
}
