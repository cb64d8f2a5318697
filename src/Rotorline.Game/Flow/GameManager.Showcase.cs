using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

// The drones shown in the menus: the showcase room's model and the chamber row's flyer.
public sealed partial class GameManager
{
    /// <summary>
    /// Takes the drone <paramref name="droneID"/> from the pool and sets it up as a hovering model at
    /// <paramref name="pos"/>; it becomes <see cref="LocalPlayerDroneScript"/> (the drone the customization
    /// menu works on), not <see cref="LocalPlayer"/>. Null when the pool has no such drone.
    /// </summary>
    public GameObject? InitDroneInShowcaseMode(string droneID, Vector3 pos)
    {
        var drone = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Player, droneID);
        if (drone == null) return null;
        var script = drone.GetComponent<Drone>();
        if (script == null) return drone;
        _localPlayerDroneScript = script;
        script.Initialize(Drone.DroneMode.Showcase, pos, false, 0);
        return drone;
    }
}
