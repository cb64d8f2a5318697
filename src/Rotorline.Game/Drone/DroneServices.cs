namespace Rotorline.Game;

/// <summary>The services a drone reads when they are there; a drone outside a session (tests, menus) flies without them.</summary>
internal static class DroneServices
{
    public static GameManager? Manager => GameManager.HasInstance ? GameManager.Instance : null;
    public static DronesDataManager? Catalogue => DronesDataManager.HasInstance ? DronesDataManager.Instance : null;
    public static GameDataManager? Data => GameDataManager.HasInstance ? GameDataManager.Instance : null;
}
