using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The main menu's buttons: Play, Drones, Settings and Quit.</summary>
public sealed class MainMenu : Component
{
    /// <summary>Written to the log each time the menu takes clicks (the boot benchmark waits for it).</summary>
    public const string ReadyLogLine = "Main menu ready";

    protected override void OnEnable()
    {
        StartRoutine(AnnounceReady());
        if (GameManager.Instance.takeUserToDronesMenu) StartRoutine(OpenDronesSoon());
    }

    // Ready means a click on Play would reach Play: nothing (the loading cover, say) lies over it any more.
    // The pool's pre-fill wakes the menu only for a moment, which stops this routine again.
    private IEnumerator AnnounceReady()
    {
        var play = Transform.Find("Buttons/Play");
        var ui = GameHost.Current.UI;
        while (true)
        {
            yield return null;
            if (play == null) break;
            var rect = play.GameObject.GetComponent<Rotorline.Engine.UI.RectTransform>();
            if (rect == null) break;
            var hit = ui.Raycast(rect.ScreenRect.Center);
            if (hit != null && hit.Transform.IsChildOf(play)) break;
        }
        Log.Info(ReadyLogLine);
    }

    private IEnumerator OpenDronesSoon()
    {
        yield return new WaitForSeconds(0.5f);
        GameManager.Instance.takeUserToDronesMenu = false;
        DronesButton();
    }

    /// <summary>The first press of a new installation starts the tutorial; every later one opens the career map.</summary>
    public void PlayButton()
    {
        if (Prefs.GetInt("FirstTimeBoot", 0) == 0)
        {
            CurrentGame.currentLevelData = GameLinks.FindLevel("tutorial");
            GameManager.Instance.ConsumeOneGamesWorthBattery();
            LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
            // Marked only once the tutorial is on its way, so that nothing failing before it can skip it for good.
            Prefs.SetInt("FirstTimeBoot", 1);
        }
        else
        {
            LevelLoader.Instance.LoadLevel(GameLevels.CareerLevelsMap, true);
        }
    }

    public void QuitButton() => Application.Quit();

    public void DronesButton() => GameManager.Instance.HideMainMenu(OpenDroneSelect);

    // The menu is set up as soon as it is out of the pool: the saved selection on show, the strip, the hint.
    private static void OpenDroneSelect()
        => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneSelectMenu")?.GetComponent<UIDroneSelectMenu>()?.Initialize();

    public void SettingsButton() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu");
}
