using Rotorline.Engine;
using Rotorline.Engine.UI;
using LightType = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game;

/// <summary>
/// The drone customization menu: repaint the drone on display, choose and colour its lights, give it a nameplate.
/// Every change shows on the drone at once; the buy button then offers it for cash, free ("Fit") or, above the
/// player's level, shows the level it needs. What is bought is saved as the drone's looks; a tab change or leaving
/// puts the saved looks back on the drone, so nothing unpaid stays.
/// </summary>
public sealed class UIDroneCustomizeMenu : Component, IResetToDefaults, IBackKeyHandler, IDroneCustomizeMenu
{
    public enum ColorPickerType
    {
        Paint = 0,
        Light = 1,
    }

    public const string MenuName = "UI_DroneCustomizeMenu";

    public static event Action<LightType>? selectActiveLightType;
    public static event Action<CustomizeType>? selectActiveCustomizeType;

    /// <summary>Raised when the menu opens and when it goes: the weather dims and restores the scene's lights by them, the showcase room follows them.</summary>
    public static event Action? menuOpened;
    public static event Action? menuClosed;

    // Set in the editor.
    public GameObject? BuyButtonObj;
    public Text? BuyButtonText;
    public Button? BuyButton;
    public Text? LevelReqText;
    public GameObject? LevelReqObj;
    public Text? BuyCostText;
    public Image? BuyCostTypeIcon;
    public GameObject? DroneLightsMenu;
    public GameObject? DroneNameplateMenu;
    public GameObject? ColorPicker;
    public GameObject? ColorPickerForLight;
    public InputField? NamePlateIF;

    /// <summary>Optional: a line that says what to do while nothing is offered.</summary>
    public Text? OfferHint;

    public Drone? currDroneScript;
    public CustomizeType currActiveCustomizeType;

    public const string PaintHint = "Drag across the colours to try a new paint job.";
    public const string LightsHint = "Choose a light set and drag across the colours to tint it.";
    public const string PreconfiguredLightsHint = "These lights keep the colours they were made with.";
    public const string NameplateHint = "Type a name for the plate over your drone, then press Enter to try it on.";
    public const string NoDroneMessage = "currdrone script null";

    private UIAnimator? _animator;
    private Action? _buyPressed;
    private CustomizeOffer _offer;
    private bool _leaving;
    private int _editEndedFrame = -1;

    /// <summary>What the buy button offers now (nothing while it is hidden).</summary>
    public CustomizeOffer Offer => _offer;

    protected override void Awake()
    {
        _animator = GetComponent<UIAnimator>();
        _buyPressed = BuyPressed;
    }

    protected override void OnEnable()
    {
        UILightTypeToggle.lightTypeSelected += UILightTypeToggle_lightTypeSelected;
        UIDroneCustomizeTypeToggle.droneCustomizeTypeSelected += UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected;
        UIColorPicker.colorPicked += UIColorPicker_colorPicked;
        UINameplateEnterMenu.textEntered += UINameplateEnterMenu_textEntered;
        UIBackKey.Take(this);
    }

    protected override void OnDisable()
    {
        UILightTypeToggle.lightTypeSelected -= UILightTypeToggle_lightTypeSelected;
        UIDroneCustomizeTypeToggle.droneCustomizeTypeSelected -= UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected;
        UIColorPicker.colorPicked -= UIColorPicker_colorPicked;
        UINameplateEnterMenu.textEntered -= UINameplateEnterMenu_textEntered;
        UIBackKey.Release(this);
    }

    /// <summary>Called right after the menu is taken from the pool, with the drone on display: opens on the paint tab.</summary>
    public void Initialize(Drone? currdrone)
    {
        _leaving = false;
        currDroneScript = currdrone;
        ResetUI();
        menuOpened?.Invoke();
        selectActiveCustomizeType?.Invoke(CustomizeType.Paint);
    }

    // ---- Leaving -----------------------------------------------------------------------------------------

    /// <summary>Back: the saved looks go back on the drone and the selection menu returns.</summary>
    public void CloseAndReturnToDroneSelectMenu()
    {
        if (_leaving) return;
        _leaving = true;
        UIBackKey.Release(this);
        ApplySaved();
        ObjectPool.Instance.ReturnItemToPool(GameObject, static () =>
        {
            var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneSelectMenu");
            menu?.GetComponent<UIDroneSelectMenu>()?.Initialize();
        });
    }

