using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The pause menu of a run ("UI_PauseMenu"): Resume (with the count-down), Restart (a battery charge), Settings
/// and Quit (home). Escape (or the pause key) resumes; the restart key restarts.
/// </summary>
public sealed class UIPauseMenu : UIScreen
{
    public GameObject? RestartButtonObj;

    protected override void OnEnable()
    {
        base.OnEnable();
        // A versus race cannot be restarted alone: the other player is racing the same course.
        RestartButtonObj?.SetActive(CurrentGame.currentLevelData != null && !CurrentGame.isRTMGame);
    }

    // The keys of a run answer here too while this menu is on top (not under the settings or the battery screen).
    protected override void Update()
    {
        if (Closing || !ReferenceEquals(UIBackKey.Top, this) || !IsInteractable) return;
        if (ControlBindings.WentDown(ControlAction.Restart)) RestartLevel();
        else if (ControlBindings.WentDown(ControlAction.Pause)) ResumeLevel();
    }

    /// <summary>Races again from the start for a battery charge; with none left the battery screen opens over this menu.</summary>
    public void RestartLevel()
    {
        if (Closing || !GameManager.Instance.RestartSession()) return;
        CloseToPool();
    }

    /// <summary>Ends the run without an outcome and goes back to the main menu.</summary>
    public void QuitLevel()
    {
        if (Closing) return;
        GameManager.Instance.EndGameSessionAndReturnToHome();
        CloseToPool();
    }

    /// <summary>Closes the menu and resumes after the count-down (at once when the session has already ended).</summary>
    public void ResumeLevel()
    {
        if (Closing) return;
        CloseToPool();
        GameManager.Instance.ResumeGameWithCounter();
    }

    public void SettingsMenu()
    {
        if (!Closing) ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu");
    }

    protected override void Back() => ResumeLevel();
}
