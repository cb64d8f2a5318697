using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// One lane of a block that splits into lanes: while the local player's drone is inside, a respawn puts it back
/// at this lane's x. Leaving gives the middle (x 0) back only if the respawn x is still this lane's: a drone that
/// has already entered the next lane keeps that one.
/// </summary>
public sealed class EnvSplitAreaTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!DroneContact.IsLocalPlayer(other)) return;
        GameManager.Instance.RespawnXPos = Transform.Position.X;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!DroneContact.IsLocalPlayer(other)) return;
        var manager = GameManager.Instance;
        if (manager.RespawnXPos == Transform.Position.X) manager.RespawnXPos = 0f;
    }
}
