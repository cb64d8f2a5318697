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
}
