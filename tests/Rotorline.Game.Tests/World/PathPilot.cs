using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// A pilot that flies a drone down a block's path at full throttle, steering a third of a second ahead on the
/// stick at the tilt's strength (the weaker of the two steering schemes), the way a player following the line would.
/// </summary>
internal static class PathPilot
{
    /// <summary>Full tilt steers with 12.75 × 0.4 = 5.1, the stick with 12 × 0.5 = 6: the pilot flies the stick at the tilt's strength.</summary>
    public const float TiltStrengthOnTheStick = 12.75f * 0.4f / 0.5f;

    /// <summary>The block tool keeps 18 units clear around every path; the drone's middle stays inside that, less half its span.</summary>
    public const float PathClearance = 18f;

    /// <summary>Where a drone starts to fly the path: 200 before the block, on the path's first point's line.</summary>
    public static Vector3 StartFor(WaypointSystem path, float halfLength)
    {
        var start = path.waypoints[0].Position;
        return new Vector3(start.X, start.Y, path.Transform.Root.Position.Z - halfLength - 200f);
    }

    /// <summary>Where the path is at a forward distance z (held level before its first point and after its last).</summary>
    public static Vector2 PathAt(List<Transform> points, float z) => DroneAutopilot.PathAt(points, z);

    /// <summary>
    /// Flies <paramref name="drone"/> (placed at <see cref="StartFor"/>) at its top speed down the path to the block's far
    /// end, steering <paramref name="aside"/> units to the side of the path when given (asked every frame). Returns
    /// where it hit (none when untouched), how far its middle strayed, and how far it may.
    /// </summary>
    public static (string? Hit, float OffPath, float Allowed) Fly(FlightWorld w, Drone drone, WaypointSystem path, float halfLength, Func<float>? aside = null)
    {
        var points = path.waypoints;
        float end = path.Transform.Root.Position.Z + halfLength;
        var c = drone.ControllerScript!;
        c.GiveControlToUserAtStart();
        c.handlingMoveFactor = TiltStrengthOnTheStick;
        // The throttle's ramp is over and the drone is at its top speed.
        Tweens.Kill(c.GameObject);
        c.accelerationFactor = 1f;
        drone.rb!.Velocity = new Vector3(0f, 0f, FlatOut.TopSpeed(drone.GetAcceleration()));
        float allowed = PathClearance - ((BoxCollider)drone.Cols[0]).Size.X / 2f;

        string? hit = null;
        float offPath = 0f;
        const float lead = 0.35f;
        for (int frame = 0; frame < 3000 && drone.Transform.Position.Z < end; frame++)
        {
            var p = drone.Transform.Position;
            var v = drone.rb.Velocity;
            var ahead = PathAt(points, p.Z + v.Z * lead) + new Vector2(aside?.Invoke() ?? 0f, 0f);
            float wantX = (ahead.X - p.X) / lead, wantY = (ahead.Y - p.Y) / lead;
            Input.SetVirtualAxis(InputSystem.Horizontal, Math.Clamp((wantX - v.X) / 20f, -1f, 1f));
            Input.SetVirtualAxis(InputSystem.Vertical, Math.Clamp((wantY - v.Y) / 20f, -1f, 1f));
            w.T.Frames(1);
            if (drone.sameFrameDeathRequests > 0 || !drone.IsAlive)
            {
                hit = $"hit something at {p.X:F0},{p.Y:F0},{p.Z:F0}";
                break;
            }
            var q = drone.Transform.Position;
            offPath = MathF.Max(offPath, Vector2.Distance(PathAt(points, q.Z), new Vector2(q.X, q.Y)));
        }
        Input.ClearVirtualAxis(InputSystem.Horizontal);
        Input.ClearVirtualAxis(InputSystem.Vertical);
        return (hit, offPath, allowed);
    }
}
