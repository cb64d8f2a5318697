using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The main menu's mystery box button: the time to the next box or "Open!", and an indicator while a box is
/// ready. Coming back to the menu with a box ready opens the box screen by itself, except the first time the
/// menu appears in a run.
/// </summary>
public sealed class UIMysteryBoxOpener : Component
{
    public Text? TimerText;
    public GameObject? IndicatorObj;

    public DateTime timerStartStamp;
    public DateTime timerEndStamp;
    public bool isReadyToOpen;
    public bool isFirstTime = true;

    private Action? _onOpen;

    protected override void OnEnable()
    {
        // The pool wakes each copy for a moment while it fills at boot: that is no appearance.
        if (!ObjectPool.Instance.IsFilled) return;
        _onOpen ??= UIMysteryBoxMenu_onMysteryBoxOpen;
        UIMysteryBoxMenu.onMysteryBoxOpen += _onOpen;
        ReadStamps();
        Tick();
        if (isReadyToOpen && !isFirstTime) GameManager.Instance.OpenMysteryBoxMenu();
        isFirstTime = false;
    }

    protected override void OnDisable()
    {
        if (_onOpen != null) UIMysteryBoxMenu.onMysteryBoxOpen -= _onOpen;
    }

    private void ReadStamps()
    {
        timerStartStamp = GameManager.Instance.MysteryBoxOpenedAt;
        timerEndStamp = timerStartStamp.AddSeconds(GameManager.mysteryBoxDuration);
    }

    /// <summary>A box was opened: the new stamp lies ahead, so nothing opens again.</summary>
    private void UIMysteryBoxMenu_onMysteryBoxOpen()
    {
        ReadStamps();
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        double remaining = (timerEndStamp - GameLinks.Clock.UtcNow).TotalSeconds;
        isReadyToOpen = remaining <= 0.0;
        if (TimerText != null)
        {
            if (isReadyToOpen) TimerText.SetChars(VOK_ZB_Strings.OPEN);
            else TimerText.SetTime(Math.Ceiling(remaining), hours: true);
        }
        if (IndicatorObj != null && IndicatorObj.ActiveSelf != isReadyToOpen) IndicatorObj.SetActive(isReadyToOpen);
    }

    /// <summary>The button.</summary>
    public void OpenMysteryBoxMenu() => GameManager.Instance.OpenMysteryBoxMenu();
}
