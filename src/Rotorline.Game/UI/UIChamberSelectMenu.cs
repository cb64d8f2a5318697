using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// The career map's menu: it moves the camera along the row of portals (swipes, taps on a portal, the quick
/// buttons, the level list), shows the selected level's objectives, rewards, completion marks and weathers, sends
/// the showcase drone to the portal, and starts the level with Play once the battery and the drone's class allow.
/// Home (or Escape) goes back to the main menu.
/// </summary>
public sealed class UIChamberSelectMenu : UIScreen, IResetToDefaults
{
    public const string MenuName = "UI_ChamberSelectMenu";

    /// <summary>Swipe-to-speed factor: the camera moves this many units a second per pixel of drag.</summary>
    public const float moveFactor = 6f;

    /// <summary>How far the quick buttons move the camera.</summary>
    public const float quickMoveDistance = 200f;

    /// <summary>The height the showcase drone flies along the row at.</summary>
    public const float droneHeight = 12f;

    /// <summary>The portal now selected; the portals show their highlighter by it.</summary>
    public static event Action<GameObject>? portalSelected;

    public static readonly Color PlayIconOpen = Color.White;
    public static readonly Color PlayIconLocked = Color.FromBytes(128, 136, 150);
    public static readonly Color PlayOpenColour = GameUiTemplates.Orange;
    public static readonly Color PlayLockedColour = Color.FromBytes(88, 96, 112);

    /// <summary>Layers a tap may select: the portals'.</summary>
    public LayerMask clickMask = new(1 << GameLayers.Portals);

    public Button? PlayButton;
    public Image? PlayButtonIcon;
    public Text? MainObjectiveText;
    public Text? MainObjectiveTextQuick;
    public Text? BonusObjectiveText;
    public Text? MainRewardText;
    public Text? BonusRewardText;
    public Text? CurrLevelNameText;
    public Image? MainObjTick;
    public Image? BonusObjTick;
    public Image? BonusObjCompleteCover;
    public Transform? WeatherIconsContainer;

    /// <summary>Shown over a locked level's rewards: what opens it.</summary>
    public GameObject? LockedStrip;
    public Text? LockedText;

    public float moveX;
    public bool moveNow;
    public Drone? currDroneScript;
    public LevelMap? currSelectedLmap;
    public readonly List<GameObject> currWeatherIcons = new();

