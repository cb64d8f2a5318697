using Rotorline.Engine;

namespace Rotorline.Game;

// Pausing and resuming a session.
public sealed partial class GameManager
{
    public void PauseGameWithMenu()
    {
        if (Time.TimeScale == 0f) return;
        if (CurrentGame.currentLevelData != null) Time.TimeScale = 0f;
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_PauseMenu");
        pauseGame?.Invoke();
        Application.KeepScreenOn = false;
    }

    public void PauseGameWithoutMenu()
    {
        if (Time.TimeScale == 0f) return;
        if (CurrentGame.currentLevelData != null) Time.TimeScale = 0f;
        pauseGame?.Invoke();
        Application.KeepScreenOn = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The continue offer after an endless crash holds its own clock while the window is away; a pause menu
        // over it would leave two answers waiting.
        if (paused && Scenes.ActiveSceneName == nameof(GameLevels.MainLevel) && !gameEnded && !ContinueOfferIsUp()) PauseGameWithMenu();
    }

    private static bool ContinueOfferIsUp()
        => GameHost.Current.Scenes.FindFirst<UIHighscoreContinueMenu>() is { GameObject.ActiveInHierarchy: true, HasAnswered: false };

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        resumeGame?.Invoke();
        Application.KeepScreenOn = true;
    }

    public void ResumeGameWithCounter()
    {
        if (gameEnded)
        {
            ResumeGame();
            return;
        }
        showResumeCounter?.Invoke(resumeCounterTime);
        Tweens.Value(this, resumeCounterTime, 0f, resumeCounterTime, static (_, _) => { }).SetRealTime().OnComplete(this, static m => m.ResumeGame());
    }
}
