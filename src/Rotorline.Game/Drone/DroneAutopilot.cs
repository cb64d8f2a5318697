using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Flies the player's drone by itself (the desktop's --autopilot, for scripted runs and demonstrations): along
/// the bot path of the block it is over, steering a third of a second ahead through the same stick axes a
/// player moves, at full throttle. It crashes now and then like anyone, and respawns as anyone does.
/// </summary>
public sealed class DroneAutopilot : Component
{
    /// <summary>Set before the boot: the session manager then carries an autopilot.</summary>
    public static bool On;

    [ResetOnHostStart]
    private static void ResetShared() => On = false;

    private const float Lead = 0.35f;
    private GameObject? _block;
    private IReadOnlyList<Transform>? _path;
    private bool _steering;

    protected override void Update()
    {
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        if (CurrentGame.currentLevelData == null || drone == null || !drone.IsAlive || drone.rb == null || GameManager.Instance.isGameEnded)
        {
            Release();
            return;
        }
        var p = drone.Transform.Position;
        var v = drone.rb.Velocity;
        float aheadZ = p.Z + MathF.Max(v.Z, 50f) * Lead;
        var target = PathPointAt(aheadZ, p) ?? new Vector2(0f, 100f);
        float wantX = (target.X - p.X) / Lead, wantY = (target.Y - p.Y) / Lead;
        Input.SetVirtualAxis(InputSystem.Horizontal, Math.Clamp((wantX - v.X) / 20f, -1f, 1f));
        Input.SetVirtualAxis(InputSystem.Vertical, Math.Clamp((wantY - v.Y) / 20f, -1f, 1f));
        _steering = true;
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!_steering) return;
        _steering = false;
        Input.ClearVirtualAxis(InputSystem.Horizontal);
        Input.ClearVirtualAxis(InputSystem.Vertical);
    }

    /// <summary>Where the path of the block at <paramref name="z"/> is at that z.</summary>
    private Vector2? PathPointAt(float z, Vector3 from)
    {
        var block = BlockAt(z);
        if (block == null) return null;
        if (block != _block || _path == null || _path.Count == 0 || !_path[0].GameObject.ActiveInHierarchy)
        {
            _block = block;
            _path = GameLinks.PathInBlock?.Invoke(block, from);
        }
        var points = _path;
        if (points == null || points.Count == 0) return null;
        return PathAt(points, z);
    }

    /// <summary>Where a path is at a forward distance z (held level before its first point and after its last).</summary>
    public static Vector2 PathAt(IReadOnlyList<Transform> points, float z)
    {
        var first = points[0].Position;
        if (z <= first.Z) return new Vector2(first.X, first.Y);
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Position;
            var b = points[i].Position;
            if (z > b.Z) continue;
            float t = (z - a.Z) / MathF.Max(b.Z - a.Z, 0.001f);
            return new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        }
        var last = points[^1].Position;
        return new Vector2(last.X, last.Y);
    }

    private static GameObject? BlockAt(float z) => EnvironmentGenerator.Instance.LiveBlockAt(z);
}
