using Rotorline.Engine;

namespace Rotorline.Game;

// Owned drones and their looks.
public sealed partial class GameDataManager
{
    public void SetCurrentSelectedDroneID(string? droneID) => currentSelectedDroneID = droneID;

    public string? GetCurrentSelectedDroneID() => currentSelectedDroneID;

    public GDM_DroneData? GetDroneDataFor(string? droneID) => droneID != null && dronesDataDict.TryGetValue(droneID, out var d) ? d : null;

    public GDM_DroneData? GetCurrentViewingDroneData()
        => GetDroneDataFor(CurrentGame.currViewingDrone) ?? GetDroneDataFor(DronesDataManager.Instance.GetDefaultDroneID());

    public void SetDroneBought(string droneID)
    {
        if (!DronesDataManager.Instance.DoesDroneExist(droneID) || GetDroneDataFor(droneID) is not { } d) return;
        d.isBought = true;
        Save();
    }

    public void SetFreeFromLevelReq(string droneID)
    {
        if (!DronesDataManager.Instance.DoesDroneExist(droneID) || GetDroneDataFor(droneID) is not { } d) return;
        d.isFreeFromLevelReq = true;
        Save();
    }

    public bool GetFreeFromLevelReq(string? droneID) => GetDroneDataFor(droneID)?.isFreeFromLevelReq ?? false;

    private GDM_DroneData? RecordOrDefault(string? droneID)
        => GetDroneDataFor(droneID) ?? GetDroneDataFor(DronesDataManager.Instance.GetDefaultDroneID());

    /// <summary>A deep copy of the drone's looks (the default drone's when the id is unknown).</summary>
    public DroneCustomizationData? GetDroneCustomizationData(string? droneID)
        => RecordOrDefault(droneID)?.customizationData is { } c ? new DroneCustomizationData(c) : null;

    /// <summary>
    /// Keeps a deep copy of <paramref name="dcd"/> as the drone's looks, tells the listeners and saves. The
    /// listeners get a copy of what was stored, not the caller's record: the customization menu goes on editing
    /// its preview after a purchase, and what a listener holds must stay what was saved.
    /// </summary>
    public void SetDroneCustomizationData(string? droneID, DroneCustomizationData dcd)
    {
        if (RecordOrDefault(droneID) is not { } d) return;
        d.customizationData = new DroneCustomizationData(dcd);
        droneCustomizeDataUpdated?.Invoke(new DroneCustomizationData(d.customizationData));
        Save();
    }

    public void SetDronePaintColor(string? droneID, Color paintCol)
    {
        if (RecordOrDefault(droneID) is not { } d) return;
        d.customizationData ??= new DroneCustomizationData { droneID = d.droneID };
        d.customizationData.paintData ??= new DronePaintData();
        d.customizationData.paintData._paintColorHex = VOK_Utilities.colorToHex(paintCol);
        Save();
    }
}
