/*
 * Tests the chain of environment blocks that is laid ahead of the drone along Z, from the first
 * block to its return to the pool. Most tests build a WorldSession, start a game type, run
 * simulated time and then read the live blocks, the generator's counters and the pool. Endless
 * sessions draw block names by the difficulty curve, while career sessions follow the level's own
 * list between a start and a finish block. One test skips the generator and drives a single pooled
 * block by hand. The last flies long enough for recycling, origin resets and pickups to work
 * together.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

public class GeneratorTests
{
    /// <summary>
    /// The curve is not monotonic, so neighbouring inputs matter: 3 gives 1, 4 gives 2 and 5 drops
    /// back to 1. The later samples climb from 4 at 11 to 10 at 41.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] [InlineData(1, 1)] [InlineData(2, 1)] [InlineData(3, 1)] [InlineData(4, 2)] [InlineData(5, 1)]
    [InlineData(6, 1)] [InlineData(7, 2)] [InlineData(8, 2)] [InlineData(9, 1)] [InlineData(10, 1)] [InlineData(11, 4)]
    [InlineData(19, 5)] [InlineData(26, 7)] [InlineData(37, 8)] [InlineData(41, 10)]
    public void DifficultyCurve(int n, int level)
    {
        using var t = new TestHost();
        var curve = new GameObject("GameDifficultyManager").AddComponent<GameDifficultyManager>();
        Assert.Equal(level, curve.GetDifficultyParam(n));
    }

    /// <summary>
    /// One frame yields the start block alone and the other four follow over the next 1.1 s, so the
    /// chain is not filled in a single step.
    /// </summary>
    [Fact]
    public void EndlessStart_LaysTheStartBlockAtTheOrigin_ThenFillsToFive_ByTheCurve()
    {
        using var s = new WorldSession();
        s.Start(GameType.Highscore);
        s.T.Frames(1);
        var first = Assert.Single(s.Live());
        Assert.Equal("EB_DEF", first.Name);
        Assert.Equal(Vector3.Zero, first.Transform.Position);

        // The condition is never true, so RunUntil serves here as a plain wait for the full time.
        s.T.Host.RunUntil(() => false, 1.1f);
        var live = s.Live();
        Assert.Equal(5, live.Count);
        s.AssertTouching();
        var curve = GameDifficultyManager.Instance;
        // Index 0 is the start block, which the curve does not choose. The block at index 1 is
        // therefore checked against curve input 0, and the one at index 4 against input 3.
        for (int i = 1; i < live.Count; i++)
            Assert.Contains(live[i].Name, s.Generator.EnvBlocksForLevelDict[curve.GetDifficultyParam(i - 1)]);

        // the drone stays on the grid: nothing falls behind, so no sixth block comes
        s.T.Host.RunUntil(() => false, 2f);
        Assert.Equal(5, s.Live().Count);
        // Five blocks are live but the counter reads 4, because the start block is not counted.
        Assert.Equal(4, s.Generator.blkCounter);
    }

    /// <summary>
    /// The same three-block list runs under each game type. Its first entry has no checkpoint data,
    /// so a checkpoint level must gate the second and third blocks alone.
    /// </summary>
    [Theory]
    [InlineData(GameType.Checkpoint, true)]
    [InlineData(GameType.StarCollectRun, false)]
    [InlineData(GameType.LimitedCrashRun, false)]
    public void CareerLevel_LaysStartListFinish_AndGatesOnlyInCheckpointLevels(GameType kind, bool gates)
    {
        using var s = new WorldSession();
        var level = new LevelMap { _levelID = "test", _gameType = kind };
        level._envBlocksList.Add(new EnvBlockData { _ID = "EB_MEADOW_OPEN" });
        level._envBlocksList.Add(new EnvBlockData { _ID = "EB_PILLARS_SPARSE", _cpData = new CheckpointData { _addTime = 7f } });
        level._envBlocksList.Add(new EnvBlockData { _ID = "EB_ARCH_SINGLE", _cpData = new CheckpointData { _addTime = 9f } });
        s.Start(kind, level);
        s.T.Host.RunUntil(() => false, 2f);

        var live = s.Live();
        Assert.Equal(["EB_DEF", "EB_MEADOW_OPEN", "EB_PILLARS_SPARSE", "EB_ARCH_SINGLE", "EB_FINISH"], live.Select(b => b.Name));
        Assert.False(s.Generator.IsGenerating);
        // Three list entries are counted, though five blocks stand: neither the start nor the
        // finish block adds to the counter.
        Assert.Equal(3, s.Generator.blkCounter);
        s.AssertTouching();

        for (int i = 0; i < live.Count; i++)
        {
            var gate = live[i].GetComponent<EnvironmentBlock>()!.CheckPointObj;
            // Live index 2 is the list's second entry (7 s) and index 3 its third (9 s), shifted
            // by one because the start block comes first.
            bool expected = gates && i is 2 or 3;
            Assert.Equal(expected, gate != null);
            if (gate == null) continue;
            Assert.Same(live[i].Transform, gate.Transform.Parent);
            // A block's origin is at its middle, so minus half its length puts the gate on the
            // edge the drone reaches first.
            Assert.Equal(new Vector3(0f, 0f, -s.LengthOf(live[i]) / 2f), gate.Transform.LocalPosition);
            Assert.Equal(i == 2 ? 7f : 9f, gate.GetComponent<CheckPoint>()!._addTime);
            Assert.Equal(CheckPoint.normalCPCol, gate.GetComponent<CheckPoint>()!.CPRend!.Color);
        }
    }

    [Fact]
    public void AnEndlessSessionPlacesNoGates_EvenWhenTheRecordCarriesThem()
    {
        using var s = new WorldSession();
        var level = new LevelMap { _gameType = GameType.Highscore };
        level._envBlocksList.Add(new EnvBlockData { _ID = "EB_MEADOW_OPEN", _cpData = new CheckpointData { _addTime = 5f } });
        s.Start(GameType.Highscore, level);
        s.T.Host.RunUntil(() => false, 1.5f);
        Assert.All(s.Live(), b => Assert.Null(b.GetComponent<EnvironmentBlock>()!.CheckPointObj));
    }

    /// <summary>
    /// The block is 400 long and centred on z 1000, so its far edge is at 1200 and the limit at
    /// 1200 + 1500 = 2700. The comparison is strict: at exactly 2700 the block stays, at 2700.5 it
    /// goes.
    /// </summary>
    [Fact]
    public void ABlockGoesOnceTheDroneIs1500PastItsFarEdge()
    {
        using var s = new WorldSession(extraTemplates: w => w.Register("EB_TEST400", "EnvBlock", 1, () =>
        {
            var root = GameObject.CreateTemplate("EB_TEST400");
            var ground = new GameObject("Ground", root.Transform);
            ground.Transform.LocalScale = new Vector3(600f, 1f, 400f);
            ground.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
            root.AddComponent<EnvironmentBlock>().BoundsGO = ground;
            return root;
        }));
        s.Manager.InitPlayer(new Vector3(0f, 100f, 2600f));
        var block = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, "EB_TEST400")!;
        var script = block.GetComponent<EnvironmentBlock>()!;
        Assert.Equal(400f, script.Size.Z);
        block.Transform.LocalPosition = new Vector3(0f, 0f, 1000f);
        // The block was taken straight from the pool and not laid by the generator, so the test
        // marks it as initialised itself. Release clears the flag again.
        script.isInit = true;

        foreach (float z in new[] { 2600f, 2699f, 2700f })
        {
            s.Drone.Transform.Position = new Vector3(0f, 100f, z);
            s.T.Frames(1);
            Assert.True(block.ActiveSelf, $"released with the drone at {z}");
        }
        // ZOffset is the block's z minus the drone's: 1000 - 2700 = -1700. It is negative once the
        // drone has passed the block's middle.
        Assert.Equal(-1700f, script.ZOffset);
        s.Drone.Transform.Position = new Vector3(0f, 100f, 2700.5f);
        s.T.Frames(1);
        Assert.False(block.ActiveSelf);
        Assert.False(script.isInit);
        Assert.Equal(0f, script.ZOffset);
    }

    [Fact]
    public void FloatingOrigin_KeepsEveryBlockAtItsLastMeasuredDistance_AndAnnouncesOnce()
    {
        using var s = new WorldSession();
        s.Start(GameType.Highscore);
        s.T.Host.RunUntil(() => s.Live().Count == 5, 3f);
        // fake the flight: the chain moved out to z 75000, the drone just past it
        var live = s.Live();
        foreach (var b in live) b.Transform.LocalPosition += new Vector3(0f, 0f, 75000f);
        s.Drone.Transform.Position = new Vector3(12f, 90f, 75010f);
        // This frame lets the blocks measure ZOffset against the moved drone. The reset places
        // them by that stored value, so without the frame they would land by stale distances.
        s.T.Frames(1);
        var offsets = live.Select(b => b.GetComponent<EnvironmentBlock>()!.ZOffset).ToList();
        Assert.Contains(offsets, o => o > 0f);

        s.Manager.ResetOrigins();
        // The reset zeroes z alone; the drone's x and height survive.
        Assert.Equal(new Vector3(12f, 90f, 0f), s.Drone.Transform.Position);
        for (int i = 0; i < live.Count; i++) Assert.Equal(new Vector3(0f, 0f, offsets[i]), live[i].Transform.Position);
        Assert.Equal(1, s.OriginResets);
        s.AssertTouching();
    }

    [Fact]
    public void FinishingOrLoadingStopsTheChain_AndTheNextSessionStartsFromTheStartBlock()
    {
        using var s = new WorldSession();
        s.Start(GameType.Highscore);
        s.T.Host.RunUntil(() => false, 0.6f);
        Assert.True(s.Generator.IsGenerating);
        s.Manager.GameFinished();
        Assert.False(s.Generator.IsGenerating);
        Assert.Equal(0, s.Generator.LiveBlockCount);

        // GameFinished empties the generator's own count, and this call then returns the pooled
        // objects, so the single block found after the restart belongs to the new session.
        s.Pool.DisablePoolItems();
        s.Start(GameType.Highscore);
        s.T.Frames(1);
        Assert.Equal("EB_DEF", Assert.Single(s.Live()).Name);
        LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, false);
        Assert.False(s.Generator.IsGenerating);
    }

    /// <summary>
    /// A name with no template has size 0 and lays nothing. The counter stays at 0 and generation
    /// stays on, so the chain waits at that entry and does not skip it or finish.
    /// </summary>
    [Fact]
    public void AMissingBlockIsAskedForAgain_AndAnUnknownLevelGivesNoName()
    {
        using var s = new WorldSession();
        Assert.Null(s.Generator.GetRandomBlockForLvl(11));
        Assert.Equal(0f, s.Generator.GetEnvBlockSizeZ("EB_NOPE"));
        var level = new LevelMap { _gameType = GameType.Checkpoint };
        level._envBlocksList.Add(new EnvBlockData { _ID = "EB_NOPE" });
        s.Start(GameType.Checkpoint, level);
        s.T.Host.RunUntil(() => false, 1.5f);
        Assert.Equal("EB_DEF", Assert.Single(s.Live()).Name);
        Assert.Equal(0, s.Generator.blkCounter);
        Assert.True(s.Generator.IsGenerating);
    }

    [Fact]
    public void TenMinutesOfEndlessFlight_KeepTheChainWhole_AndGiveThePoolBack()
    {
        using var s = new WorldSession(frameTime: 1f / 30f);
        // Taken before the session starts, as the baseline for the pool's growth checks at the
        // end.
        var idleBefore = s.Pool.ReferenceCount;
        int collected = 0, birds = 0;
        Pickup.onPickup += (_, _, _) => collected++;
        BirdGenerator.birdSpwanedWithWorldPos += _ => birds++;
        s.Start(GameType.Highscore);
        int most = 0;
        int frame = 0;
        var mostOut = PooledPieces.ToDictionary(n => n, _ => 0);
        s.Fly(400f, 600f, () =>
        {
            most = Math.Max(most, s.Generator.LiveBlockCount);
            // At 30 frames a second this checks the joints about once a second. The pool counts
            // below are sampled every 300 frames, about every ten seconds, so mostOut holds
            // sampled peaks.
            if (++frame % 30 == 0) s.AssertTouching();
            if (frame % 300 != 0) return;
            foreach (var name in PooledPieces) mostOut[name] = Math.Max(mostOut[name], s.Pool.CountOut(name));
        });
        // Pickups were collected and hazards met all along, and none of them piled up.
        Assert.True(collected > 100, $"{collected} pickups collected");
        Assert.True(birds > 5, $"{birds} birds");
        Assert.True(mostOut["Rock"] > 0 && mostOut["CashPickup"] > 0, string.Join(", ", mostOut));
        // A piece that failed to return would stay counted as out, so over ten minutes a leak
        // would push these peaks past their limits.
        Assert.True(mostOut["CashPickup"] <= 60 && mostOut["Rock"] <= 15 && mostOut["Eagle"] <= 2 && mostOut["FX_PickupCash"] <= 10, string.Join(", ", mostOut));
        Assert.True(most <= 5);
        Assert.Equal(5, s.Generator.LiveBlockCount);
        Assert.True(s.OriginResets >= 3, $"{s.OriginResets} origin resets");
        Assert.True(s.Generator.blkCounter > 140, $"{s.Generator.blkCounter} blocks");
        // the drone is always inside the chain
        var live = s.Live();
        float dz = s.Drone.Transform.Position.Z;
        // The drone must be beyond the near edge of the oldest block and short of the middle of
        // the newest, which is stricter than that block's far edge.
        Assert.True(live[0].Transform.Position.Z - s.LengthOf(live[0]) / 2 < dz && dz < live[^1].Transform.Position.Z);

        s.Manager.GameFinished();
        s.Pool.DisablePoolItems();
        Assert.Equal(0, s.T.Host.Scenes.FindAll<EnvironmentBlock>().Count(b => b.GameObject.ActiveInHierarchy));
        Assert.DoesNotContain(s.T.Host.Scenes.FindAll<CheckPoint>(), c => c.GameObject.ActiveInHierarchy);
        Assert.True(s.Pool.ReferenceCount >= idleBefore);
        // The pool may keep the copies it made during the flight, but no more than 4 * 28 + 80 =
        // 192 above the baseline.
        Assert.True(s.Pool.ReferenceCount <= idleBefore + 4 * 28 + 80, "the pool kept growing");
        foreach (var name in PooledPieces) Assert.Equal(0, s.Pool.CountOut(name));
    }

    /// <summary>
    /// These names key mostOut and must all read zero out at the end. The pieces with limits in the
    /// long flight have to stay listed, or their lookup throws.
    /// </summary>
    private static readonly string[] PooledPieces =
    [
        "CashPickup", "GoldPickup", "Rock", "Eagle", "Airplane_Red", "Airplane_Blue", "Airplane_Green", "Airplane_Yellow",
        "FX_PickupCash", "FX_PickupGold",
    ];
}
