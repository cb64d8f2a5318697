using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>What the drone selection menu's Customize opens: the customization menu, given the drone on display.</summary>
public interface IDroneCustomizeMenu
{
    void Initialize(Drone? currdrone);
}

/// <summary>
/// The drone selection menu: page through the catalogue, compare each drone's ratings with the selected one,
/// buy it for cash or gold once the player's level allows, select an owned one, open the customization menu.
/// Looking at an owned drone selects it; Done keeps the selection, Back returns to the saved one. The drone
/// itself is shown by the showcase room, which follows the catalogue's drone-shown event.
/// </summary>
public sealed class UIDroneSelectMenu : Component, IResetToDefaults, IBackKeyHandler
{
    public enum PriceType
    {
        Cash = 0,
        Gold = 1,
    }

    public const string MenuName = "UI_DroneSelectMenu";
    public const string CustomizeMenuName = "UI_DroneCustomizeMenu";
    public const string TutorialHintName = "UI_TutorialCustomizeDrone";

    /// <summary>Persistent preference: 1 once the customization hint has been shown.</summary>
    public const string TutorialPref = "TutorialCustomizeDrone";

    public static event Action? menuOpened;
    public static event Action? menuClosed;

    // Set in the editor.
    public UISliderParamReferenceAdjuster? PowerSliderAdjuster;
    public UISliderParamReferenceAdjuster? HandlingSliderAdjuster;
    public UISliderParamReferenceAdjuster? AeroSliderAdjuster;
    public Image? DroneClassImage;
    public GameObject? CustomizeButtonObj;
    public GameObject? BuyButtonObj;
    public Button? BuyButton;
    public Text? PriceText;
    public Image? PriceTypeIcon;
    public GameObject? LockObj;
    public Button? DoneButton;
    public Image? DoneButtonImg;
    public Text? LevelReqText;
    public GameObject? LevelReqObj;
    public Text? BuyButtonText;
    public GameObject? NextButtonObj;
    public GameObject? PrevButtonObj;

    /// <summary>Shown while the viewed drone is owned (the offer card's counterpart of the lock); optional.</summary>
    public GameObject? OwnedObj;

    /// <summary>Shown for a drone that has no price at all (it comes only as a grant); optional.</summary>
    public GameObject? NotForSaleObj;

    public readonly List<string> dronesList = new();
    public int currIndex;
    public int currDronePrice;
    public PriceType currDronePriceType;

    public static readonly Color LockedDoneColor = Color.FromBytes(120, 124, 134);

    private UIAnimator? _animator;
    private Action? _buyPressed;
    private string? _buyDroneID;
    private GameObject? _hint;
    private bool _leaving;

    /// <summary>The drone the Buy button would buy; null while it offers nothing.</summary>
    public string? BuyDroneID => _buyDroneID;

    protected override void Awake()
    {
        _animator = GetComponent<UIAnimator>();
        _buyPressed = BuyPressed;
    }

    // Up: it holds the back key (pop-ups and the hint over it take it in turn). Gone: it lets go.
    protected override void OnEnable()
    {
        DronesDataManager.loadDrone += DronesDataManager_loadDrone;
        UIBackKey.Take(this);
    }

    protected override void OnDisable()
    {
        DronesDataManager.loadDrone -= DronesDataManager_loadDrone;
        UIBackKey.Release(this);
    }

    /// <summary>Escape (or the pad's East button) while this is the topmost screen: as Back.</summary>
    public void OnBackKey()
    {
        if (_animator != null && !_animator.IsInteractable) return; // still fading in
        GoBackWithPrevSelected();
    }

    /// <summary>Called right after the menu is taken from the pool: the saved selection on show, and the hint on the first opening ever.</summary>
    public void Initialize()
    {
        _leaving = false;
        dronesList.Clear();
        dronesList.AddRange(DronesDataManager.Instance.GetAllDroneIDS());
        LoadDroneData(GameDataManager.Instance.GetCurrentSelectedDroneID());
        menuOpened?.Invoke();
        if (Prefs.GetInt(TutorialPref, 0) == 0)
        {
            Prefs.SetInt(TutorialPref, 1);
            _hint = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_TutorialCustomizeDrone");
        }
    }

    // ---- Paging ------------------------------------------------------------------------------------------

    public void LoadNextDrone()
    {
        if (currIndex + 1 < dronesList.Count) LoadDroneData(dronesList[currIndex + 1]);
    }