    /// <summary>Escape (or the pad's East button) while this is the topmost screen: as Back, unless it only ended typing a name.</summary>
    public void OnBackKey()
    {
        if (_leaving || (_animator != null && !_animator.IsInteractable)) return;
        // Escape in the name field ends the typing (the field has heard it first); the menu stays.
        if (_editEndedFrame == Time.FrameCount || NamePlateIF is { IsFocused: true }) return;
        CloseAndReturnToDroneSelectMenu();
    }

    public void ResetToDefaults()
    {
        ResetUI();
        currDroneScript = null;
        _leaving = false;
        menuClosed?.Invoke();
    }

    // ---- The tabs ----------------------------------------------------------------------------------------

    private void ResetUI()
    {
        SetActive(DroneLightsMenu, false);
        SetActive(DroneNameplateMenu, false);
        SetActive(ColorPicker, false);
        SetActive(ColorPickerForLight, false);
        HideOffer();
    }

    private void UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected(CustomizeType t)
    {
        if (!HasDrone()) return;
        ResetUI();
        ApplySaved();
        currActiveCustomizeType = t;
        switch (t)
        {
            case CustomizeType.Nameplate:
                SetHint(NameplateHint);
                SetActive(DroneNameplateMenu, true);
                break;
            case CustomizeType.Lights:
                SetHint(LightsHint);
                SetActive(DroneLightsMenu, true);
                selectActiveLightType?.Invoke(Saved()?.activeLightType ?? LightType.None);
                break;
            default:
                SetHint(PaintHint);
                SetActive(ColorPicker, true);
                break;
        }
    }

    private void UILightTypeToggle_lightTypeSelected(LightType type)
    {
        if (!HasDrone()) return;
        var looks = Saved();
        if (looks == null) return;
        looks.activeLightType = type;
        // The colour picker only shows for a set that takes a colour: none has no colour, and a set made with
        // colours of its own keeps them whatever the record says.
        bool tinted = type != LightType.None && Entry(looks, type)?._lightColType != DroneLightsData.LightColorType.Preconfigured;
        SetActive(ColorPickerForLight, tinted);
        SetHint(type != LightType.None && !tinted ? PreconfiguredLightsHint : LightsHint);
        currDroneScript!.SetDroneCustomizationData(looks);
        ProcessBuyButton();
    }

    private void UIColorPicker_colorPicked(Color col)
    {
        if (!HasDrone()) return;
        var preview = currDroneScript!.CurrSessionDCD;
        if (preview != null)
        {
            string hex = VOK_Utilities.colorToHex(col);
            if (currActiveCustomizeType == CustomizeType.Lights)
            {
                if (Entry(preview, preview.activeLightType) is { } set) set._lightColorHex = hex;
                currDroneScript.SetDroneCustomizationData(preview);
            }
            else if (currActiveCustomizeType == CustomizeType.Paint)
            {
                preview.paintData ??= new DronePaintData();
                preview.paintData._paintColorHex = hex;
                currDroneScript.SetDroneCustomizationData(preview);
            }
        }
        ProcessBuyButton();
    }

    private void UINameplateEnterMenu_textEntered(string text)
    {
        if (!HasDrone()) return;
        var preview = currDroneScript!.CurrSessionDCD;
        if (preview == null) return;
        preview.namePlateData ??= new DroneNamePlateData();
        preview.namePlateData._nameText = GameLinks.ProfanityFilter.Filter(text ?? "");
        currDroneScript.SetDroneCustomizationData(preview);
        ProcessBuyButton();
    }

    /// <summary>
    /// Bound to the name field's changes: what the player types keeps only what a nameplate can carry (letters,
    /// digits, '-', '_' and '.'; spaces go), at most twelve characters.
    /// </summary>
    public void OnTextChange(string text)
    {
        if (NamePlateIF == null) return;
        string clean = DroneNameplate.Clean(text);
        if (!string.Equals(clean, NamePlateIF.Value, StringComparison.Ordinal)) NamePlateIF.SetTextWithoutNotify(clean);
    }

    /// <summary>Bound to the end of editing in the name field (before the field's own announcement), to tell Escape there from Escape on the menu.</summary>
    public void OnNameEditEnded(string _) => _editEndedFrame = Time.FrameCount;

    private bool HasDrone()
    {
        if (currDroneScript != null && !currDroneScript.IsDestroyed) return true;
        Log.Warning(NoDroneMessage);
        return false;
    }

