using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Who touched a volume of the world.</summary>
public static class DroneContact
{
    /// <summary>True when the collider's body is the local player's drone (bots and everything else are not).</summary>
    public static bool IsLocalPlayer(Collider other)
    {
        var player = GameManager.Instance.LocalPlayer;
        return player != null && other.AttachedRigidbody is { } body && body.GameObject == player;
    }

    /// <summary>
    /// As <see cref="IsLocalPlayer"/>, and that drone is flying: a crashed drone drifting on for the moment before it
    /// goes neither collects a pickup nor sets off a hazard.
    /// </summary>
    public static bool IsFlyingLocalPlayer(Collider other)
    {
        if (!IsLocalPlayer(other)) return false;
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        return drone == null || (drone.IsAlive && !drone.IsDying);
    }
}