    public void LoadPrevDrone()
    {
        if (currIndex - 1 >= 0 && currIndex - 1 < dronesList.Count) LoadDroneData(dronesList[currIndex - 1]);
    }

    /// <summary>Shows a drone: the catalogue raises its drone-shown event (the room swaps the model), then the menu's own state follows.</summary>
    public void LoadDroneData(string? droneID)
    {
        var catalogue = DronesDataManager.Instance;
        if (!catalogue.DoesDroneExist(droneID)) droneID = catalogue.GetDefaultDroneID();
        if (droneID == null) return;
        CurrentGame.currViewingDrone = droneID;
        catalogue.LoadDrone(droneID);
        CheckForDroneOwnership(droneID);
        RefreshBars(droneID);
        if (DroneClassImage != null) DroneClassImage.SpriteName = catalogue.GetSpriteNameForDroneClass(catalogue.GetDroneClassForDrone(droneID));
        currIndex = dronesList.IndexOf(droneID);
    }

    private void DronesDataManager_loadDrone(string droneid)
    {
        if (droneid == CurrentGame.currViewingDrone) CheckForDroneOwnership(droneid);
        else LoadDroneData(droneid);
        // Each end hides its own button (a catalogue of one drone shows neither).
        var catalogue = DronesDataManager.Instance;
        int index = catalogue.GetDroneOrderIndex(CurrentGame.currViewingDrone);
        if (PrevButtonObj != null) PrevButtonObj.SetActive(index > 0);
        if (NextButtonObj != null) NextButtonObj.SetActive(index >= 0 && index < catalogue.GetDronesCount() - 1);
    }

    /// <summary>The selected drone's ratings are the reference; the viewed drone's are compared with them.</summary>
    private void RefreshBars(string viewed)
    {
        var catalogue = DronesDataManager.Instance;
        var reference = catalogue.GetDroneDataFor(catalogue.GetCurrentSelectedDrone());
        var value = catalogue.GetDroneDataFor(viewed);
        if (reference == null || value == null) return;
        PowerSliderAdjuster?.SetNewValue(reference._power, value._power);
        HandlingSliderAdjuster?.SetNewValue(reference._handling, value._handling);
        AeroSliderAdjuster?.SetNewValue(reference._aerodynamics, value._aerodynamics);
    }

    // ---- Ownership and price -----------------------------------------------------------------------------

    public void CheckForDroneOwnership(string droneID)
    {
        var g = GameDataManager.Instance.GetDroneDataFor(droneID);
        var d = DronesDataManager.Instance.GetDroneDataFor(droneID);
        SetActive(LevelReqObj, false);
        SetActive(NotForSaleObj, false);
        if (g == null || d == null)
        {
            // No saved record (the catalogue changed since the save): nothing to buy or fly, and nothing of
            // the drone shown before may linger.
            SetActive(CustomizeButtonObj, false);
            HideBuy();
            Lock();
            return;
        }
        if (g.isBought)
        {
            SetActive(CustomizeButtonObj, !d._isNotCustomizable);
            HideBuy();
            Unlock();
            DronesDataManager.Instance.SetCurrentSelectedDrone(droneID);
            RefreshBars(droneID);
            return;
        }
        SetActive(CustomizeButtonObj, false);
        Lock();
        if (!GameDataManager.Instance.GetFreeFromLevelReq(droneID) && ProgressionManager.Instance.CurrLevel < d._levelReq)
        {
            SetActive(LevelReqObj, true);
            if (LevelReqText != null) LevelReqText.SetNumber(d._levelReq);
            HideBuy();
            return;
        }
        SetActive(BuyButtonObj, true);
        PriceStep(droneID, d);
    }

    private void PriceStep(string droneID, DroneData d)
    {
        string icon;
        if (d._priceInCash >= 1)
        {
            currDronePrice = d._priceInCash;
            currDronePriceType = PriceType.Cash;
            icon = GameManager.cashIconID;
        }
        else if (d._priceInGold >= 1)
        {
            currDronePrice = d._priceInGold;
            currDronePriceType = PriceType.Gold;
            icon = GameManager.goldIconID;
        }
        else
        {
            // Neither price: the drone comes only as a grant. Buy goes, so it cannot charge the price of the
            // drone shown before.
            HideBuy();
            SetActive(NotForSaleObj, true);
            return;
        }
        if (PriceTypeIcon != null) PriceTypeIcon.SpriteName = icon;
        if (PriceText != null) PriceText.SetNumber(currDronePrice);
        BuyButtonStep(droneID);
    }

