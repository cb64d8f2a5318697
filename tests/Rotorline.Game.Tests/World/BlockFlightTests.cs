using System.Numerics;
using System.Text;
using System.Xml;
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// Every bot path of every block can be flown flat out by the drone that turns worst, with the real flight
/// model: the throttle held open from top speed, a pilot steering along the path, and nothing touched.
/// </summary>
public class BlockFlightTests
{
    /// <summary>Full tilt steers with 12.75 × 0.4 = 5.1, the stick with 12 × 0.5 = 6: the pilot flies the stick at the tilt's strength.</summary>
    private const float TiltStrengthOnTheStick = 12.75f * 0.4f / 0.5f;

    /// <summary>The block tool keeps 18 units clear around every path; the drone's middle stays inside that, less half its span.</summary>
    private const float PathClearance = 18f;

    [Fact]
    public void EveryPathOfEveryBlock_IsFlownAtFullThrottle_ByTheWorstTurningDrone_WithoutATouch()
    {
        using var w = new FlightWorld();
        string worst = WorstTurner(w);
        var report = new StringBuilder();
        int failures = 0, flown = 0;
        foreach (var name in BlockNames(w))
        {
            var block = GameObject.Instantiate(w.T.Host.Resources.LoadTemplate("Blocks/" + name)!);
            var script = block.GetComponent<EnvironmentBlock>()!;
            foreach (var path in script.waypointPaths)
            {
                var (hit, offPath, allowed) = Fly(w, worst, path, script.Size.Z / 2f);
                flown++;
                if (hit == null && offPath <= allowed) continue;
                failures++;
                report.Append(name).Append('/').Append(path.GameObject.Name).Append(": ")
                      .Append(hit ?? "untouched").Append(", up to ").Append(offPath.ToString("F0")).Append(" off the path (")
                      .Append(allowed.ToString("F0")).AppendLine(" allowed)");
            }
            GameObject.Destroy(block);
            w.T.Frames(1);
        }
        Assert.True(flown > 60, $"{flown} paths flown");
        Assert.True(failures == 0, $"flown by {worst}:\n{report}");
    }

    [Fact]
    public void TheWorstTurner_IsTheSlowHandlerOfClassC()
    {
        // The block tool works its turn limit out for the same drone; a catalogue change that moves it shows here.
        using var w = new FlightWorld();
        Assert.Equal("DRONE_05", WorstTurner(w));
        Assert.Equal(0.205f, SidewaysPerForward(w, "DRONE_05") * TiltStrengthOnTheStick / 12f, 3);
    }

    /// <summary>The catalogue drone with the least sideways speed per unit of forward speed at its top speed.</summary>
    private static string WorstTurner(FlightWorld w)
    {
        string best = "";
        float least = float.MaxValue;
        foreach (var id in DronesDataManager.Instance.GetAllDroneIDS())
        {
            float rate = SidewaysPerForward(w, id);
            if (rate < least)
            {
                least = rate;
                best = id;
            }
        }
        return best;
    }

    /// <summary>One drag for every axis: at a steady speed, sideways over forward is steering acceleration over thrust.</summary>
    private static float SidewaysPerForward(FlightWorld w, string id)
    {
        var data = DronesDataManager.Instance.GetDroneDataFor(id)!;
        float thrust = Drone.ThrustForPower(data._power);
        float top = FlatOut.TopSpeed(thrust);
        var (side, _) = DroneController.SteeringFor(new Vector3(0.5f, 0f, 0f), top, data._handling, 12f, 0.5f, w.Manager.droneHandlingCurve);
        float accel = side * Time.FixedDeltaTime * DroneController.MovementForceFactor / DroneTemplates.BodyMass;
        return accel / thrust;
    }

    private static IEnumerable<string> BlockNames(FlightWorld w)
    {
        var doc = new XmlDocument();
        doc.LoadXml(w.T.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        foreach (XmlElement item in doc.DocumentElement!.GetElementsByTagName("Item"))
            if (item.GetAttribute("tag") == "EnvBlock" && item.GetAttribute("name") != ChamberPortal.PoolName) yield return item.GetAttribute("name");
    }

    /// <summary>Where the path is at a forward distance z (held level before its first point and after its last).</summary>
    private static Vector2 PathAt(List<Transform> points, float z)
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

    /// <summary>
    /// Flies a fresh drone at its top speed down the path, steering a third of a second ahead like a pilot on the
    /// stick. Returns where it hit (none when untouched), how far its middle strayed, and how far it may.
    /// </summary>
    private static (string? Hit, float OffPath, float Allowed) Fly(FlightWorld w, string id, WaypointSystem path, float halfLength)
    {
        var points = path.waypoints;
        var start = points[0].Position;
        var drone = w.Spawn(id, pos: new Vector3(start.X, start.Y, -halfLength - 200f));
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
        for (int frame = 0; frame < 3000 && drone.Transform.Position.Z < halfLength; frame++)
        {
            var p = drone.Transform.Position;
            var v = drone.rb.Velocity;
            var ahead = PathAt(points, p.Z + v.Z * lead);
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
        GameObject.Destroy(drone.GameObject);
        return (hit, offPath, allowed);
    }
}
