using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// The career timers: a clean flight by the slowest drone a level allows, flat out from the count-down, plus
/// room for crashes — two in levels 1–8, one in 9–16, none in 17–25.
/// </summary>
/// <remarks>The session timer starts before the count-down; its 3-2-1-Go takes 2.5 s (1 s, then half a second for each number).</remarks>
public class LevelTimerTests
{
    private const float CountDown = 2.5f;

    /// <summary>Two waits of at most 0.15 s and the respawn panel's second, then a new start-up where the drone died.</summary>
    private static float CrashCost(GameManager gm, DroneData drone)
    {
        const float far = 20000f;
        return 1f + 2f * 0.15f + 2f / 60f + FlatOut.CleanTime(gm, drone, far) - far / FlatOut.TopSpeed(Drone.ThrustForPower(drone._power));
    }

    private static DroneData SlowestAllowed(DroneData.DroneClass minClass)
    {
        DroneData? slowest = null;
        foreach (var id in DronesDataManager.Instance.GetAllDroneIDS())
        {
            var d = DronesDataManager.Instance.GetDroneDataFor(id)!;
            if (d._class < minClass) continue;
            if (slowest == null || Drone.ThrustForPower(d._power) < Drone.ThrustForPower(slowest._power)) slowest = d;
        }
        return slowest!;
    }

    [Fact]
    public void TheCleanTime_IsWhatTheDroneReallyFlies()
    {
        using var w = new FlightWorld();
        var (d, _) = w.Flying("DRONE_01");
        float start = d.Transform.Position.Z, seconds = 0f;
        while (d.Transform.Position.Z - start < 3000f && seconds < 30f)
        {
            w.T.Frames(1);
            seconds += 1f / 60f;
        }
        Assert.Equal(FlatOut.CleanTime(w.Manager, DronesDataManager.Instance.GetDroneDataFor("DRONE_01")!, 3000f), seconds, 0.1f);
    }

    [Fact]
    public void ACrashAtSpeed_CostsWhatTheTimersAllowForIt()
    {
        const float crashAt = 2500f, end = 5000f;
        float Flight(bool crash)
        {
            using var w = new FlightWorld();
            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
            w.Manager.InitPlayer(new Vector3(0f, 100f, 0f));
            w.Manager.LocalPlayerDroneScript!.ControllerScript!.GiveControlToUserAtStart();
            bool crashed = !crash;
            float seconds = 0f;
            while (seconds < 60f)
            {
                var player = w.Manager.LocalPlayerDroneScript!;
                if (player.IsAlive && player.Transform.Position.Z >= end) break;
                if (!crashed && player.Transform.Position.Z >= crashAt)
                {
                    player.Die();
                    crashed = true;
                }
                w.T.Frames(1);
                seconds += 1f / 60f;
            }
            return seconds;
        }

        float cost = Flight(crash: true) - Flight(crash: false);
        using var s = new WorldSession();
        float allowed = CrashCost(s.Manager, DronesDataManager.Instance.GetDroneDataFor("DRONE_01")!);
        Assert.InRange(cost, allowed - 0.4f, allowed);
    }

    [Fact]
    public void EveryCareerTimer_LeavesTheSlowestAllowedDroneRoomForItsCrashes()
    {
        using var s = new WorldSession();
        float Length(string block) => s.Generator.GetEnvBlockSizeZ(block);
        // The drone starts at z −300 of the start block; the finish gate stands 400 into the finish block.
        float startToEdge = Length("EB_DEF") / 2f - GameManager.droneStartZPos;
        int levels = 0;
        foreach (var level in s.Generator.LevelsDataDict.Values)
        {
            if (!level._levelID.StartsWith("level_", StringComparison.Ordinal)) continue;
            int number = int.Parse(level._levelID[6..]);
            levels++;
            var drone = SlowestAllowed(level._minDroneClass);
            float crash = CrashCost(s.Manager, drone);

            // the budget at each gate and at the finish against a clean flight up to there
            float budget = level._initialTimeGiven, z = startToEdge, least = float.MaxValue;
            foreach (var block in level._envBlocksList)
            {
                if (block._cpData != null && level._gameType == GameType.Checkpoint)
                {
                    least = MathF.Min(least, budget - CountDown - FlatOut.CleanTime(s.Manager, drone, z));
                    budget += block._cpData._addTime;
                }
                z += Length(block._ID);
            }
            least = MathF.Min(least, budget - CountDown - FlatOut.CleanTime(s.Manager, drone, z + 400f));

            float crashes = least / crash;
            var (lo, hi) = number <= 8 ? (2f, 3f) : number <= 16 ? (1f, 2f) : (0.3f, 1f);
            Assert.True(crashes >= lo && crashes < hi,
                $"{level._levelID} ({drone._id}): {least:F1} s of room is {crashes:F2} crashes of {crash:F1} s, wanted {lo}–{hi}");
        }
        Assert.Equal(25, levels);
    }
}