    private static DroneCustomizationData? Saved() => GameDataManager.Instance.GetDroneCustomizationData(CurrentGame.currViewingDrone);

    private void ApplySaved()
    {
        if (currDroneScript == null || currDroneScript.IsDestroyed) return;
        if (Saved() is { } looks) currDroneScript.SetDroneCustomizationData(looks);
    }

    private static DroneLightsData? Entry(DroneCustomizationData looks, LightType type)
        => looks.lightsData != null && looks.lightsData.TryGetValue(type, out var set) ? set : null;

    // ---- The offer ---------------------------------------------------------------------------------------

    /// <summary>The offer now, for the look on the drone against its saved looks; nothing without either.</summary>
    private CustomizeOffer CurrentOffer()
    {
        var saved = Saved();
        var preview = currDroneScript?.CurrSessionDCD;
        var row = DronesDataManager.Instance.GetDroneCommonDataForDrone(CurrentGame.currViewingDrone);
        if (saved == null || preview == null || row == null) return CustomizeOffer.Nothing;
        return CustomizeOffer.For(currActiveCustomizeType, saved, preview, row, ProgressionManager.Instance.CurrLevel);
    }

    /// <summary>Shows what the look on the drone costs: Buy or Recolor with its price, Fit for nothing, or the level it needs.</summary>
    public void ProcessBuyButton()
    {
        HideOffer();
        _offer = CurrentOffer();
        switch (_offer.Kind)
        {
            case CustomizeOfferKind.Buy:
            case CustomizeOfferKind.Recolor:
            case CustomizeOfferKind.Fit:
                SetActive(BuyButtonObj, true);
                SetActive(LevelReqObj, false);
                SetActive(OfferHint?.GameObject, false);
                if (BuyCostText != null) BuyCostText.SetNumber(_offer.Amount);
                if (BuyCostTypeIcon != null) BuyCostTypeIcon.SpriteName = GameManager.cashIconID;
                if (BuyButtonText != null)
                {
                    BuyButtonText.Value = _offer.Kind switch
                    {
                        CustomizeOfferKind.Recolor => VOK_ZB_Strings.RECOLOR,
                        CustomizeOfferKind.Fit => VOK_ZB_Strings.FIT,
                        _ => VOK_ZB_Strings.BUY,
                    };
                }
                if (BuyButton != null && _buyPressed != null)
                {
                    BuyButton.OnClick.RemoveAllListeners();
                    BuyButton.OnClick.AddListener(_buyPressed);
                }
                break;
            case CustomizeOfferKind.LevelLock:
                SetActive(LevelReqObj, true);
                SetActive(OfferHint?.GameObject, false);
                if (LevelReqText != null) LevelReqText.SetNumber(_offer.LevelReq);
                break;
        }
    }

    private void HideOffer()
    {
        SetActive(BuyButtonObj, false);
        SetActive(LevelReqObj, false);
        SetActive(OfferHint?.GameObject, true);
        BuyButton?.OnClick.RemoveAllListeners();
        _offer = CustomizeOffer.Nothing;
    }

    private void BuyPressed() => TakeOffer();

    /// <summary>
    /// The buy button: pays for the look on the drone and keeps it. The offer is worked out again first, so a press
    /// that arrives after the look or the player's cash changed (a second press, say) never pays for the wrong thing.
    /// Short of cash, the pop-up says how much is missing and the look stays on show.
    /// </summary>
    public void TakeOffer()
    {
        if (!HasDrone() || _leaving) return;
        var offer = CurrentOffer();
        if (!offer.CanTake || offer != _offer)
        {
            ProcessBuyButton();
            return;
        }
        var preview = currDroneScript!.CurrSessionDCD!;
        bool paid = offer.Kind != CustomizeOfferKind.Fit && offer.Amount > 0;
        var purse = ResourceManager.Instance;
        if (paid && purse.Cash < offer.Amount)
        {
            purse.ShowInsufficientCash(offer.Amount);
            return;
        }
        // The price and the look go to disk together.
        var data = GameDataManager.Instance;
        data.SaveWithBalances(() =>
        {
            if (paid) purse.TakeCash(offer.Amount);
            data.SetDroneCustomizationData(CurrentGame.currViewingDrone, preview);
        });
        HideOffer();
    }

    private void SetHint(string text)
    {
        if (OfferHint != null) OfferHint.Value = text;
    }

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj != null && obj.ActiveSelf != on) obj.SetActive(on);
    }
}
