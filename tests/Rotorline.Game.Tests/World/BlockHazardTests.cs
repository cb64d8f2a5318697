using System.Text;
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// The hazards the blocks carry are fair to the worst-turning drone flying flat out: each block with falling rocks or
/// an aeroplane has a path they never touch, and each bird can be dodged by a sidestep once it stops turning.
/// </summary>
public class BlockHazardTests
{
    private sealed class Flights : IDisposable
    {
        public readonly FlightWorld W = new(withWorld: true, pooledDrones: "DRONE_05");

        public Flights()
        {
            CurrentGame.currSelectedDrone = BlockFlightTests.WorstTurner(W);
            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint, _initialTimeGiven = 100000f };
        }

        public IEnumerable<(string Name, GameObject Block, EnvironmentBlock Script)> BlocksWith<T>() where T : Component
        {
            foreach (var name in BlockFlightTests.BlockNames(W))
            {
                var template = W.T.Host.Resources.LoadTemplate("Blocks/" + name)!;
                if (template.GetComponentInChildren<T>(true) == null) continue;
                var block = GameObject.Instantiate(template);
                // Every rock generator fires: its chance is for variety, not for fairness.
                foreach (var rocks in block.GetComponentsInChildren<RockGenerator>()) rocks.spawnProbability = 100;
                // The tutorial's cards count as read: they would pause the flight.
                foreach (var card in block.GetComponentsInChildren<TutorialTrigger>()) card.isEntered = true;
                yield return (name, block, block.GetComponent<EnvironmentBlock>()!);
                W.Pool.DisablePoolItems();
                GameObject.Destroy(block);
                W.T.Frames(1);
            }
        }

        /// <summary>Flies the path with the block's hazards armed again; the hit, if any.</summary>
        public string? Fly(GameObject block, EnvironmentBlock script, WaypointSystem path, Func<float>? aside = null)
        {
            // Whatever is still flying or lying about from the last try goes back first.
            W.Pool.DisablePoolItems();
            foreach (var rocks in script.RockGenerators) rocks.ResetGenerator();
            // Bird and aeroplane generators are armed when their block comes out of the pool.
            var hazards = block.Transform.Find("Hazards")!.GameObject;
            hazards.SetActive(false);
            hazards.SetActive(true);
            W.Manager.InitPlayer(PathPilot.StartFor(path, script.Size.Z / 2f));
            var drone = W.Manager.LocalPlayerDroneScript!;
            var (hit, _, _) = PathPilot.Fly(W, drone, path, script.Size.Z / 2f, aside);
            W.Pool.ReturnItemToPool(drone.GameObject, null);
            W.T.Frames(1);
            return hit;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void EveryBlockWithRocksOrAnAeroplane_HasAPathTheyNeverTouch()
    {
        using var f = new Flights();
        var report = new StringBuilder();
        int blocks = 0;
        foreach (var kind in new[] { typeof(RockGenerator), typeof(AirplaneGenerator) })
        {
            var found = kind == typeof(RockGenerator) ? f.BlocksWith<RockGenerator>() : f.BlocksWith<AirplaneGenerator>();
            foreach (var (name, block, script) in found)
            {
                blocks++;
                var hits = script.waypointPaths.Select(p => (p.GameObject.Name, Hit: f.Fly(block, script, p))).ToList();
                if (hits.All(h => h.Hit != null)) report.Append(name).Append(": ").AppendJoin("; ", hits.Select(h => h.Name + " " + h.Hit)).AppendLine();
            }
        }
        Assert.True(blocks >= 10, $"{blocks} blocks with rocks or an aeroplane");
        Assert.True(report.Length == 0, report.ToString());
    }

    [Fact]
    public void TheBirds_HitAPilotWhoKeepsToTheirPath_AndEveryOneMissesAPilotWhoSidestepsOnceItStopsTurning()
    {
        using var f = new Flights();
        var report = new StringBuilder();
        int birds = 0, hitTheSteadyPilot = 0;
        foreach (var (name, block, script) in f.BlocksWith<BirdGenerator>())
        {
            birds++;
            var generator = block.GetComponentInChildren<BirdGenerator>()!;
            // The path the bird is released over.
            var path = script.waypointPaths.OrderBy(p => MathF.Abs(PathPilot.PathAt(p.waypoints, generator.Transform.Position.Z).X - generator.Transform.Position.X)).First();
            // A path that bends after the bird stops turning may carry the pilot past it; most do not.
            if (f.Fly(block, script, path) != null) hitTheSteadyPilot++;
            bool dodged = false;
            var tries = new List<string>();
            foreach (float side in new[] { 30f, -30f })
            {
                float step = 0f;
                string? hit;
                if ((hit = f.Fly(block, script, path, () =>
                    {
                        // Over to the side once the bird is committed, and back on the path once it has gone by.
                        var bird = f.W.Pool.GetComponentsInChildren<Bird>().FirstOrDefault(b => b.IsFlying);
                        if (bird != null && bird.isTriggered) step = bird.offsetFromPlayer > -20f ? side : 0f;
                        return step;
                    })) == null)
                {
                    dodged = true;
                    break;
                }
                tries.Add(side + ": " + hit);
            }
            if (!dodged) report.Append(name).Append(": a sidestep either way did not get past the bird (").AppendJoin("; ", tries).AppendLine(")");
        }
        Assert.True(birds >= 6, $"{birds} blocks with a bird");
        Assert.True(hitTheSteadyPilot >= birds - 2, $"{hitTheSteadyPilot} of {birds} birds hit a pilot who did not dodge");
        Assert.True(report.Length == 0, report.ToString());
    }
}
