using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The main menu's buttons: Play (the career map), Modes (career or endless), Drones, 1v1, Settings and Quit, and the
/// battery. Quit and the back key ask before the game closes; Play with an empty battery opens the battery screen
/// and starts nothing. Behind it the selected drone hovers on the showcase stage (<see cref="DroneStageRoom"/>).
/// </summary>
public sealed class MainMenu : Component, IBackKeyHandler
{
    /// <summary>Written to the log each time the menu takes clicks (the boot benchmark waits for it).</summary>
    public const string ReadyLogLine = "Main menu ready";

    /// <summary>Where the Play button sits under the menu's root.</summary>
    public const string PlayPath = "Column/Buttons/Play";

    private UIAnimator? _animator;

    /// <summary>True while the menu has finished sliding in and is not on its way out.</summary>
    public bool TakesClicks => _animator == null || _animator.IsInteractable;

    protected override void Awake()
    {
        _animator = GetComponent<UIAnimator>();
    }

    protected override void OnEnable()
    {
        UIBackKey.Take(this);
        StartRoutine(AnnounceReady());
        if (GameManager.Instance.takeUserToDronesMenu) StartRoutine(OpenDronesSoon());
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    // Ready means a click on Play would reach Play: the menu has slid in and nothing (the loading cover, say)
    // lies over it any more. The pool's pre-fill wakes the menu only for a moment, which stops this routine again.
    private IEnumerator AnnounceReady()
    {
        var play = Transform.Find(PlayPath);
        var ui = GameHost.Current.UI;
        while (true)
        {
            yield return null;
            if (play == null) break;
            var rect = play.GameObject.GetComponent<Rotorline.Engine.UI.RectTransform>();
            if (rect == null) break;
            if (!TakesClicks) continue;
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
        // Every way on from here ends in a race, which costs a charge: with none left the battery screen opens.
        if (!GameManager.Instance.DoesUserHaveEnoughBattery()) return;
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

    /// <summary>The game modes: the main menu goes, then the choice of the career or an endless run comes up.</summary>
    public void ModesButton() => GameManager.Instance.HideMainMenu(OpenModes);

    private static void OpenModes() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_GameTypeSelector");

    /// <summary>Asks before quitting (the quit menu); its Quit closes the game.</summary>
    public void QuitButton() => AskToQuit();

    /// <summary>The garage: the main menu goes, then the drone selection menu comes up on the saved selection.</summary>
    public void DronesButton() => GameManager.Instance.HideMainMenu(OpenDroneSelect);

    // The menu is set up as soon as it is out of the pool: the saved selection on show, the strip, the hint.
    private static void OpenDroneSelect()
        => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneSelectMenu")?.GetComponent<UIDroneSelectMenu>()?.Initialize();

    /// <summary>The versus race: the main menu goes, then the class menu with the link to the other player comes up.</summary>
    public void VersusButton() => GameManager.Instance.HideMainMenu(OpenVersus);

    private static void OpenVersus()
        => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MPClassSelectMenu")?.GetComponent<UIMPClassSelectMenu>()?.Initialize();

    public void SettingsButton() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu");

    /// <summary>The battery on the menu: its screen, with the time to the next charge and the ways to recharge.</summary>
    public void BatteryButton() => GameManager.Instance.OpenBatteryDetails();

    /// <summary>The back key on the main menu asks whether to quit, as Quit does.</summary>
    public void OnBackKey()
    {
        if (TakesClicks) AskToQuit();
    }

    private static void AskToQuit() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_QuitGameMenu");
}
