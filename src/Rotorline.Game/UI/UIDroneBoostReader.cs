using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The boost badge of the drone menus: the viewed drone's cash or XP boost as an icon and "+N%", or a
/// "no bonus" label. Refreshed when shown and whenever the catalogue asks for a drone to be shown.
/// </summary>
public sealed class UIDroneBoostReader : Component
{
    public enum ShowBoostForType
    {
        All = 0,
        Cash = 1,
        XP = 2,
    }

    /// <summary>The badge: icon and text (set in the editor).</summary>
    public GameObject? BoostObj;
    public Image? BoostIcon;
    public Text? BoostText;

    /// <summary>Shown instead of the badge for a drone without a boost (optional).</summary>
    public GameObject? DroneBonusNAText;

    public ShowBoostForType ShowBoostFor = ShowBoostForType.All;

    private static readonly DroneBoostData NoBoost = new();

    protected override void OnEnable()
    {
        DronesDataManager.loadDrone += DronesDataManager_loadDrone;
        Refresh();
    }

    protected override void OnDisable() => DronesDataManager.loadDrone -= DronesDataManager_loadDrone;

    private void DronesDataManager_loadDrone(string droneID) => Refresh();

    public void Refresh()
    {
        if (BoostObj != null) BoostObj.SetActive(false);
        // The "no bonus" label goes too: a boost this badge does not show is still a boost.
        if (DroneBonusNAText != null) DroneBonusNAText.SetActive(false);
        var boost = DronesDataManager.Instance.GetCurrentViewingDroneData()?._boostData ?? NoBoost;
        string? icon = boost._boostType switch
        {
            DroneBoostType.Cash when ShowBoostFor is ShowBoostForType.All or ShowBoostForType.Cash => GameManager.cashIconID,
            DroneBoostType.XP when ShowBoostFor is ShowBoostForType.All or ShowBoostForType.XP => "XPStarWithText",
            _ => null,
        };
        if (boost._boostType == DroneBoostType.None)
        {
            if (DroneBonusNAText != null) DroneBonusNAText.SetActive(true);
            return;
        }
        if (icon == null) return;
        if (BoostIcon != null) BoostIcon.SpriteName = icon;
        if (BoostText != null) BoostText.SetFormat($"+{boost._boostPercentage}%");
        if (BoostObj != null) BoostObj.SetActive(true);
    }
}
