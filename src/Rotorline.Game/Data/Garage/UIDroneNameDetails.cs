/*
 * Fills a name label and a class image from the drone catalogue, on enabling and again at each
 * loadDrone event until disabled.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The viewed drone's name and class badge, kept up to date as the drone on display changes.</summary>
public sealed class UIDroneNameDetails : Component
{
    public Image? DroneClassImage;
    public Text? DroneNameText;

    protected override void OnEnable()
    {
        DronesDataManager.loadDrone += DronesDataManager_loadDrone;
        // Events raised while this was disabled went unheard, so the current drone is read here.
        Show(DronesDataManager.Instance.GetCurrentViewingDroneData());
    }

    protected override void OnDisable() => DronesDataManager.loadDrone -= DronesDataManager_loadDrone;

    private void DronesDataManager_loadDrone(string droneID)
    {
        var catalogue = DronesDataManager.Instance;
        Show(catalogue.GetDroneDataFor(droneID) ?? catalogue.GetCurrentViewingDroneData());
    }

    private void Show(DroneData? drone)
    {
        // Without data, the previous name and badge stay up.
        if (drone == null) return;
        // The id replaces only a null name; an empty one shows blank.
        if (DroneNameText != null) DroneNameText.Value = drone._name ?? drone._id ?? "";
        if (DroneClassImage != null) DroneClassImage.SpriteName = DronesDataManager.Instance.GetSpriteNameForDroneClass(drone._class);
    }
}
