using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The battery screen ("UI_BatteryDetails"): the charges and the time to the next one, a full charge for 10 gold
/// (after a confirmation) and four charges for a rewarded video. It says so when the battery is empty. Close and
/// Escape leave it.
/// </summary>
public sealed class UIBatteryDetailsMenu : UIScreen
{
    /// <summary>Gold needed for a full charge, shown on its button.</summary>
    public Text? FullChargeGoldAmtText;

    /// <summary>"+4" on the video's button.</summary>
    public Text? BatteryChargesForRewardedVideoText;

    /// <summary>"Your battery is empty": shown while no charge is left.</summary>
    public Text? LowBatteryText;

    public const string FullChargeEvent = "Full Charge Battery Gold";
    public const string VideoEvent = "Watch Ad for Battery";

    private Action<bool>? _onFullChargeAnswer;
    private Action<bool>? _onVideoDone;

    protected override void Awake()
    {
        base.Awake();
        _onFullChargeAnswer = FullChargeAnswered;
        _onVideoDone = VideoDone;
    }

    protected override void Start()
    {
        if (FullChargeGoldAmtText != null) FullChargeGoldAmtText.Value = BatteryManager.goldRequiredForFullCharge.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (BatteryChargesForRewardedVideoText != null) BatteryChargesForRewardedVideoText.Value = "+" + BatteryManager.batteryChargesForRewardedVideoAd.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.giveBatteryCharges += GameManager_giveBatteryCharges;
        GameManager.consumeBatteryCharges += GameManager_consumeBatteryCharges;
        ShowLowBattery();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.giveBatteryCharges -= GameManager_giveBatteryCharges;
        GameManager.consumeBatteryCharges -= GameManager_consumeBatteryCharges;
    }

    private void GameManager_giveBatteryCharges(int count) => ShowLowBattery();

    private void GameManager_consumeBatteryCharges(int count) => ShowLowBattery();

    private void ShowLowBattery()
    {
        if (LowBatteryText != null) LowBatteryText.GameObject.SetActive(GameManager.Instance.GetCurrentBatteryCount() <= 0);
    }

    private static bool IsFull => BatteryManager.Instance.GetTotalChargesToBeFilled() == 0;

    private static void ShowFull() => UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.FULL, "BatteryIcon");

    /// <summary>The full-charge button: asks first; a full battery just says so.</summary>
    public void FullChargeBattery()
    {
        if (Closing) return;
        if (IsFull) ShowFull();
        else UISystem.Instance.OpenConfirmPopUp(VOK_ZB_Strings.ARE_YOU_SURE, VOK_ZB_Strings.CONFIRM, _onFullChargeAnswer!, "BatteryIcon");
    }

    private void FullChargeAnswered(bool confirmed)
    {
        if (!confirmed) return;
        var resources = ResourceManager.Instance;
        if (resources.Gold < BatteryManager.goldRequiredForFullCharge)
        {
            resources.ShowInsufficientGold(BatteryManager.goldRequiredForFullCharge);
            return;
        }
        // Filled meanwhile (the timer, a video): nothing is charged.
        if (IsFull) return;
        SendEvent(FullChargeEvent);
        // The gold and the charges go to disk together: a kill in between neither charges for nothing nor
        // leaves a free charge.
        GameDataManager.Instance.SaveWithBalances(static () =>
        {
            ResourceManager.Instance.TakeGold(BatteryManager.goldRequiredForFullCharge);
            GameManager.Instance.GiveBatteryCharges(GameManager.maxBatteryCount * 2);
        });
    }

    /// <summary>The video button: four charges for a rewarded video watched to the end.</summary>
    public void WatchAdToAddCharge()
    {
        if (Closing) return;
        if (IsFull)
        {
            ShowFull();
            return;
        }
        var ads = VOK_AdManager.Instance;
        if (ads.IsRewardedVideoAvailable()) ads.ShowRewardedVideo(_onVideoDone);
        else UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.ADS_NOT_FOUND, SpritesManager.EmptyIconName);
    }

    // Only a video watched to the end counts, for the charges and for the analytics.
    private static void VideoDone(bool watched)
    {
        if (!watched) return;
        GameManager.Instance.GiveBatteryCharges(BatteryManager.batteryChargesForRewardedVideoAd);
        SendEvent(VideoEvent);
    }

    private static void SendEvent(string name)
    {
        var resources = ResourceManager.Instance;
        GameLinks.Analytics.CustomEvent(name,
        [
            new("Player Level", ProgressionManager.Instance.CurrLevel),
            new("Player Current Cash", resources.Cash),
            new("Player Current Gold", resources.Gold),
        ]);
    }

    /// <summary>The close button and Escape.</summary>
    public void CloseMenu()
    {
        if (!BeginClose()) return;
        GameManager.Instance.CloseBatteryDetailsMenu();
        // Opened some other way than through the session manager, it goes back all the same (a repeat is ignored).
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    protected override void Back() => CloseMenu();
}
