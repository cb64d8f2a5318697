using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One drone in the quick-select strip: its icon, name and class, an owned tick or a padlock, and a highlight
/// when it is the drone on display. Pressing it shows that drone.
/// </summary>
public sealed class UIDroneQuickSelectSlot : Component
{
    /// <summary>A slot became the selected one (every slot then highlights or unhighlights itself).</summary>
    public static event Action<GameObject>? droneSlotSelected;

    public string? DroneID;

    // Set in the editor.
    public GameObject? LockObject;
    public Text? DroneNameText;
    public Image? DroneIcon;
    public GameObject? Highlighter;
    public GameObject? Divider;
    public Image? DroneClassImg;
    public CanvasGroup? cg;
    public GameObject? BoughtIndicator;

    public bool isSelected;
    public bool isInitialized;
    public int indexInQuickSelectList;

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(LoadDrone);
    }

    protected override void OnEnable()
    {
        DronesDataManager.loadDrone += DronesDataManager_loadDrone;
        droneSlotSelected += UIDroneQuickSelectSlot_droneSlotSelected;
        UIDroneQuickSelectScroller.slotsLoadComplete += UIDroneQuickSelectScroller_slotsLoadComplete;
        GameDataManager.gameSaved += SetBoughtIndicator;
        SetBoughtIndicator();
    }

    // The slot keeps what it shows while its menu is put away (and reset by the pool with it): the strip is not
    // rebuilt on every opening, so forgetting here would leave the owned marker unrefreshed for good. A slot
    // taken again for a new strip is initialised again.
    protected override void OnDisable()
    {
        DronesDataManager.loadDrone -= DronesDataManager_loadDrone;
        droneSlotSelected -= UIDroneQuickSelectSlot_droneSlotSelected;
        UIDroneQuickSelectScroller.slotsLoadComplete -= UIDroneQuickSelectScroller_slotsLoadComplete;
        GameDataManager.gameSaved -= SetBoughtIndicator;
    }

    public void Initialize(string droneid, int index)
    {
        DroneID = droneid;
        indexInQuickSelectList = index;
        var catalogue = DronesDataManager.Instance;
        if (DroneNameText != null) DroneNameText.Value = catalogue.GetDroneNameForID(droneid) ?? droneid;
        if (DroneIcon != null) DroneIcon.SpriteName = droneid;
        if (DroneClassImg != null) DroneClassImg.SpriteName = catalogue.GetSpriteNameForDroneClass(catalogue.GetDroneClassForDrone(droneid));
        isInitialized = true;
        Deselect();
        if (Divider != null) Divider.SetActive(index != 0);
        SetBoughtIndicator();
    }

    /// <summary>The slot's button: show this drone.</summary>
    public void LoadDrone()
    {
        if (DroneID != null) DronesDataManager.Instance.LoadDrone(DroneID);
    }

    public void SetBoughtIndicator()
    {
        if (!isInitialized) return;
        bool bought = GameDataManager.Instance.GetDroneDataFor(DroneID)?.isBought ?? false;
        if (BoughtIndicator != null) BoughtIndicator.SetActive(bought);
        if (LockObject != null) LockObject.SetActive(!bought);
    }

    public void Select()
    {
        if (isSelected) return;
        droneSlotSelected?.Invoke(GameObject);
    }

    private void Deselect()
    {
        isSelected = false;
        if (Highlighter != null) Highlighter.SetActive(false);
    }

    private void UIDroneQuickSelectSlot_droneSlotSelected(GameObject slot)
    {
        if (slot == GameObject)
        {
            isSelected = true;
            if (Highlighter != null) Highlighter.SetActive(true);
        }
        else
        {
            Deselect();
        }
    }

    private void UIDroneQuickSelectScroller_slotsLoadComplete()
    {
        if (DroneID != null && DroneID == CurrentGame.currViewingDrone) Select();
    }

    private void DronesDataManager_loadDrone(string id)
    {
        if (DroneID != null && DroneID == id) Select();
    }
}
