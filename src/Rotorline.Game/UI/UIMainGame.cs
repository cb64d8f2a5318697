using System.Collections;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The in-race HUD: the on-screen flip and brake buttons and the stick turned into button events (on the
/// desktop, held keys raise the same events), the 3-2-1-Go count-down that hands control over and the one
/// shown on resuming, and every frame the score, the clock with its hurry-up warning, the objective banner,
/// the course progress, the speed bar with the speed bonus, the combo meter, the brake charge and the race
/// place. The scorer is read through its events and values; at start the HUD hands it the score and banner labels.
/// </summary>
public sealed partial class UIMainGame : Component
{
    public enum ButtonType
    {
        Accelerate = 0,
        Flip = 1,
        Left = 2,
        Right = 3,
        Brake = 4,
    }

    public const string GO = "Go!";
    public const float CountdownFontSize = 90f;

    public static event Action<ButtonType>? buttonDown;
    public static event Action<ButtonType>? buttonUp;
    public static event Action? giveControlToUser;

    // The events are cleared by the host itself.
    [ResetOnHostStart]
    private static void ResetShared() => _current = null;

    private static UIMainGame? _current;

    public CanvasGroup? MainCG;
    public CanvasGroup? HideableCG;
    public CanvasGroup? ControlsCG;
    public Image? speedBarFill;
    public Image? speedBarBG;
    public GameObject? BrakeChargeBarObj;
    public Image? BrakeChargeFillImg;
    public GameObject? AcclerateButtonObj;
    public GameObject? TouchJoystickObj;
    public OnScreenStick? joystickScript;
    public Text? RankText;
    public RectTransform? countdownParent;
    public AudioSource? sfxSource;
    public Color[] speedBarColors =
    [
        Color.FromBytes(86, 170, 238), Color.FromBytes(86, 226, 150), Color.FromBytes(255, 196, 40), Color.FromBytes(255, 96, 48),
    ];
    public Color[] speedBarBGColors =
    [
        Color.FromBytes(16, 30, 56, 200), Color.FromBytes(16, 40, 40, 200), Color.FromBytes(56, 40, 12, 200), Color.FromBytes(64, 18, 12, 200),
    ];

    public Drone? droneScript;
    public float maxSpeedVal = 400f;

    public static readonly Color BrakeGreen = new(0.2f, 0.85f, 0.35f, 1f);
    public static readonly Color BrakeOrange = new(1f, 0.5f, 0f, 1f);
    public static readonly Color BrakeRed = new(0.95f, 0.15f, 0.12f, 1f);

    private bool _flipKeyHeld, _brakeKeyHeld, _countdownRunning;
    private GameObject? _countdownItem;
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    protected override void Awake() => HideTimer();

    protected override void OnEnable()
    {
        _current = this;
        GameManager.readyToStart321GOCounter += GameManager_readyToStart321GOCounter;
        GameManager.onControlChanged += GameManager_onControlChanged;
        ControlBindings.changed += ControlBindings_changed;
        UIPlayerHandTypeSelector.onHandTypeSelected += UIPlayerHandTypeSelector_onHandTypeSelected;
        GameManager.showResumeCounter += GameManager_showResumeCounter;
        GameManager.gameFinished += GameManager_gameFinished;
        GameManager.pauseGame += GameManager_pauseGame;
        GameManager.resumeGame += GameManager_resumeGame;
        ScoringSystem.speedBonusActive += ScoringSystem_speedBonusActive;
        ScoringSystem.speedBonusInactive += ScoringSystem_speedBonusInactive;
        ScoringSystem.onFlipCombo += ScoringSystem_onFlipCombo;
        ScoringSystem.onFlipComboEnd += ScoringSystem_onFlipComboEnd;
        ScoringSystem.onNearMiss += ScoringSystem_onNearMiss;
        CheckPoint.checkPointCrossed += CheckPoint_checkPointCrossed;
        Drone.droneDeath += Drone_droneDeath;
        Drone.droneRespawnStart += Drone_droneRespawnStart;
        Pickup.onPickup += Pickup_onPickup;
        BirdGenerator.birdSpwanedWithWorldPos += BirdGenerator_birdSpwanedWithWorldPos;
        Drone.rtmP2Obj += Drone_rtmP2Obj;
        ScoringSystem.showTimer += ScoringSystem_showTimer;
        ScoringSystem.hideTimer += ScoringSystem_hideTimer;
        if (joystickScript != null) joystickScript.ValueChanged += Joystick_ValueChanged;
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
        GameManager.readyToStart321GOCounter -= GameManager_readyToStart321GOCounter;
        GameManager.onControlChanged -= GameManager_onControlChanged;
        ControlBindings.changed -= ControlBindings_changed;
        UIPlayerHandTypeSelector.onHandTypeSelected -= UIPlayerHandTypeSelector_onHandTypeSelected;
        GameManager.showResumeCounter -= GameManager_showResumeCounter;
        GameManager.gameFinished -= GameManager_gameFinished;
        GameManager.pauseGame -= GameManager_pauseGame;
        GameManager.resumeGame -= GameManager_resumeGame;
        ScoringSystem.speedBonusActive -= ScoringSystem_speedBonusActive;
        ScoringSystem.speedBonusInactive -= ScoringSystem_speedBonusInactive;
        ScoringSystem.onFlipCombo -= ScoringSystem_onFlipCombo;
        ScoringSystem.onFlipComboEnd -= ScoringSystem_onFlipComboEnd;
        ScoringSystem.onNearMiss -= ScoringSystem_onNearMiss;
        CheckPoint.checkPointCrossed -= CheckPoint_checkPointCrossed;
        Drone.droneDeath -= Drone_droneDeath;
        Drone.droneRespawnStart -= Drone_droneRespawnStart;
        Pickup.onPickup -= Pickup_onPickup;
        BirdGenerator.birdSpwanedWithWorldPos -= BirdGenerator_birdSpwanedWithWorldPos;
        Drone.rtmP2Obj -= Drone_rtmP2Obj;
        ScoringSystem.showTimer -= ScoringSystem_showTimer;
        ScoringSystem.hideTimer -= ScoringSystem_hideTimer;
        if (joystickScript != null) joystickScript.ValueChanged -= Joystick_ValueChanged;
        ReleaseHeldKeys();
        ReturnCountdownText();
        StopHurryUpSound();
    }

    protected override void OnDestroy()
    {
        // The scorer outlives the scene: it must not keep writing into this HUD's labels.
        var scorer = ScoringSystem.Instance;
        if (scorer.scoreText == scoreText) scorer.scoreText = null;
        if (scorer.objectiveProgressText == ObjectiveText) scorer.objectiveProgressText = null;
    }

    protected override void Start()
    {
        HideTimer();
        var scorer = ScoringSystem.Instance;
        scorer.scoreText = scoreText;
        scorer.objectiveProgressText = ObjectiveText;
        droneScript = GameManager.Instance.LocalPlayerDroneScript;
        if (HideableCG != null)
        {
            HideableCG.Alpha = 0f;
            HideableCG.Interactable = false;
        }
        maxSpeedVal = 400f;
        ComboObj?.SetActive(false);
        if (ComboSlider != null)
        {
            ComboSlider.MinValue = comboSliderMinVal;
            ComboSlider.MaxValue = comboSliderMaxVal;
        }
        BrokenGlassPanelObj?.SetActive(false);
        BonusTextObj?.SetActive(false);
        TopSpeedTextObj?.SetActive(false);
        HurryUpObj?.SetActive(false);
        if (HurryUpTimerSFX != null) HurryUpTimerSFX.OutputGroup = AudioManager.Instance.soundEffectsGroup;
        InitControlTypeUI();
        ChangeUIBasedOnGameType();
        ResetRTMP2Indicator();
        // The race may have announced the opponent's drone before this HUD began to listen.
        if (CurrentGame.isRTMGame && rtmP2 == null) rtmP2 = RTMMatchManager.Instance.OpponentDrone;
    }

    // ---- Button handlers ---------------------------------------------------------------------------------

    public void AccelerateDown() => buttonDown?.Invoke(ButtonType.Accelerate);
    public void AcceleratorUp() => buttonUp?.Invoke(ButtonType.Accelerate);
    public void FlipDown() => buttonDown?.Invoke(ButtonType.Flip);
    public void FlipUp() => buttonUp?.Invoke(ButtonType.Flip);
    public void BrakeDown() => buttonDown?.Invoke(ButtonType.Brake);
    public void BrakeUp() => buttonUp?.Invoke(ButtonType.Brake);
    public void RotateLeft() => buttonDown?.Invoke(ButtonType.Left);
    public void StopRotateLeft() => buttonUp?.Invoke(ButtonType.Left);
    public void RotateRight() => buttonDown?.Invoke(ButtonType.Right);
    public void StopRotateRight() => buttonUp?.Invoke(ButtonType.Right);
    public void Caliberate() => giveControlToUser?.Invoke();
    public void PauseGame() => GameManager.Instance.PauseGameWithMenu();

    /// <summary>Toggles between play with the HUD shown and a pause with the HUD hidden (a clear view of the scene).</summary>
    public void PauseGameAndHideUI()
    {
        var manager = GameManager.Instance;
        if (Time.TimeScale != 1f)
        {
            manager.ResumeGame();
            if (MainCG != null) MainCG.Alpha = 1f;
        }
        else
        {
            manager.PauseGameWithoutMenu();
            if (MainCG != null) MainCG.Alpha = 0f;
        }
    }

    // ---- Count-down --------------------------------------------------------------------------------------

    private void GameManager_readyToStart321GOCounter()
    {
        if (_countdownRunning) return;
        StartRoutine(StartCountdown());
    }

    private IEnumerator StartCountdown()
    {
        _countdownRunning = true;
        yield return OneSecond;
        for (int n = 3; n >= 1; n--)
        {
            ShowCountdownText(CountdownTexts[n], CountdownFontSize);
            GameLinks.PlayHudSound("Beep");
            yield return HalfSecond;
        }
        ShowCountdownText(GO, CountdownFontSize);
        GameLinks.PlayHudSound("BeepGo");
        if (HideableCG != null)
        {
            HideableCG.Interactable = true;
            Tweens.Alpha(HideableCG, 1f, 0.5f).SetEase(Ease.OutSine);
        }
        _countdownRunning = false;
        giveControlToUser?.Invoke();
        yield return HalfSecond;
        ReturnCountdownText();
    }

    private static readonly string[] CountdownTexts = ["0", "1", "2", "3"];

    /// <summary>The last count-down text shown (for tests and scenarios).</summary>
    public string LastCountdownText { get; private set; } = "";

    // Each word lands and stays until the next one takes its place.
    private void ShowCountdownText(string text, float size)
    {
        LastCountdownText = text;
        ReturnCountdownText();
        var item = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_321GoText");
        var pop = item?.GetComponent<UITextWithAnim>();
        if (pop == null) return;
        _countdownItem = item;
        if (countdownParent != null) VOK_Utilities.SetParentForUIElement(countdownParent.Transform, pop.Transform);
        pop.Initialize(text, (int)size, false, "");
    }

    private void ReturnCountdownText()
    {
        if (_countdownItem != null) ObjectPool.Instance.ReturnItemToPool(_countdownItem, null);
        _countdownItem = null;
    }

    /// <summary>Plays a named sound on the HUD's own source: the default of <see cref="GameLinks.PlayHudSound"/>.</summary>
    internal static void PlayWithHudSource(string name)
    {
        var source = _current?.sfxSource;
        if (source == null) return;
        // The shipped sounds for the count-down are "Countdown" and "Go".
        var clip = DroneSounds.Clip(name == "BeepGo" ? "Go" : name == "Beep" ? "Countdown" : name);
        if (clip != null) source.PlayOneShot(clip);
    }

    // ---- Frame -------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (GameManager.Instance.isGameEnded) return;
        ReadKeys();
        UpdateKeyHints();
        // A respawn may bring another drone from the pool: follow the session's current one.
        if (GameManager.Instance.LocalPlayerDroneScript is { } current) droneScript = current;
        UpdateTimer();
        float speed = droneScript != null && droneScript.IsAlive ? droneScript.GetSpeed() : 0f;
        float fraction = Math.Clamp(speed / maxSpeedVal, 0f, 1f);
        if (speedBarFill != null) speedBarFill.FillAmount = fraction;
        DecideSpeedBarColors(fraction);
        if (bonusActive && bonusValText != null) bonusValText.SetFormat($"x{ScoringSystem.Instance.SpeedBonusVal:F1}");
        UpdateProgressBar();
        if (rtmP2 != null) UpdateRTMP2Indicator();

        float charge = DroneController.currBrakeChargeVal;
        bool show = charge < DroneController.maxBrakeChargeVal;
        if (BrakeChargeBarObj != null && BrakeChargeBarObj.ActiveSelf != show) BrakeChargeBarObj.SetActive(show);
        if (show && BrakeChargeFillImg != null)
        {
            BrakeChargeFillImg.FillAmount = charge / 100f;
            BrakeChargeFillImg.Color = BrakeChargeColor(charge);
        }

        // A screen or card over the HUD answers the back key itself.
        if (UIBackKey.IsFree && (Input.BackPressed || ControlBindings.WentDown(ControlAction.Pause))) PauseButton();
        else if (UIBackKey.IsFree && ControlBindings.WentDown(ControlAction.Restart)) GameManager.Instance.RestartSession();
        // A crashed drone keeps the place it had: back in the pool its place reads 0.
        if (RankText != null && droneScript != null && droneScript.IsAlive && GameLinks.RankForDrone != null) droneScript.ShowRaceRank(RankText);
    }

    /// <summary>
    /// The pause button and the back key pause with the menu. While no pause menu is up to take the key (the session paused without
    /// one), it resumes with the count-down, so the back key never leaves a run frozen. A tutorial card holds the
    /// key while it is up: the press closes the card, which resumes the run itself.
    /// </summary>
    public void PauseButton()
    {
        var manager = GameManager.Instance;
        if (Time.TimeScale != 0f)
        {
            manager.PauseGameWithMenu();
            return;
        }
        var menu = GameHost.Current.Scenes.FindObjectAnywhere("UI_PauseMenu");
        if (menu == null || !menu.ActiveInHierarchy) manager.ResumeGameWithCounter();
    }

    /// <summary>Green from 35, red up to 15 (15 itself is red), orange between.</summary>
    public static Color BrakeChargeColor(float charge)
        => charge >= 35f ? BrakeGreen : charge < 15.000001f ? BrakeRed : BrakeOrange;

    /// <summary>Bar and background colour index for a speed fraction; the top colour from 0.8 on.</summary>
    public static int SpeedColorIndex(float fraction) => fraction < 0.2f ? 0 : fraction < 0.4f ? 1 : fraction < 0.8f ? 2 : 3;

    /// <summary>
    /// Colours the speed bar by the speed fraction; from 0.8 on the top-speed label shows, and the first time in
    /// a session the top-speed statistic counts one.
    /// </summary>
    public void DecideSpeedBarColors(float fraction)
    {
        int i = SpeedColorIndex(fraction);
        if (speedBarFill != null) speedBarFill.Color = speedBarColors[i];
        if (speedBarBG != null) speedBarBG.Color = speedBarBGColors[i];
        bool top = i == 3;
        if (TopSpeedTextObj != null && TopSpeedTextObj.ActiveSelf != top) TopSpeedTextObj.SetActive(top);
        if (!top || isTopSpeedReachedOnce) return;
        isTopSpeedReachedOnce = true;
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.TIMES_TOPSPEED_REACHED, 1);
    }

    // The flip and brake keys and buttons the player chose raise the same events as the on-screen buttons.
    private void ReadKeys()
    {
        bool flip = ControlBindings.IsHeld(ControlAction.Flip);
        if (flip != _flipKeyHeld)
        {
            _flipKeyHeld = flip;
            if (flip) FlipDown(); else FlipUp();
        }
        // On the controller scheme a key the brake shares with the throttle is the throttle (letting go brakes).
        bool brake = ControlBindings.IsBrakeHeld(GameManager.Instance.ControlType == GameControlType.Controller);
        if (brake != _brakeKeyHeld)
        {
            _brakeKeyHeld = brake;
            if (brake) BrakeDown(); else BrakeUp();
        }
    }

    private void ReleaseHeldKeys()
    {
        if (_flipKeyHeld) FlipUp();
        if (_brakeKeyHeld) BrakeUp();
        _flipKeyHeld = _brakeKeyHeld = false;
    }
}

/// <summary>An on-screen button that reports being pressed and let go (flip and brake are held).</summary>
public sealed class UIHoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? onDown;
    public Action? onUp;

    /// <summary>Told that a finger (the pointer) pressed the button, before <see cref="onDown"/>.</summary>
    public Action? onTouch;
    private bool _held;

    public void OnPointerDown(PointerEventData data)
    {
        if (_held) return;
        _held = true;
        onTouch?.Invoke();
        onDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData data) => Release();

    // A button hidden while held must not leave its drone braking.
    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        onUp?.Invoke();
    }
}
