using System.Collections;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The in-race HUD's flying part: the on-screen flip and brake buttons and the stick turned into button
/// events, the 3-2-1-Go count-down that hands control over, the speed bar and the brake-charge bar. On the
/// desktop, held keys raise the same button events.
/// </summary>
public sealed class UIMainGame : Component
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

    /// <summary>Keys held for a flip and for the brake on the desktop.</summary>
    public static readonly Key[] FlipKeys = [Key.LeftShift, Key.F];
    public static readonly Key[] BrakeKeys = [Key.Space, Key.B];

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

    protected override void OnEnable()
    {
        _current = this;
        GameManager.readyToStart321GOCounter += GameManager_readyToStart321GOCounter;
        GameManager.onControlChanged += GameManager_onControlChanged;
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
        GameManager.readyToStart321GOCounter -= GameManager_readyToStart321GOCounter;
        GameManager.onControlChanged -= GameManager_onControlChanged;
        ReleaseHeldKeys();
        ReturnCountdownText();
    }

    protected override void Start()
    {
        droneScript = GameManager.Instance.LocalPlayerDroneScript;
        if (HideableCG != null)
        {
            HideableCG.Alpha = 0f;
            HideableCG.Interactable = false;
        }
        maxSpeedVal = 400f;
        InitControlTypeUI();
    }

    private void GameManager_onControlChanged(GameControlType type) => InitControlTypeUI();

    /// <summary>The stick shows only on the joystick scheme; the accelerate button never (the drone accelerates by itself).</summary>
    public void InitControlTypeUI()
    {
        var type = GameManager.Instance.ControlType;
        AcclerateButtonObj?.SetActive(false);
        TouchJoystickObj?.SetActive(type == GameControlType.Joystick);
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
        // A respawn may bring another drone from the pool: follow the session's current one.
        if (GameManager.Instance.LocalPlayerDroneScript is { } current) droneScript = current;
        float speed = droneScript != null && droneScript.IsAlive ? droneScript.GetSpeed() : 0f;
        if (speedBarFill != null) speedBarFill.FillAmount = Math.Clamp(speed / maxSpeedVal, 0f, 1f);

        float charge = DroneController.currBrakeChargeVal;
        bool show = charge < DroneController.maxBrakeChargeVal;
        if (BrakeChargeBarObj != null && BrakeChargeBarObj.ActiveSelf != show) BrakeChargeBarObj.SetActive(show);
        if (show && BrakeChargeFillImg != null)
        {
            BrakeChargeFillImg.FillAmount = charge / 100f;
            BrakeChargeFillImg.Color = BrakeChargeColor(charge);
        }

        if (Input.BackPressed) BackKey();
        // A crashed drone keeps the place it had: back in the pool its place reads 0.
        if (RankText != null && droneScript != null && droneScript.IsAlive && GameLinks.RankForDrone != null) droneScript.ShowRaceRank(RankText);
    }

    /// <summary>
    /// The back key pauses with the menu. While no pause menu is up to take the key (the session paused without
    /// one), it resumes with the count-down, so the back key never leaves a run frozen.
    /// </summary>
    private void BackKey()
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

    public void DecideSpeedBarColors(float fraction)
    {
        int i = SpeedColorIndex(fraction);
        if (speedBarFill != null) speedBarFill.Color = speedBarColors[i];
        if (speedBarBG != null) speedBarBG.Color = speedBarBGColors[i];
    }

    private void ReadKeys()
    {
        bool flip = AnyHeld(FlipKeys) || Input.GetGamepadButton(GamepadButton.West);
        if (flip != _flipKeyHeld)
        {
            _flipKeyHeld = flip;
            if (flip) FlipDown(); else FlipUp();
        }
        var type = GameManager.Instance.ControlType;
        // On the controller scheme without a pad the space bar is the throttle, so it cannot also brake.
        bool brake = (type != GameControlType.Controller && AnyHeld(BrakeKeys)) || Input.GetKey(Key.B) || Input.LeftTrigger > 0.5f;
        if (brake != _brakeKeyHeld)
        {
            _brakeKeyHeld = brake;
            if (brake) BrakeDown(); else BrakeUp();
        }
    }

    private static bool AnyHeld(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKey(keys[i])) return true;
        return false;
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
    private bool _held;

    public void OnPointerDown(PointerEventData data)
    {
        if (_held) return;
        _held = true;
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
