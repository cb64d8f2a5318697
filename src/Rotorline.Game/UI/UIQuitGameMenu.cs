namespace Rotorline.Game;

/// <summary>"Do you want to quit?" ("UI_QuitGameMenu"): Quit closes the game once its quit listeners are done; Cancel and Escape stay.</summary>
public sealed class UIQuitGameMenu : UIScreen
{
    public void QuitGame()
    {
        if (BeginClose()) GameManager.Instance.QuitApplication();
    }

    public void CancelQuit() => CloseToPool();

    protected override void Back() => CancelQuit();
}
