/*
 * Checks how a PickupGenerator lays its line and what happens when something touches a pickup. A
 * test starts a WorldSession first, because the generator goes by the current level's game type
 * when GeneratePickups is called, then adds a generator and runs frames. The first pickup comes
 * with the call and one more follows per frame, so a line of n is full after n - 1 frames. Results
 * are read from the generator's pickupList, the pool's counts, the scoring and audio singletons
 * and the onPickup event.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>Pickup lines: what a generator lays in each kind of session, and who may collect what, when.</summary>
public class PickupTests
{
    /// <summary>A generator of its own in the scene, as a block would carry it.</summary>
    private static PickupGenerator Line(PickupType type, PickupAmount size, int min, int max, int probability = 100, Vector3? at = null)
    {
        var go = new GameObject("Line");
        go.Transform.Position = at ?? new Vector3(0f, 100f, 0f);
        // The block's values are set before the generator wakes, as the template reader does.
        go.SetActive(false);
        var g = go.AddComponent<PickupGenerator>();
        g.pickupType = type;
        g.pickupAmt = size;
        g.minCount = min;
        g.maxCount = max;
        g.spawnProbability = probability;
        go.SetActive(true);
        return g;
    }

    /// <summary>
    /// Starts a session of the given kind with the drone 2000 units behind the lines' default
    /// place, so it touches none of them until a test moves it there. The target of 12 stars is
    /// what the star run at the end has to reach.
    /// </summary>
    private static WorldSession Session(GameType kind)
    {
        var s = new WorldSession();
        s.Start(kind, new LevelMap { _gameType = kind, _starsToCollect = 12, _initialTimeGiven = 60f }, dronePosition: new Vector3(0f, 100f, -2000f), layCorridor: false);
        return s;
    }

    [Fact]
    public void AnEndlessLine_GrowsOnePerFrame_AroundTheGenerator_AtItsSize()
    {
        using var s = Session(GameType.Highscore);
        var g = Line(PickupType.Cash, PickupAmount.CashBig, 3, 3);
        g.GeneratePickups();
        var placedAt = new List<float>();
        for (int frame = 0; frame < 4; frame++)
        {
            // Read before the frame runs: GeneratePickups has already laid one, the next two
            // frames bring the others, and the fourth reading shows that the line stops at 3.
            placedAt.Add(g.pickupList.Count);
            s.T.Frames(1);
        }
        Assert.Equal([1f, 2f, 3f, 3f], placedAt);
        Assert.Equal([0f, -45f, 45f], g.pickupList.Select(p => p.Transform.LocalPosition.Z));
        foreach (var p in g.pickupList)
        {
            var pickup = p.GetComponent<Pickup>()!;
            Assert.Equal((PickupType.Cash, 25), (pickup.PickupKind, pickup.Amount));
            Assert.Equal(new Vector3(25f), p.Transform.LocalScale);
            Assert.Same(g.Transform, p.Transform.Parent);
        }
        // Places alternate around the generator in steps of 45: index 0 sits at 0, odd indices go
        // behind and even ones ahead, so 3 gives -90 and 4 gives 90.
        Assert.Equal(new[] { 0f, -45f, 45f, -90f, 90f, -135f }, Enumerable.Range(0, 6).Select(PickupGenerator.LocalZOf));
    }

    /// <summary>
    /// In a star run the size keeps its gold worth whatever the type says: CashBig counts 5 here,
    /// not the 25 it pays as cash.
    /// </summary>
    [Theory]
    [InlineData(PickupAmount.CashBig, 5, 37.5f)]
    [InlineData(PickupAmount.CashSmall, 1, 16f)]
    [InlineData(PickupAmount.GoldBig, 5, 37.5f)]
    [InlineData(PickupAmount.GoldSmall, 1, 16f)]
    public void AStarRun_LaysStarsOfGoldWorth_AndTheNextEndlessRunHasCashAgain(PickupAmount size, int worth, float scale)
    {
        using var s = Session(GameType.StarCollectRun);
        var g = Line(PickupType.Cash, size, 2, 2, probability: 0);
        // The chance is 0, yet both pickups must come: a star run lays its line without regard to
        // spawnProbability.
        g.GeneratePickups();
        s.T.Frames(2);
        Assert.Equal(2, g.pickupList.Count);
        foreach (var p in g.pickupList)
        {
            Assert.Equal("StarPickup", p.Name);
            Assert.Equal((PickupType.Star, worth), (p.GetComponent<Pickup>()!.PickupKind, p.GetComponent<Pickup>()!.Amount));
            Assert.Equal(scale, p.Transform.LocalScale.X);
        }

        g.ReturnPickupsToPool();
        Assert.Empty(g.pickupList);
        // The generator reads as it was set up again. If the switch to stars outlived the line,
        // the next run's cash would come out as stars.
        Assert.Equal((PickupType.Cash, size, 0), (g.pickupType, g.pickupAmt, g.spawnProbability));
        Assert.Equal(0, s.Pool.CountOut("StarPickup"));
        // Only the level data changes; session and generator stay the same. The chance goes up to
        // 100 because an endless run does heed it.
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        g.spawnProbability = 100;
        g.GeneratePickups();
        s.T.Frames(2);
        Assert.All(g.pickupList, p => Assert.Equal("CashPickup", p.Name));
    }

    [Theory]
    [InlineData(GameType.Checkpoint)]
    [InlineData(GameType.LimitedCrashRun)]
    public void CheckpointAndLimitedCrashLevels_GetNoPickups(GameType kind)
    {
        using var s = Session(kind);
        var g = Line(PickupType.Gold, PickupAmount.GoldBig, 5, 5);
        g.GeneratePickups();
        // Six frames are more than a line of five needs, so an empty list means that nothing was
        // laid, not that the line is still growing.
        s.T.Frames(6);
        Assert.Empty(g.pickupList);
    }

    [Fact]
    public void AChanceOfNothing_StillLaysALineAboutOnceIn101()
    {
        using var s = Session(GameType.Highscore);
        var g = Line(PickupType.Cash, PickupAmount.CashSmall, 1, 1, probability: 0);
        const int placements = 4040;
        int laid = 0;
        // No frames are run, since a line of one is complete within the call. Returning it at once
        // empties the list, so each placement adds 0 or 1, and 4040 / 101 gives the 40 expected.
        for (int i = 0; i < placements; i++)
        {
            g.GeneratePickups();
            laid += g.pickupList.Count;
            g.ReturnPickupsToPool();
        }
        // 40 expected; a binomial spread of about ±6, so 20..62 only fails for a broken chance rule.
        Assert.InRange(laid, 20, 62);
    }

    [Fact]
    public void AGenerator_RegistersWithTheBlockAroundIt_LiesAlongTheBlock_AndGoesBackWithIt()
    {
        using var s = Session(GameType.Highscore);
        var block = s.Pool.GetItemFromPool(Tags.GameTags.EnvBlock, "EB_MEADOW_OPEN")!;
        var anchor = block.Transform.Find("Pickups")!;
        // Built by hand instead of with Line, because the generator has to hang under the block
        // when it wakes. Once awake it must be in the block's PickupGenerators and have lost its
        // 30 degree turn.
        var go = new GameObject("Line", anchor);
        go.SetActive(false);
        go.Transform.LocalRotation = VectorMath.Euler(0f, 30f, 0f);
        var g = go.AddComponent<PickupGenerator>();
        g.maxCount = 4;
        g.minCount = 4;
        go.SetActive(true);
        var script = block.GetComponent<EnvironmentBlock>()!;
        Assert.Contains(g, script.PickupGenerators);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);

        script.InitPickupGens();
        s.T.Frames(4);
        Assert.Equal(4, g.pickupList.Count);
        Assert.All(g.pickupList, p => Assert.True(p.ActiveInHierarchy));
        // The block's own lines and this one all go back with it.
        s.Pool.ReturnItemToPool(block, null);
        Assert.Empty(g.pickupList);
        Assert.Equal(0, s.Pool.CountOut("CashPickup"));
    }

    /// <summary>Something with a body that can be moved into a pickup: the stand-in player, or another drone.</summary>
    private static GameObject Toucher(WorldSession s, bool player)
    {
        if (player) return s.Drone;
        // The bot can touch a pickup as the drone does but is not the player. Being kinematic, it
        // stays where the test puts it instead of falling away from the line.
        var bot = new GameObject("Bot");
        bot.AddComponent<Rigidbody>().IsKinematic = true;
        bot.AddComponent<BoxCollider>();
        return bot;
    }

    /// <summary>
    /// Counts the sources playing the clip at this moment, those on inactive objects included, so a
    /// second sound running beside the first would show as 2.
    /// </summary>
    private static int Sounding(string clip)
        => AudioManager.Instance.GameObject.GetComponentsInChildren<AudioSource>(true).Count(a => a.IsPlaying && a.Clip?.Name == clip);

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void APickup_IsCollectedOnce_ByThePlayerAlone_WhileTheSessionRuns(bool byPlayer, bool afterTheEnd, bool collected)
    {
        using var s = Session(GameType.Highscore);
        var g = Line(PickupType.Gold, PickupAmount.GoldBig, 1, 1, at: new Vector3(0f, 100f, 500f));
        g.GeneratePickups();
        var pickup = g.pickupList.Single();
        var raised = new List<(PickupType, int, GameObject?)>();
        Pickup.onPickup += (t, a, o) => raised.Add((t, a, o));
        // Ends the session while the pickup still lies there, so that even the player's touch
        // comes too late.
        if (afterTheEnd) s.Manager.GameFinished();

        var who = Toucher(s, byPlayer);
        for (int pass = 0; pass < 2; pass++)
        {
            // Through the pickup and out again, twice: a second touch must change nothing.
            who.Transform.Position = new Vector3(0f, 100f, 500f);
            s.T.Frames(2);
            who.Transform.Position = new Vector3(0f, 100f, 900f);
            s.T.Frames(2);
            Assert.Equal(collected ? 1 : 0, Sounding("Pickup"));
            Assert.Equal(collected ? 1 : 0, s.Pool.CountOut("FX_PickupGold"));
        }

        Assert.Equal(collected ? [(PickupType.Gold, 5, pickup)] : [], raised);
        Assert.Equal(collected ? 5 : 0, ScoringSystem.Instance.totalGoldCollected);
        // Uses the reference taken before the touch, as a collected pickup has left pickupList and
        // gone back to the pool.
        Assert.Equal(collected, pickup.GetComponent<Pickup>()!.IsCollected);
        Assert.Equal(collected ? 0 : 1, s.Pool.CountOut("GoldPickup"));
        Assert.Equal(collected ? 0 : 1, g.pickupList.Count);
        // One burst at most, back in the pool once it has died away.
        Assert.Equal(collected ? 1 : 0, s.Pool.CountMade("FX_PickupGold"));
        s.T.Host.RunSeconds(1.5f);
        Assert.Equal(0, s.Pool.CountOut("FX_PickupGold"));
    }

    [Fact]
    public void AStarRun_EndsWithSuccess_OnTheStarThatReachesItsTarget_EvenWhenItOvershoots()
    {
        using var s = Session(GameType.StarCollectRun);
        ScoringSystem.Instance.Initialize();
        // Four stars worth 5 at z 410, 455, 500, 545: the third makes 15 of 12.
        var g = Line(PickupType.Cash, PickupAmount.CashBig, 4, 4, at: new Vector3(0f, 100f, 500f));
        g.GeneratePickups();
        s.T.Frames(4);
        var totals = new List<int>();
        Pickup.onPickup += (_, _, _) => totals.Add(ScoringSystem.Instance.totalStarsCollected);
        // Steps of 5 units keep the drone from jumping over a pickup. It flies on to 600, through
        // the fourth star at 545, which must stay in the list because the run ended on the third.
        for (float z = 380f; z <= 600f; z += 5f)
        {
            s.Drone.Transform.Position = new Vector3(0f, 100f, z);
            s.T.Frames(1);
        }
        Assert.True(s.Manager.isGameEnded);
        // Two stars make 10, short of 12; the third makes 15, and the total is not cut down to the
        // target.
        Assert.Equal(15, ScoringSystem.Instance.totalStarsCollected);
        Assert.Equal(3, totals.Count);
        Assert.Single(g.pickupList);
        var outcome = ScoringSystem.Instance.LastOutcome;
        Assert.NotNull(outcome);
        // The target ended the run and not the clock: the 45 steps take far less than the 60
        // seconds given.
        Assert.True(outcome!.Value.Success);
        Assert.False(outcome.Value.TimeUp);
    }
}