    private static readonly System.Text.CompositeFormat StarsFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.STAR_COLLECT_RUN_OBJECTIVE_TEXT);
    private static readonly System.Text.CompositeFormat CrashesFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.LIMITED_RESPAWN_RUN_OBJECTIVE_TEXT);
    private static readonly System.Text.CompositeFormat BonusFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.COMPLETE_IT_WITH_SECONDS_LEFT);
    private static readonly System.Text.CompositeFormat ClassFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.ATLEAST_DRONE_CLASS_REQUIRED);

    private GameObject? _shownPortal;
    private bool _shownIsOpen;
    private readonly Action<bool> _onClassPopUp;
    private readonly Action<bool> _onNewDronesHint;

    public UIChamberSelectMenu()
    {
        _onClassPopUp = OnClassPopUpAnswered;
        _onNewDronesHint = OnNewDronesHintAnswered;
    }

    /// <summary>The portal whose details are on show (locked or not).</summary>
    public GameObject? ShownPortal => _shownPortal;

    /// <summary>True while Play would start the level on show.</summary>
    public bool CanPlay => PlayButton != null && PlayButton.Interactable;

    protected override void OnEnable()
    {
        base.OnEnable();
        UITouchControl.swipeStart += UITouchControl_swipeStart;
        UITouchControl.uiSwipe += UITouchControl_uiSwipe;
        UITouchControl.swipeEnd += UITouchControl_swipeEnd;
        UITouchControl.onClick += UITouchControl_onClick;
        UILevelSelector.levelChosen += UILevelSelector_levelChosen;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UITouchControl.swipeStart -= UITouchControl_swipeStart;
        UITouchControl.uiSwipe -= UITouchControl_uiSwipe;
        UITouchControl.swipeEnd -= UITouchControl_swipeEnd;
        UITouchControl.onClick -= UITouchControl_onClick;
        UILevelSelector.levelChosen -= UILevelSelector_levelChosen;
    }

    /// <summary>Called by the portal row once it is built: to the latest open level, with the drone beside it.</summary>
    public void Initialize()
    {
        MoveToPortal(ChamberPortal.LatestAvailablePortal);
        InitDrone();
    }

    // ---- Moving along the row ------------------------------------------------------------------------------

    /// <summary>Glides the camera to a portal (the last one when none is given) and shows its level.</summary>
    public void MoveToPortal(GameObject? portal)
    {
        portal ??= ChamberPortal.LastPortal;
        Tweens.Kill(this);
        if (portal == null || portal.GetComponent<ChamberPortal>() is not { Lmap: not null } chamber)
        {
            // No row at all: nothing to show and nothing to start.
            _shownPortal = null;
            _shownIsOpen = false;
            currSelectedLmap = null;
            SetPlayOpen(false);
            return;
        }
        GlideCameraTo(portal.Transform.Position.X);
        ProcessChamberDetails(chamber);
        portalSelected?.Invoke(portal);
        SendDroneTo(portal);
    }

    /// <summary>The portal of a level, found on the row (the level list's choice).</summary>
    public void MoveToLevel(string levelID)
    {
        foreach (var portal in GameHost.Current.Scenes.FindAll<ChamberPortal>())
        {
            if (portal.Lmap?._levelID != levelID) continue;
            MoveToPortal(portal.GameObject);
            return;
        }
    }

    /// <summary>The quick button ahead: five portals on.</summary>
    public void MoveAhead() => QuickMove(quickMoveDistance);

    /// <summary>The quick button behind: five portals back.</summary>
    public void MoveBehind() => QuickMove(-quickMoveDistance);

    private void QuickMove(float by)
    {
        if (Camera.Main is not { } camera) return;
        Tweens.Kill(this);
        GlideCameraTo(ClampToRow(camera.Transform.Position.X + by));
    }

    private void GlideCameraTo(float x)
    {
        if (Camera.Main is not { } camera) return;
        Tweens.Value(this, camera.Transform.Position.X, x, 0.5f, static (m, v) => m.SetCameraX(v)).SetEase(Ease.OutCubic).SetRealTime();
    }

    private void SetCameraX(float x)
    {
        if (Camera.Main is not { } camera) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    private static float ClampToRow(float x) => Math.Clamp(x, ChambersLoader.startX, Math.Max(ChambersLoader.startX, ChambersLoader.endX));

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        var p = camera.Transform.Position;
        float x = moveNow ? p.X + moveX * Time.UnscaledDeltaTime : p.X;
        x = ClampToRow(x);
        if (x != p.X) camera.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    private void UITouchControl_swipeStart()
    {
        Tweens.Kill(this);
        moveNow = true;
    }

    private void UITouchControl_uiSwipe(Vector2 position, Vector2 start, Vector2 delta) => moveX = delta.X * -moveFactor;

    private void UITouchControl_swipeEnd()
    {
        if (!moveNow) return;
        Tweens.Kill(this);
        Tweens.Value(this, moveX, 0f, 0.5f, static (m, v) => m.moveX = v).SetRealTime().OnComplete(this, static m => m.moveNow = false);
    }

    /// <summary>A tap that was no swipe: the portal under it, if any, is selected.</summary>
    private void UITouchControl_onClick(Vector2 position)
    {
        if (moveNow || Closing || Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(position);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClip, clickMask)) return;
        var portal = hit.Collider.GetComponentInParent<ChamberPortal>();
        if (portal != null) MoveToPortal(portal.GameObject);
    }

    private void UILevelSelector_levelChosen(string levelID) => MoveToLevel(levelID);

    // ---- The level on show ---------------------------------------------------------------------------------

    /// <summary>An open level becomes the one Play starts; a locked one is shown with Play off.</summary>
    public void ProcessChamberDetails(ChamberPortal chamber)
    {
        var level = chamber.Lmap!;
        _shownPortal = chamber.GameObject;
        _shownIsOpen = GameDataManager.Instance.GetCompletionStatusOfLevel(level._unlockReqLevelID);
        if (_shownIsOpen)
        {
            currSelectedLmap = level;
            SetPlayOpen(true);
            OfferNewDronesOnce(level);
        }
        else
        {
            SetPlayOpen(false);
        }
        ProcessLevelDetails(level);
        if (LockedStrip != null) LockedStrip.SetActive(!_shownIsOpen);
        if (LockedText != null && !_shownIsOpen) LockedText.Value = LockedLine(level);
    }

    // "Complete Level 5 to open" (or the tutorial, or the level's own name when the catalogue does not place it).
    private static string LockedLine(LevelMap level)
    {
        var needed = level._unlockReqLevelID == null ? null : GameLinks.FindLevel(level._unlockReqLevelID);
        string what = needed == null ? "the level before" : needed._levelID == GameManager.TutorialLevelID ? VOK_ZB_Strings.TUTORIAL
            : CareerOrder.PlaceOf(needed._levelID) is int place and > 0 ? $"{VOK_ZB_Strings.LEVEL} {place}" : needed._levelName;
        return $"Complete {what} to open";
    }

    // By the sixth level new drones have opened on the way: offer a look at them once, while the first drone is flown.
    private void OfferNewDronesOnce(LevelMap level)
    {
        if (CareerOrder.PlaceOf(level._levelID) != CareerOrder.NewDronesHintPlace) return;
        if (CurrentGame.currSelectedDrone != DronesDataManager.Instance.GetDefaultDroneID()) return;
        if (Prefs.GetInt("NewDronesHint", 0) != 0) return;
        Prefs.SetInt("NewDronesHint", 1);
        UISystem.Instance.OpenConfirmPopUp(VOK_ZB_Strings.WOULD_YOU_LIKE_TO_SEE_THEM, VOK_ZB_Strings.NEW_DRONES_UNLOCKED, _onNewDronesHint, "DroneIcon");
    }

    private void OnNewDronesHintAnswered(bool yes)
    {
        if (yes) GoToTheDrones();
    }

    /// <summary>Objectives by the level's kind, rewards (a tenth of the cash once completed), the marks, the title and the weathers.</summary>
    public void ProcessLevelDetails(LevelMap level)
    {
        string main = level._gameType switch
        {
            GameType.Checkpoint => VOK_ZB_Strings.CHECKPOINT_OBJECTIVE_TEXT,
            GameType.StarCollectRun => string.Format(System.Globalization.CultureInfo.InvariantCulture, StarsFormat, level._starsToCollect),
            GameType.LimitedCrashRun => string.Format(System.Globalization.CultureInfo.InvariantCulture, CrashesFormat, level._maxRespawns),
            _ => "",
        };
        if (MainObjectiveText != null) MainObjectiveText.Value = main.TrimEnd();
        if (MainObjectiveTextQuick != null) MainObjectiveTextQuick.Value = main.TrimEnd();

        bool hasBonus = level._bonusGoldReward > 0;
        if (BonusObjectiveText != null)
            BonusObjectiveText.Value = hasBonus
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, BonusFormat, level._bonusWithTimeLeft)
                : "N/A";

        var data = GameDataManager.Instance;
        bool completed = data.GetCompletionStatusOfLevel(level._levelID);
        bool bonusDone = data.GetBonusCompletionStatusOfLevel(level._levelID);
        if (MainRewardText != null) MainRewardText.SetNumber(completed ? level._cashReward / 10 : level._cashReward);
        if (BonusRewardText != null) BonusRewardText.SetNumber(level._bonusGoldReward);

        Show(MainObjTick, completed);
        Show(BonusObjTick, hasBonus && bonusDone);
        Show(BonusObjCompleteCover, !hasBonus || bonusDone);

        if (CurrLevelNameText != null) CurrLevelNameText.Value = CareerOrder.TitleOf(level);
        ShowWeathers(level);
    }

    private static void Show(Image? image, bool on)
    {
        if (image != null) image.GameObject.SetActive(on);
    }

    private void ShowWeathers(LevelMap level)
    {
        ReturnWeatherIcons();
        if (WeatherIconsContainer == null || level._weatherTypes == null) return;
        foreach (var weather in level._weatherTypes)
        {
            var icon = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_Icon");
            if (icon == null) break;
            icon.Transform.SetParent(WeatherIconsContainer, false);
            icon.Transform.LocalScale = Vector3.One;
            icon.GetComponent<UIIcon>()?.Initialize(GameManager.GetIconNameForWeatherType(weather), Color.Black);
            currWeatherIcons.Add(icon);
        }
    }

    private void ReturnWeatherIcons()
    {
        foreach (var icon in currWeatherIcons) ObjectPool.Instance.ReturnItemToPool(icon, null);
        currWeatherIcons.Clear();
    }

    private void SetPlayOpen(bool open)
    {
        if (PlayButton != null)
        {
            PlayButton.Interactable = open;
            if (PlayButton.TargetGraphic is Image back) back.Color = open ? PlayOpenColour : PlayLockedColour;
        }
        if (PlayButtonIcon != null) PlayButtonIcon.Color = open ? PlayIconOpen : PlayIconLocked;
    }

    // ---- The drone -----------------------------------------------------------------------------------------

    /// <summary>The selected drone hovers in at the camera's x and flies to the latest open portal.</summary>
    public void InitDrone()
    {
        var portal = ChamberPortal.LatestAvailablePortal ?? ChamberPortal.LastPortal;
        float x = Camera.Main?.Transform.Position.X ?? ChambersLoader.startX;
        float z = portal?.Transform.Position.Z ?? 0f;
        string? id = CurrentGame.currSelectedDrone ?? DronesDataManager.Instance.GetDefaultDroneID();
        if (id == null) return;
        var drone = GameManager.Instance.InitDroneInShowcaseMode(id, new Vector3(x, droneHeight, z));
        currDroneScript = drone?.GetComponent<Drone>();
        if (drone == null) return;
        drone.Transform.Rotation = VectorMath.Euler(0f, 90f, 0f);
        SendDroneTo(portal);
    }

    private void SendDroneTo(GameObject? portal)
    {
        if (portal != null && currDroneScript != null) currDroneScript.MoveToXIn(portal.Transform.Position.X, 0.75f);
    }

    // ---- Buttons -------------------------------------------------------------------------------------------

    /// <summary>Starts the selected level: a charge first (none opens the battery screen), then a drone of its class.</summary>
    public void PlayLevel()
    {
        if (Closing || currSelectedLmap == null || !_shownIsOpen) return;
        if (!GameManager.Instance.DoesUserHaveEnoughBattery()) return;
        var catalogue = DronesDataManager.Instance;
        var droneClass = catalogue.GetDroneClassForDrone(CurrentGame.currSelectedDrone);
        var needed = currSelectedLmap._minDroneClass;
        if (droneClass >= needed)
        {
            BeginClose();
            CurrentGame.currentLevelData = currSelectedLmap;
            GameManager.Instance.ConsumeOneGamesWorthBattery();
            LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
            return;
        }
        string message = string.Format(System.Globalization.CultureInfo.InvariantCulture, ClassFormat, "'" + needed + "'");
        UISystem.Instance.OpenInfoPopUp(message, catalogue.GetSpriteNameForDroneClass(needed), _onClassPopUp);
    }

    private void OnClassPopUpAnswered(bool ok)
    {
        if (ok) GoToTheDrones();
    }

    private void GoToTheDrones()
    {
        if (!BeginClose()) return;
        GameManager.Instance.takeUserToDronesMenu = true;
        LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
    }

    /// <summary>Back to the main menu.</summary>
    public void HomeButton()
    {
        if (BeginClose()) LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
    }

    /// <summary>Every level as a strip to page through; choosing one brings its portal here.</summary>
    public void LevelsButton()
    {
        if (Closing) return;
        var list = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_LevelSelectMenu");
        list?.GetComponent<UILevelSelectMenu>()?.Initialize(_shownPortal?.GetComponent<ChamberPortal>()?.Lmap?._levelID);
    }

    protected override void Back() => HomeButton();

    public void ResetToDefaults()
    {
        Tweens.Kill(this);
        ReturnWeatherIcons();
        moveNow = false;
        moveX = 0f;
        currSelectedLmap = null;
        currDroneScript = null;
        _shownPortal = null;
        _shownIsOpen = false;
    }
}
