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
                var drone = w.Spawn(worst, pos: PathPilot.StartFor(path, script.Size.Z / 2f));
                var (hit, offPath, allowed) = PathPilot.Fly(w, drone, path, script.Size.Z / 2f);
                GameObject.Destroy(drone.GameObject);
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
        Assert.Equal(0.205f, SidewaysPerForward(w, "DRONE_05") * PathPilot.TiltStrengthOnTheStick / 12f, 3);
    }

    /// <summary>The catalogue drone with the least sideways speed per unit of forward speed at its top speed.</summary>
    internal static string WorstTurner(FlightWorld w)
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


    internal static IEnumerable<string> BlockNames(FlightWorld w)
    {
        var doc = new XmlDocument();
        doc.LoadXml(w.T.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        foreach (XmlElement item in doc.DocumentElement!.GetElementsByTagName("Item"))
            if (item.GetAttribute("tag") == "EnvBlock" && item.GetAttribute("path").StartsWith(EnvironmentGenerator.BlockPathPrefix, StringComparison.Ordinal))
                yield return item.GetAttribute("name");
    }

}
