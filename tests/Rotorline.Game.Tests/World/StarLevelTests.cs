using System.Text;
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// The star runs can be won: every block offers enough stars on one path that the worst-turning drone flies flat out,
/// and every star level's blocks together offer its target.
/// </summary>
public class StarLevelTests
{
    /// <summary>What every career block must offer on one flyable path in a star run.</summary>
    private const int StarsPerBlock = 5;

    [Fact]
    public void EveryBlock_OffersFiveStarsOnAFlyablePath_AndEveryStarLevelItsTarget()
    {
        using var w = new FlightWorld(withWorld: true, pooledDrones: "DRONE_05");
        string pilot = BlockFlightTests.WorstTurner(w);
        Assert.Equal("DRONE_05", pilot);
        CurrentGame.currSelectedDrone = pilot;
        // A star run that nothing else ends while the lines are flown.
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.StarCollectRun, _starsToCollect = 100000, _initialTimeGiven = 100000f };
        ScoringSystem.Instance.Initialize();
        int collected = 0;
        Pickup.onPickup += (type, amount, _) =>
        {
            if (type == PickupType.Star) collected += amount;
        };

        var report = new StringBuilder();
        var best = new Dictionary<string, int>();
        var tutorial = EnvironmentGenerator.Instance.GetLevelMapForLevelID("tutorial")!._envBlocksList.Select(b => b._ID).ToHashSet();
        foreach (var name in BlockFlightTests.BlockNames(w))
        {
            // The tutorial's blocks are flown in the tutorial alone, never in a star run.
            if (name is "EB_DEF" or "EB_FINISH" || tutorial.Contains(name)) continue;
            var block = GameObject.Instantiate(w.T.Host.Resources.LoadTemplate("Blocks/" + name)!);
            var script = block.GetComponent<EnvironmentBlock>()!;
            float half = script.Size.Z / 2f;
            // Only the lines here: the hazards have tests of their own.
            block.Transform.Find("Hazards")!.GameObject.SetActive(false);
            // The fewest pickups each line can be laid with.
            foreach (var g in script.PickupGenerators.Cast<PickupGenerator>()) g.maxCount = g.minCount;
            best[name] = 0;
            foreach (var path in script.waypointPaths)
            {
                foreach (var g in script.PickupGenerators) g.ReturnPickupsToPool();
                script.InitPickupGens();
                w.T.Frames(8);
                w.Manager.InitPlayer(PathPilot.StartFor(path, half));
                var drone = w.Manager.LocalPlayerDroneScript!;
                collected = 0;
                var (hit, _, _) = PathPilot.Fly(w, drone, path, half);
                if (hit != null) report.Append(name).Append('/').Append(path.GameObject.Name).Append(": ").AppendLine(hit);
                else best[name] = Math.Max(best[name], collected);
                w.Pool.ReturnItemToPool(drone.GameObject, null);
                w.T.Frames(1);
            }
            foreach (var g in script.PickupGenerators) g.ReturnPickupsToPool();
            GameObject.Destroy(block);
            w.T.Frames(1);
            if (best[name] < StarsPerBlock) report.Append(name).Append(": ").Append(best[name]).AppendLine(" stars at most on one path");
        }
        Assert.True(best.Count > 25, $"{best.Count} blocks");
        Assert.True(report.Length == 0, report.ToString());

        var levels = EnvironmentGenerator.Instance.LevelsDataDict.Values.Where(l => l._gameType == GameType.StarCollectRun).ToList();
        Assert.True(levels.Count >= 5, $"{levels.Count} star levels");
        foreach (var level in levels)
        {
            int offered = level._envBlocksList.Sum(b => best[b._ID]);
            Assert.True(offered >= level._starsToCollect, $"{level._levelID}: {offered} stars offered on its blocks, {level._starsToCollect} to collect");
        }
    }
}
