using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>What the drone customization menu is editing.</summary>
public enum CustomizeType
{
    Paint = 0,
    Lights = 1,
    Nameplate = 2,
}

/// <summary>
/// One tab of the customization menu. Switched on (pressed, or asked for by the menu) it announces its kind; the
/// menu shows that tab, the showcase room moves in to the nameplate for its tab and the weather dims the scene's
/// lights for the lights tab.
/// </summary>
public sealed class UIDroneCustomizeTypeToggle : Component
{
    public static event Action<CustomizeType>? droneCustomizeTypeSelected;

    public Toggle? tg;
    public CustomizeType type;

    protected override void Awake() => tg ??= GetComponent<Toggle>();

    protected override void OnEnable() => UIDroneCustomizeMenu.selectActiveCustomizeType += UIDroneCustomizeMenu_selectActiveCustomizeType;

    protected override void OnDisable() => UIDroneCustomizeMenu.selectActiveCustomizeType -= UIDroneCustomizeMenu_selectActiveCustomizeType;

    /// <summary>Bound to the tab's toggle: switching it on selects this tab's kind.</summary>
    public void OnToggle(bool value)
    {
        if (value) droneCustomizeTypeSelected?.Invoke(type);
    }

    private void UIDroneCustomizeMenu_selectActiveCustomizeType(CustomizeType t)
    {
        if (t != type)
        {
            tg?.SetIsOnWithoutNotify(false);
            return;
        }
        // On without the toggle's own notice (it may be on already): the kind is announced once, here.
        tg?.SetIsOnWithoutNotify(true);
        droneCustomizeTypeSelected?.Invoke(type);
    }
}

/// <summary>
/// One light set on the lights tab (none, normal lights, strobes). Switched on it announces its set, which the
/// menu puts on the drone. Its <see cref="selectedIcon"/> marks the set the drone has fitted: the one the menu
/// names when the tab opens, and the one of every look the player keeps.
/// </summary>
public sealed class UILightTypeToggle : Component
{
    public static event Action<DroneLightsData.LightType>? lightTypeSelected;

    public Toggle? tg;
    public DroneLightsData.LightType lightType;
    public GameObject? selectedIcon;

    protected override void Awake() => tg ??= GetComponent<Toggle>();

    protected override void OnEnable()
    {
        UIDroneCustomizeMenu.selectActiveLightType += UIDroneCustomizeMenu_selectActiveLightType;
        GameDataManager.droneCustomizeDataUpdated += GameDataManager_droneCustomizeDataUpdated;
    }

    protected override void OnDisable()
    {
        UIDroneCustomizeMenu.selectActiveLightType -= UIDroneCustomizeMenu_selectActiveLightType;
        GameDataManager.droneCustomizeDataUpdated -= GameDataManager_droneCustomizeDataUpdated;
    }

    /// <summary>Bound to the toggle: switching it on chooses this set.</summary>
    public void OnToggle(bool value)
    {
        if (value) lightTypeSelected?.Invoke(lightType);
    }

    private void UIDroneCustomizeMenu_selectActiveLightType(DroneLightsData.LightType t)
    {
        bool mine = t == lightType;
        tg?.SetIsOnWithoutNotify(mine);
        SetIcon(mine);
        if (mine) lightTypeSelected?.Invoke(lightType);
    }

    private void GameDataManager_droneCustomizeDataUpdated(DroneCustomizationData dcd) => SetIcon(dcd.activeLightType == lightType);

    private void SetIcon(bool on)
    {
        if (selectedIcon != null && selectedIcon.ActiveSelf != on) selectedIcon.SetActive(on);
    }
}