    private void BuyButtonStep(string droneID)
    {
        if (BuyButton != null)
        {
            BuyButton.OnClick.RemoveAllListeners();
            if (_buyPressed != null) BuyButton.OnClick.AddListener(_buyPressed);
        }
        if (BuyButtonText != null) BuyButtonText.Value = VOK_ZB_Strings.BUY;
        _buyDroneID = droneID;
    }

    private void HideBuy()
    {
        SetActive(BuyButtonObj, false);
        BuyButton?.OnClick.RemoveAllListeners();
        _buyDroneID = null;
        currDronePrice = 0;
    }

    private void BuyPressed()
    {
        if (_buyDroneID != null) BuyDrone(_buyDroneID);
    }

    /// <summary>
    /// Pays for the drone and unlocks it; short of cash or gold, the pop-up says how much is missing and the
    /// drone stays locked. A drone already owned (a second press) or not yet open to the player is not charged.
    /// </summary>
    public void BuyDrone(string droneID)
    {
        var g = GameDataManager.Instance.GetDroneDataFor(droneID);
        var d = DronesDataManager.Instance.GetDroneDataFor(droneID);
        if (g == null || d == null || g.isBought || droneID != _buyDroneID || currDronePrice < 1)
        {
            CheckForDroneOwnership(droneID);
            return;
        }
        var purse = ResourceManager.Instance;
        bool gold = currDronePriceType == PriceType.Gold;
        if (gold && purse.Gold < currDronePrice)
        {
            purse.ShowInsufficientGold(currDronePrice);
            return;
        }
        if (!gold && purse.Cash < currDronePrice)
        {
            purse.ShowInsufficientCash(currDronePrice);
            return;
        }
        // The price and the drone go to disk together: a kill in between neither takes the price for nothing
        // nor gives the drone for free.
        int price = currDronePrice;
        var catalogue = DronesDataManager.Instance;
        GameDataManager.Instance.SaveWithBalances(() =>
        {
            if (gold) purse.TakeGold(price);
            else purse.TakeCash(price);
            catalogue.UnlockDrone(droneID);
            catalogue.SetCurrentSelectedDrone(droneID);
        });
        RefreshBars(droneID);
        HideBuy();
        SetActive(CustomizeButtonObj, !d._isNotCustomizable);
        Unlock();
    }

    private void Lock()
    {
        SetActive(LockObj, true);
        SetActive(OwnedObj, false);
        if (DoneButton != null) DoneButton.Interactable = false;
        if (DoneButtonImg != null) DoneButtonImg.Color = LockedDoneColor;
    }

    private void Unlock()
    {
        SetActive(LockObj, false);
        SetActive(OwnedObj, true);
        if (DoneButton != null) DoneButton.Interactable = true;
        if (DoneButtonImg != null) DoneButtonImg.Color = Color.White;
    }

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj != null && obj.ActiveSelf != on) obj.SetActive(on);
    }

    // ---- Leaving -----------------------------------------------------------------------------------------

    /// <summary>Done: back to the main menu with the drone on display as the selection, saved.</summary>
    public void SelectAndReturnToMainMenu()
    {
        if (_leaving) return;
        _leaving = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, GameManager.Instance.ShowMainMenu);
        GameDataManager.Instance.Save();
    }

    /// <summary>Back: the saved selection (the last owned drone looked at) goes back on show, then as Done.</summary>
    public void GoBackWithPrevSelected()
    {
        if (_leaving) return;
        LoadDroneData(GameDataManager.Instance.GetCurrentSelectedDroneID());
        SelectAndReturnToMainMenu();
    }

    /// <summary>Customize: the customization menu takes over with the drone on display.</summary>
    public void OpenCustomizeMenu()
    {
        if (_leaving) return;
        _leaving = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, static () =>
        {
            var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneCustomizeMenu");
            menu?.GetComponent<IDroneCustomizeMenu>()?.Initialize(GameManager.Instance.LocalPlayerDroneScript);
        });
    }

    /// <summary>The hint card shown on the first opening, while it is up.</summary>
    public GameObject? Hint => _hint is { ActiveInHierarchy: true } ? _hint : null;

    // ---- Pool --------------------------------------------------------------------------------------------

    public void ResetToDefaults()
    {
        menuClosed?.Invoke();
        // The hint points at this menu's Customize: it goes with the menu.
        if (_hint is { IsDestroyed: false, ActiveInHierarchy: true }) ObjectPool.Instance.ReturnItemToPool(_hint, null);
        _hint = null;
        _leaving = false;
    }
}
