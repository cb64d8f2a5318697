/*
 * Checks the shipped landscape blocks, level list and checkpoint gate as the game itself builds
 * them, so a mistake in the content fails here rather than in a race. Each test opens its own
 * WorldSession, reads the tables of its generator, and takes real blocks or gates out of its pool
 * to inspect their components. Where a test walks over many blocks, it hands each one back before
 * taking the next. The last test differs: it moves a player and a bot through a live gate frame by
 * frame and listens to a static event, which it must unsubscribe from when it ends.
 */
using System.Numerics;
using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>The shipped landscape and catalogues hold together.</summary>
public class ContentTests
{
    private static readonly string[] SolidTags = ["EnvBlock", "EnvBoundary"];

    [Fact]
    public void EveryBlock_MeasuresFromItsBounds_HasSolidEnvironmentColliders_AndBotPaths()
    {
        using var s = new WorldSession();
        // The size table drives the test: its keys are the names to fetch from the pool, and its
        // lengths are what each built block is measured against.
        var table = s.Generator.EnvBlockSizeDict;
        // Two entries are taken off before the comparison, so the table needs at least 26 in all.
        Assert.True(table.Count - 2 >= 24, $"{table.Count} blocks");
        foreach (var (name, length) in table)
        {
            var block = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, name)!;
            Assert.Equal(name, block.Name);
            var script = block.GetComponent<EnvironmentBlock>()!;
            // Exact float equality is meant: the table, the script's size and the scale of the
            // bounds object must all hold the same length, with no rounding between them.
            Assert.Equal(length, script.Size.Z);
            Assert.Equal(script.BoundsGO!.Transform.LocalScale.Z, script.Size.Z);
            Assert.True(length >= 1000f, name);

            var root = block.GetComponent<BoxCollider>()!;
            Assert.True(root.IsTrigger);
            Assert.Equal("EnvBlock", block.Tag);
            // Counts the colliders that can be hit; triggers, the root's own included, are
            // skipped. A block needs at least five.
            int solids = 0;
            foreach (var c in block.GetComponentsInChildren<BoxCollider>())
            {
                if (c.IsTrigger) continue;
                solids++;
                Assert.Equal(GameLayers.Environment, c.GameObject.Layer);
                Assert.Contains(c.GameObject.Tag, SolidTags);
            }
            Assert.True(solids > 4, name);
            // The start block has no paths: bots on the grid must wait for the start, and a bot with a path moves.
            if (name == "EB_DEF") Assert.Empty(script.waypointPaths);
            else Assert.NotEmpty(script.waypointPaths);
            foreach (var path in script.waypointPaths)
            {
                Assert.True(path.GetPathPointsCount() >= 2, $"{name}/{path.GameObject.Name}");
                // A path's first and last points both lie at height 100, so a bot leaving one
                // block finds the next block's path at the same height. Points in between may
                // climb or dip within the range checked below.
                Assert.Equal(100f, path.GetWaypointForID(0)!.Position.Y);
                Assert.Equal(100f, path.GetWaypointForID(path.GetPathPointsCount() - 1)!.Position.Y);
                // Asking for one index past the last point must give null, not an exception or a
                // wrap to the start: with 5 points, IDs 0 to 4 exist and 5 is null.
                Assert.Null(path.GetWaypointForID(path.GetPathPointsCount()));
                for (int i = 0; i < path.GetPathPointsCount(); i++)
                {
                    var p = path.GetWaypointForID(i)!.LocalPosition;
                    Assert.InRange(p.Y, 10f, 215f);
                    // Local Z is measured from the middle, so a block 1000 long allows -500 to
                    // 500; a point outside would lie over a neighbouring block.
                    Assert.InRange(p.Z, -length / 2, length / 2);
                }
            }
            // a bot entering at the rear edge finds a path; one far away finds none
            if (name != "EB_DEF") Assert.NotNull(script.GetNearestWaypointPath(new Vector3(40f, 100f, -length / 2)));
            // The probe stands 1500 beyond the front edge, at z 2000 for a block 1000 long. The
            // start block passes too, having no paths to find.
            Assert.Null(script.GetNearestWaypointPath(new Vector3(0f, 100f, length / 2 + 1500f)));
            s.Pool.ReturnItemToPool(block, null);
        }
    }

    [Fact]
    public void TheStartBlockHoldsTheGrid_AndTheFinishBlockItsFinishGate()
    {
        using var s = new WorldSession();
        float start = s.Generator.GetEnvBlockSizeZ("EB_DEF");
        // The block reaches half its length behind its middle. The drone needs 300 of that and the
        // camera 100 more, so the block must be longer than 800.
        Assert.True(start / 2 > 300f + 100f, "the drone at z -300 and the camera behind it stand on the start block");
        var finish = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, "EB_FINISH")!;
        // Assert.Single both proves there is exactly one gate in the block and returns it for the
        // checks that follow.
        var gate = Assert.Single(finish.GetComponentsInChildren<CheckPoint>());
        Assert.Equal(CheckPoint.CheckPointType.Finish, gate._type);
        Assert.Equal(CheckPoint.finishCPcol, gate.CPRend!.Color);
        Assert.True(gate.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void TheBlockCatalogue_FillsEveryLevel_WithKnownBlocks_HarderAsItGoes()
    {
        using var s = new WorldSession();
        var dict = s.Generator.EnvBlocksForLevelDict;
        for (int level = 1; level <= 10; level++)
        {
            Assert.True(dict[level].Count >= 2, $"level {level}");
            Assert.All(dict[level], n => Assert.True(s.Generator.EnvBlockSizeDict.ContainsKey(n), n));
        }
        // a level-1 block is never among the hardest
        Assert.Empty(dict[1].Intersect(dict[10]));
        // The loop above can only judge names that are in the dictionary, so the log is searched
        // as well for a warning or error about an unknown block.
        Assert.DoesNotContain(s.T.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("not a known block"));
    }

    [Fact]
    public void TheLevelCatalogue_IsAChainOfGrowingLevels()
    {
        using var s = new WorldSession();
        var g = s.Generator;
        var ids = g.GetAllLevelIDS();
        Assert.Equal("tutorial", ids[0]);
        // The tutorial is skipped because it stands outside the unlock chain: the first career
        // level requires "none", and each later one the level just before it.
        var career = ids.Skip(1).Select(id => g.GetLevelMapForLevelID(id)!).ToList();
        Assert.True(career.Count >= 24);
        Assert.Equal("none", career[0]._unlockReqLevelID);
        for (int i = 1; i < career.Count; i++) Assert.Equal(career[i - 1]._levelID, career[i]._unlockReqLevelID);

        var kinds = career.Select(l => l._gameType).ToHashSet();
        // Compared as sets, so the order of levels is free, but a missing kind or a fourth one
        // fails.
        Assert.Equal(new HashSet<GameType> { GameType.Checkpoint, GameType.StarCollectRun, GameType.LimitedCrashRun }, kinds);
        Assert.Contains(career, l => l._weatherTypes!.Contains(WeatherType.Night));
        Assert.Contains(career, l => l._weatherTypes!.Contains(WeatherType.Fog));
        Assert.Equal(DroneData.DroneClass.S, career[^1]._minDroneClass);

        // Adds up the sizes of a level's blocks; a block listed twice counts twice.
        float Length(LevelMap l) => l._envBlocksList.Sum(b => g.GetEnvBlockSizeZ(b._ID));
        Assert.True(Length(career[^1]) > 3 * Length(career[0]));
        for (int i = 1; i < career.Count; i++)
        {
            // Block counts may stay level from one career level to the next, but the cash reward
            // must rise every time.
            Assert.True(career[i]._envBlocksList.Count >= career[i - 1]._envBlocksList.Count, career[i]._levelID);
            Assert.True(career[i]._cashReward > career[i - 1]._cashReward);
        }
        foreach (var l in career)
        {
            Assert.True(l._initialTimeGiven > 0f && l._xpReward > 0 && l._bonusGoldReward > 0, l._levelID);
            // The pattern also fails on null checkpoint data, so a checkpoint level needs at least
            // one block whose normal gate adds time.
            if (l._gameType == GameType.Checkpoint) Assert.Contains(l._envBlocksList, b => b._cpData is { _addTime: > 0f, _type: CheckPoint.CheckPointType.Normal });
            if (l._gameType == GameType.StarCollectRun) Assert.True(l._starsToCollect > 0);
            if (l._gameType == GameType.LimitedCrashRun) Assert.True(l._maxRespawns > 0);
        }
    }

    [Fact]
    public void TheTutorial_FliesItsOwnBlocks_OneCardEach_AndNoEndlessBlockPausesOnACard()
    {
        using var s = new WorldSession();
        var g = s.Generator;
        var tutorial = g.GetLevelMapForLevelID("tutorial")!._envBlocksList.Select(b => b._ID).ToList();
        Assert.Equal(["EB_TUTORIAL_THROTTLE", "EB_TUTORIAL_WIND", "EB_TUTORIAL_BIRDS"], tutorial);
        var cards = new List<TutorialTriggerType>();
        foreach (var name in tutorial)
        {
            var block = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, name)!;
            var trigger = Assert.Single(block.GetComponentsInChildren<TutorialTrigger>());
            Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
            cards.Add(trigger.tutorialType);
            s.Pool.ReturnItemToPool(block, null);
        }
        // The cards were gathered in flying order, so this fixes which lesson belongs to which
        // block as well as their sequence.
        Assert.Equal([TutorialTriggerType.Accelerate, TutorialTriggerType.WindZone, TutorialTriggerType.BirdDodge], cards);
        // Blocks recur across difficulty levels; Distinct keeps each from being fetched and
        // checked more than once.
        foreach (var name in g.EnvBlocksForLevelDict.Values.SelectMany(n => n).Distinct())
        {
            Assert.DoesNotContain(name, tutorial);
            var block = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, name)!;
            Assert.Empty(block.GetComponentsInChildren<TutorialTrigger>(true));
            s.Pool.ReturnItemToPool(block, null);
        }
    }

    [Fact]
    public void TheBlocksLive_WindInSome_NearMissesFromDifficultyTwo_LanesWhereTheySplit_PiecesThatMove()
    {
        using var s = new WorldSession();
        var g = s.Generator;
        // Maps each block to the highest level that lists it. One listed at 1, 2 and 3 ends as 3,
        // so it must meet the near-miss rule for level 2 and up even though level 1 also uses it.
        var hardest = new Dictionary<string, int>();
        foreach (var (level, names) in g.EnvBlocksForLevelDict)
            foreach (var name in names) hardest[name] = Math.Max(hardest.GetValueOrDefault(name), level);
        int windy = 0, moving = 0;
        foreach (var (name, level) in hardest)
        {
            var block = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, name)!;
            var zones = block.GetComponentsInChildren<WindSource>();
            if (zones.Length > 0) windy++;
            foreach (var zone in zones)
            {
                Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger, name);
                Assert.Equal("WindZone", zone.GameObject.Tag);
                Assert.True(zone.arrows.Count >= 4, name);
                Assert.NotNull(zone.windPS);
            }
            var near = block.GetComponentsInChildren<NearMissObjectTrigger>();
            if (level >= 2) Assert.True(near.Length > 0, $"{name} has no near-miss volume");
            Assert.All(near, n => Assert.True(n.Volume is { IsTrigger: true } && n.GameObject.Layer == GameLayers.Triggers, name));
            var lanes = block.GetComponentsInChildren<EnvSplitAreaTrigger>();
            // The name prefix decides: split blocks carry exactly two lane triggers, other blocks
            // none.
            Assert.Equal(name.StartsWith("EB_SPLIT", StringComparison.Ordinal) ? 2 : 0, lanes.Length);
            var pieces = block.GetComponentsInChildren<ChamberElement>();
            if (pieces.Length > 0) moving++;
            foreach (var piece in pieces)
            {
                var body = piece.Transform.Find("Body")!.GameObject;
                Assert.Equal(("EnvBlock", GameLayers.Environment), (body.Tag, body.Layer));
                bool waits = piece._type is ChamberElement.ElementType.OnTriggerMove or ChamberElement.ElementType.OnTriggerRotate or ChamberElement.ElementType.OnTriggerFreeFall;
                // Pieces that wait for the player need a trigger volume, and pieces that move by
                // themselves must not have one. A null volume makes the pattern false, which is
                // right for the second kind.
                Assert.Equal(waits, piece.TriggerVolume is { IsTrigger: true });
                Assert.Equal(piece._type == ChamberElement.ElementType.OnTriggerFreeFall, piece.GetComponent<Rigidbody>() != null);
            }
            s.Pool.ReturnItemToPool(block, null);
        }
        // Counts blocks, not zones: a block with three wind zones adds one. Both ends of the range
        // are allowed.
        Assert.InRange(windy, 5, 8);
        Assert.InRange(moving, 7, 12);
    }

    [Fact]
    public void AGate_ReportsOnceForThePlayer_AndNeverForABot()
    {
        using var s = new WorldSession();
        var crossings = new List<(float, CheckPoint.CheckPointType)>();
        void OnCross(float t, CheckPoint.CheckPointType k) => crossings.Add((t, k));
        // The event is static and outlives the session, so the finally block must remove this
        // handler or it would go on hearing gates from later tests.
        CheckPoint.checkPointCrossed += OnCross;
        try
        {
            s.Manager.InitPlayer(new Vector3(0f, 100f, -100f));
            var gate = s.Pool.GetItemFromPool(Tags.GameTags.CheckPoint, "CheckPoint")!;
            // No type is given, so the default applies; the crossing expected below is therefore a
            // Normal one worth 6 seconds.
            gate.GetComponent<CheckPoint>()!.Initialize(new CheckpointData { _addTime = 6f });

            var bot = new GameObject("Bot");
            bot.AddComponent<Rigidbody>().IsKinematic = true;
            // Gives the bot a solid collider with the checkpoint tag on a grandchild, so it does
            // meet the gate's trigger and the gate has to tell it from the player.
            var botCollider = new GameObject("CheckpointCollider", new GameObject("Visual", bot.Transform).Transform) { Tag = "CheckpointCollider" };
            botCollider.AddComponent<BoxCollider>().IsTrigger = false;
            bot.Transform.Position = new Vector3(100f, 100f, -100f);
            var gateScript = gate.GetComponent<CheckPoint>()!;

            // the bot alone first: it counts for nothing and leaves the gate armed for the player
            for (float z = -100f; z <= 100f; z += 10f)
            {
                bot.Transform.Position = new Vector3(100f, 100f, z);
                s.T.Frames(1);
            }
            Assert.Empty(crossings);
            Assert.False(gateScript._isEntered);

            // Flies both through twice, side by side in steps of 10 with a frame after each, so
            // the overlap is seen. The second pass must add nothing, as the gate has already been
            // entered.
            for (int pass = 0; pass < 2; pass++)
            {
                for (float z = -100f; z <= 100f; z += 10f)
                {
                    s.Drone.Transform.Position = new Vector3(0f, 100f, z);
                    bot.Transform.Position = new Vector3(100f, 100f, z);
                    s.T.Frames(1);
                }
            }
            Assert.Equal([(6f, CheckPoint.CheckPointType.Normal)], crossings);

            // back in the pool the gate is re-armed
            s.Pool.ReturnItemToPool(gate, null);
            Assert.False(gate.GetComponent<CheckPoint>()!._isEntered);
            // The 6 seconds set by Initialize must be gone too, or the next user of this pooled
            // gate could inherit them.
            Assert.Equal(0f, gate.GetComponent<CheckPoint>()!._addTime);
        }
        finally
        {
            CheckPoint.checkPointCrossed -= OnCross;
        }
    }
}
