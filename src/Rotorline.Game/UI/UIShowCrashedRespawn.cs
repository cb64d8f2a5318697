using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The "Crashed" banner while the drone respawns: each time it appears it stays 1 s and goes back to the pool.</summary>
public sealed class UIShowCrashedRespawn : Component
{
    public const float ShowSeconds = 1f;

    private static readonly WaitForSeconds ShowWait = new(ShowSeconds);

    protected override void OnEnable() => StartRoutine(ReturnSoon());

    private IEnumerator ReturnSoon()
    {
        yield return ShowWait;
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }
}
