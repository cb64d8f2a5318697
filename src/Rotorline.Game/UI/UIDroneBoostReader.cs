using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The boost badge of the drone being viewed in the drone menus: "+15%" with the cash coin or the experience
/// star, or a "no bonus" text. Refreshed when shown and whenever the catalogue loads another drone.
/// </summary>
public sealed class UIDroneBoostReader : Component
{
    public enum ShowBoostForType
    {
        All = 0,
        Cash = 1,
        XP = 2,
    }

    public GameObject? BoostObj;
    public Text? BoostText;
    public Image? BoostIcon;
    public GameObject? DroneBonusNAText;
    public ShowBoostForType ShowBoostFor = ShowBoostForType.All;

    protected override void OnEnable()
    {
        DronesDataManager.loadDrone += DronesDataManager_loadDrone;
        Refresh();
    }

    protected override void OnDisable() => DronesDataManager.loadDrone -= DronesDataManager_loadDrone;

    private void DronesDataManager_loadDrone(string droneID) => Refresh();

    public void Refresh()
    {
        BoostObj?.SetActive(false);
        var boost = DronesDataManager.Instance.GetCurrentViewingDroneData()?._boostData;
        if (boost == null) return;
        string? icon = boost._boostType switch
        {
            DroneBoostType.Cash when ShowBoostFor is ShowBoostForType.All or ShowBoostForType.Cash => GameManager.cashIconID,
            DroneBoostType.XP when ShowBoostFor is ShowBoostForType.All or ShowBoostForType.XP => "XPStarWithText",
            _ => null,
        };
        if (boost._boostType == DroneBoostType.None)
        {
            DroneBonusNAText?.SetActive(true);
            return;
        }
        if (icon == null) return;
        if (BoostIcon != null) BoostIcon.Sprite = SpritesManager.Instance.GetUIIconFor(icon);
        BoostText?.SetFormat($"+{boost._boostPercentage}%");
        BoostObj?.SetActive(true);
        DroneBonusNAText?.SetActive(false);
    }
}
