using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The game's physics layers; named on the physics world when the game's scenes are set up.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>Ground, boundaries and obstacles of the landscape blocks.</summary>
    public const int Environment = 8;

    /// <summary>The drones' bodies and their colliders.</summary>
    public const int Drones = 9;

    /// <summary>Pickups, hazards' trigger volumes, checkpoints, wind zones and other triggers.</summary>
    public const int Triggers = 10;

    /// <summary>The career map's portals, which a tap on the map selects.</summary>
    public const int Portals = 11;

    public static void Register(PhysicsWorld world)
    {
        world.SetLayerName(Environment, nameof(Environment));
        world.SetLayerName(Drones, nameof(Drones));
        world.SetLayerName(Triggers, nameof(Triggers));
        world.SetLayerName(Portals, nameof(Portals));
        // The map's drone hovers inside its portal's frame: a tap target, not something to touch.
        world.IgnoreLayerCollision(Portals, Drones);
    }

    public static LayerMask EnvironmentMask => new(1 << Environment);
}
