using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The mystery box screen. While the box waits, the time left ("03:59:59") and a bar that empties; once ready,
/// "Open!" and the box swells. Opening shakes it for two seconds (the close buttons wait meanwhile), then
/// shows and pays the reward and the wait starts again. Close or Escape hands it back to the session manager.
/// </summary>
public sealed class UIMysteryBoxMenu : UIScreen, IResetToDefaults
{
    public const string ShakeSound = "RocksFalling";
    public const string OpenSound = "LevelUp";
    public const float ShakeSeconds = 2f;
    public const float ShakeStrength = 8f;
    public const int ShakeVibrato = 30;
    public const float ShakeRandomness = 90f;

    /// <summary>The box is tinted so while it waits (a ready box is shown in its own colours).</summary>
    public static readonly Color WaitingTint = Color.FromBytes(255, 150, 150);

    /// <summary>Raised once a box has been opened and paid.</summary>
    public static event Action? onMysteryBoxOpen;

    public UIMysteryBoxIdle? anim;
    public Text? TimerText;
    public Image? FillImg;
    public Image? closedBox;
    public Image? effectBG;
    public GameObject? closedObj;
    public GameObject? openedObj;
    public GameObject? rewardObj;
    public Image? rewardBG;
    public Image? rewardTypeIcon;
    public Text? rewardAmtText;

    /// <summary>Tells what the box is waiting for: the time, or a press.</summary>
    public Text? HintText;

    /// <summary>Every button that leaves the screen: they wait while the box opens.</summary>
    public List<Button> CloseButtons = new();

    public Color effectCashBGColor = Color.FromBytes(120, 240, 150);
    public Color effectGoldBGColor = Color.FromBytes(255, 214, 80);
    public Color effectCashRewardBGColor = Color.FromBytes(24, 110, 60);
    public Color effectGoldRewardBGColor = Color.FromBytes(150, 96, 10);

    public DateTime timerStartStamp;
    public DateTime timerEndStamp;
    public bool isReadyToOpen;
    public bool didClick;

    private Button? closedBoxBtn;
    private RectTransform? _boxRect;
    private TweenHandle _shake;
    private System.Numerics.Vector2 _boxHome;
    private bool _stateShown;

    public const string WaitingHint = "NEXT BOX IN";
    public const string ReadyHint = "TAP THE BOX TO OPEN IT";

    /// <summary>The reward the last opening showed.</summary>
    public MysteryBoxReward? LastReward { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (closedBox != null)
        {
            closedBoxBtn = closedBox.GameObject.GetComponent<Button>();
            _boxRect = closedBox.RectTransform;
            _boxHome = _boxRect.AnchoredPosition;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ReadStamps();
        _stateShown = false;
        Tick();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Handed back mid-shake (a scene change takes everything back at once): nothing is paid, the box stays ready.
        if (didClick) StopOpening();
    }

    private void ReadStamps()
    {
        timerStartStamp = GameManager.Instance.MysteryBoxOpenedAt;
        timerEndStamp = timerStartStamp.AddSeconds(GameManager.mysteryBoxDuration);
    }

    protected override void Update() => Tick();

    /// <summary>The clock and the box's state; the texts change only when their characters do, so a frame allocates nothing.</summary>
    private void Tick()
    {
        double remaining = (timerEndStamp - GameLinks.Clock.UtcNow).TotalSeconds;
        bool ready = remaining <= 0.0;
        double shown = ready ? 0.0 : Math.Ceiling(remaining);
        if (TimerText != null)
        {
            if (ready) TimerText.SetChars(VOK_ZB_Strings.OPEN);
            else TimerText.SetTime(shown, hours: true);
        }
        if (FillImg != null) FillImg.FillAmount = (float)(shown / GameManager.mysteryBoxDuration);
        if (_stateShown && ready == isReadyToOpen) return;
        _stateShown = true;
        isReadyToOpen = ready;
        if (anim != null) anim.ReadyToOpen = ready;
        if (closedBoxBtn != null) closedBoxBtn.Interactable = ready && !didClick;
        if (closedBox != null) closedBox.Color = ready ? Color.White : WaitingTint;
        if (HintText != null) HintText.Value = ready ? ReadyHint : WaitingHint;
    }

    /// <summary>The shut box: only when it is ready and not already opening.</summary>
    public void OpenBox()
    {
        if (!isReadyToOpen || didClick || Closing) return;
        didClick = true;
        AudioManager.Instance.PlaySFX(ShakeSound, 1f, 1f, false, false);
        if (closedBoxBtn != null) closedBoxBtn.Interactable = false;
        SetCloseButtons(false);
        if (anim != null) anim.ReadyToOpen = false;
        if (_boxRect == null)
        {
            BoxShaken();
            return;
        }
        _shake = Tweens.ShakeAnchoredPosition(_boxRect, ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: false)
            .SetRealTime(true)
            .OnComplete(this, static m => m.BoxShaken());
    }

    private void BoxShaken()
    {
        if (!didClick) return;
        var reward = GameManager.Instance.OpenMysteryBox();
        if (reward is { } paid)
        {
            AudioManager.Instance.PlaySFX(OpenSound, 1f, 1f, false, false);
            closedObj?.SetActive(false);
            ShowReward(paid);
        }
        // The new stamp (or, had the box not been ready after all, the old one) sets the clock again.
        ReadStamps();
        didClick = false;
        _stateShown = false;
        SetCloseButtons(true);
        Tick();
        if (reward != null) onMysteryBoxOpen?.Invoke();
    }

    private void ShowReward(MysteryBoxReward reward)
    {
        LastReward = reward;
        bool gold = reward.rewardType == MysteryBoxRewardType.Gold;
        openedObj?.SetActive(true);
        rewardObj?.SetActive(true);
        rewardAmtText?.SetFormat($"+{reward.amount}");
        if (effectBG != null) effectBG.Color = gold ? effectGoldBGColor : effectCashBGColor;
        if (rewardBG != null) rewardBG.Color = gold ? effectGoldRewardBGColor : effectCashRewardBGColor;
        if (rewardTypeIcon != null) rewardTypeIcon.SpriteName = gold ? GameManager.goldIconID : GameManager.cashIconID;
    }

    private void StopOpening()
    {
        _shake.Kill();
        didClick = false;
        if (_boxRect != null) _boxRect.AnchoredPosition = _boxHome;
        SetCloseButtons(true);
    }

    private void SetCloseButtons(bool on)
    {
        foreach (var b in CloseButtons) b.Interactable = on;
    }

    /// <summary>The close button (also Escape); it waits while the box opens.</summary>
    public void CloseMenu()
    {
        if (didClick || !BeginClose()) return;
        openedObj?.SetActive(false);
        closedObj?.SetActive(true);
        GameManager.Instance.CloseMysteryBoxMenu();
    }

    protected override void Back() => CloseMenu();

    public void ResetToDefaults()
    {
        if (didClick) StopOpening();
        openedObj?.SetActive(false);
        closedObj?.SetActive(true);
        LastReward = null;
    }
}
