/*
 * Tests what happens when a drone enters, stays in or leaves the trigger volumes of the blocks,
 * and covers two shadow helpers as well. Most tests build a VolumeWorld, place a component with
 * its Volume method and move a drone with Put, which sets the position and runs two frames so that
 * a physics step sees it. Results are read from static events, the scorer, the manager or the
 * component's fields. Switching a volume's object off and on again stands for its block going back
 * to the pool and being laid anew. DriftThrough differs in that it really flies the drone, to
 * measure the wind.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;
using static Rotorline.Game.WindSource;

namespace Rotorline.Game.Tests.World;

/// <summary>The volumes of the blocks: wind zones, near misses, the tutorial, lanes, and the shadow helpers.</summary>
public class TriggerVolumeTests
{
    /// <summary>
    /// A zone of ZoneSize around Inside reaches from z -100 to 100, so Outside at z -500 is well
    /// clear of it. Put jumps between the two, and nothing in between is touched.
    /// </summary>
    private static readonly Vector3 Outside = new(0f, 100f, -500f);
    private static readonly Vector3 Inside = new(0f, 100f, 0f);
    private static readonly Vector3 ZoneSize = new(200f, 200f, 200f);

    // ---- Wind zones --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(WindSpeed.High, HighPush)]
    [InlineData(WindSpeed.Medium, MediumPush)]
    [InlineData(WindSpeed.Low, LowPush)]
    public void AZone_ReportsItsPushOncePerEntry_EveryTimeItsBlockIsPlaced(WindSpeed cls, int push)
    {
        // Each placement gives two entries. In the first round the checks see 2 entries and 1
        // exit; the exit after them makes it 2, so the second round sees 4 entries and 3 exits.
        using var w = new VolumeWorld();
        var zone = w.Volume<WindSource>(Inside, ZoneSize, z =>
        {
            z.windSpeed = cls;
            z.windDir = WindDirection.Up;
        });
        var entries = new List<(WindSpeed, WindDirection)>();
        int exits = 0;
        WindSource.windZoneEntered += (s, d) => entries.Add((s, d));
        WindSource.windZoneExited += () => exits++;
        var drone = w.Player(Outside);

        for (int placement = 0; placement < 2; placement++)
        {
            w.Put(drone, Inside);
            w.T.Frames(10); // staying inside says nothing more
            w.Put(drone, Outside);
            w.Put(drone, Inside);
            Assert.Equal(2 * (placement + 1), entries.Count);
            Assert.Equal(2 * placement + 1, exits);
            w.Put(drone, Outside);
            zone.GameObject.SetActive(false); // the block goes back to the pool ...
            zone.GameObject.SetActive(true);  // ... and is laid again
        }
        // The event carries the push strength cast to WindSpeed, not the class the zone was set up
        // with. A listener therefore reads the value as a number.
        Assert.All(entries, e => Assert.Equal(((WindSpeed)push, WindDirection.Up), e));
    }

    [Fact]
    public void AZone_ColoursItsArrowsByClass_WithTheColoursItWasGiven()
    {
        using var w = new VolumeWorld();
        var custom = Color.FromBytes(10, 20, 200, 170);
        // Builds a zone with one arrow and one particle stream. The children are made in the
        // set-up callback, while the object is still switched off, so they are in place when the
        // zone wakes and looks for them. Without a colour given, the zone keeps its own default.
        WindSource Zone(WindSpeed cls, Color? low = null)
        {
            var zone = w.Volume<WindSource>(Inside, ZoneSize, z =>
            {
                z.windSpeed = cls;
                if (low is Color c) z.lowColor = c;
                new GameObject("Arrow", z.Transform).AddComponent<MeshRenderer>();
                var ps = new GameObject("Stream", z.Transform).AddComponent<ParticleSystem>();
                z.windPS = ps;
            });
            return zone;
        }
        var high = Zone(WindSpeed.High);
        var low = Zone(WindSpeed.Low, custom);
        // The high zone shows the default red, the low one the colour handed to it, so a default
        // does not overwrite a colour set before waking.
        Assert.Equal(Color.FromBytes(255, 0, 0, 170), Assert.Single(high.arrows).Color);
        Assert.Equal(custom, Assert.Single(low.arrows).Color);
        Assert.Equal((150f, 30f), (high.windPS!.StartSpeed.Min, high.windPS.RateOverTime));
        Assert.Equal((75f, 10f), (low.windPS!.StartSpeed.Min, low.windPS.RateOverTime));
        Assert.Equal(-2f, high.windPS.VelocityScale);
        // Placed again: the arrows keep their colour, the stream its speed.
        high.arrows[0].Color = Color.White;
        // The arrow was painted white by hand beforehand. If waking again repeated the set-up, it
        // would turn red here. The speed check likewise shows that the class is turned into its
        // push once and stays that push.
        high.GameObject.SetActive(false);
        high.GameObject.SetActive(true);
        Assert.Equal(Color.White, high.arrows[0].Color);
        Assert.Equal((WindSpeed)HighPush, high.windSpeed);
    }

    [Fact]
    public void OnlyTheLocalPlayersBodyCounts_AndADroneThatDiesInsideIsPushedAgainWhenItComesBack()
    {
        using var w = new VolumeWorld();
        w.Volume<WindSource>(Inside, ZoneSize, z => z.windSpeed = WindSpeed.High);
        int entries = 0;
        WindSource.windZoneEntered += (_, _) => entries++;
        // The bot goes in first and alone, so an entry counted here could come from nothing but
        // the bot.
        w.Bot(Inside);
        w.T.Frames(2);
        Assert.Equal(0, entries);

        var drone = w.Player(Inside);
        w.T.Frames(2);
        Assert.Equal(1, entries);
        drone.Die(); // its colliders go off: no exit is told
        w.Seconds(1f);
        Assert.False(drone.GameObject.ActiveSelf);
        // InitPlayer brings a drone back straight inside the zone. The count must rise to 2
        // although no exit was reported for the death, so the zone may not go on believing that
        // the player is still inside.
        w.Player(Inside);
        w.T.Frames(2);
        Assert.Equal(2, entries);
    }

    /// <summary>
    /// Sideways drift of the starter drone flown flat out through a 400-long zone blowing to the right, hands off
    /// or with the stick held fully left (against the wind) from the zone's start to its end.
    /// </summary>
    private static float DriftThrough(WindSpeed cls, bool steerAgainst = false)
    {
        // The drone starts 3000 units back and the zone is placed once it has passed z -1400, so
        // it arrives at speed and on the centre line. The zone covers z -200 to 200 and is 1200
        // wide, which leaves 600 units on each side: a drift of 320 still ends inside it.
        using var w = new VolumeWorld();
        var drone = w.Player(new Vector3(0f, 100f, -3000f));
        drone.ControllerScript!.GiveControlToUserAtStart();
        w.T.Host.RunUntil(() => drone.Transform.Position.Z > -1400f, 20f);
        Assert.Equal(0f, drone.Transform.Position.X, 1);
        w.Volume<WindSource>(new Vector3(0f, 100f, 0f), new Vector3(1200f, 300f, 400f), z =>
        {
            z.windSpeed = cls;
            z.windDir = WindDirection.Right;
        });
        w.T.Host.RunUntil(() => drone.Transform.Position.Z > -200f, 20f);
        // The stick is held from the zone's near edge to its far edge and then released. That run
        // is measured at z 200, where the wind ends; the hands-off run goes on to z 800, so the
        // sideways speed left over after the zone counts too.
        if (steerAgainst) Input.SetVirtualAxis("Horizontal", -1f);
        w.T.Host.RunUntil(() => drone.Transform.Position.Z > 200f, 20f);
        Input.ClearVirtualAxis("Horizontal");
        float atTheEnd = drone.Transform.Position.X;
        if (steerAgainst) return atTheEnd;
        w.T.Host.RunUntil(() => drone.Transform.Position.Z > 800f, 20f);
        return drone.Transform.Position.X;
    }

    /// <summary>
    /// Positive X is to the right, the way the wind blows. A zone that can be held must leave the
    /// drone at 0 or to the left. A high one must carry it more than 10 units right, so a result
    /// between 0 and 10 passes neither case.
    /// </summary>
    [Theory]
    [InlineData(WindSpeed.Low, true)]
    [InlineData(WindSpeed.Medium, true)]
    [InlineData(WindSpeed.High, false)]
    public void TheStarterDrone_HoldsItsLineAgainstALowOrMediumZone_NotAgainstAHighOne(WindSpeed cls, bool held)
    {
        float x = DriftThrough(cls, steerAgainst: true);
        if (held) Assert.True(x <= 0f, $"blown {x:F0} to the right while steering fully against a {cls} zone");
        else Assert.True(x > 10f, $"only {x:F0} to the right against a {cls} zone");
    }

    /// <summary>
    /// Checks the block's setting instead of flying it: the drift test above shows that low and
    /// medium zones can be held, so ruling out the high class is enough. Without the NotEmpty
    /// check, a template with no zones would pass.
    /// </summary>
    [Fact]
    public void TheTutorialsWind_IsOneTheStarterDroneCanHoldAgainst()
    {
        using var t = new TestHost();
        GameScenes.Register(t.Host);
        var zones = t.Host.Resources.LoadTemplate("Blocks/EB_TUTORIAL_WIND")!.GetComponentsInChildren<WindSource>(true);
        Assert.NotEmpty(zones);
        foreach (var zone in zones)
            Assert.NotEqual(WindSpeed.High, zone.windSpeed);
    }

    [Fact]
    public void AHighZone_PushesTheDroneFarAside_ALowOneBarely()
    {
        float high = DriftThrough(WindSpeed.High);
        float medium = DriftThrough(WindSpeed.Medium);
        float low = DriftThrough(WindSpeed.Low);
        // The bands depend on each other and keep the three classes apart. With high at 200, low
        // may reach 70 at most; with low at 60, medium has to lie between 90 and 140.
        Assert.InRange(high, 150f, 320f);
        Assert.InRange(low, 20f, high * 0.35f);
        Assert.InRange(medium, low * 1.5f, high * 0.7f);
    }

    // ---- Near misses -------------------------------------------------------------------------------------

    [Fact]
    public void ANearMiss_IsReportedOnce_AQuarterSecondAfterThePlayerEntered_AndNeverForABot()
    {
        using var w = new VolumeWorld();
        var volume = w.Volume<NearMissObjectTrigger>(Inside, ZoneSize);
        int reports = 0;
        NearMissObjectTrigger.nearMissToObject += () => reports++;
        var bot = w.Bot(Inside);
        // A bot must leave the collider enabled, since the player's entry disables it and uses up
        // the single report. The bot is then switched off so that it plays no part in what
        // follows.
        w.T.Frames(3);
        Assert.True(volume.Volume!.Enabled);
        bot.GameObject.SetActive(false);

        var drone = w.Player(Outside);
        w.Put(drone, Inside);
        Assert.False(volume.Volume.Enabled); // one report per placement
        // Put has already run two frames, about 0.033 s, so at this point 0.233 s at most have
        // passed since the entry. The 0.07 s below take it to at least 0.27 s, past the quarter
        // second.
        w.Seconds(0.2f);
        Assert.Equal(0, reports);
        w.Seconds(0.07f);
        Assert.Equal(1, reports);
        w.Put(drone, Outside);
        w.Put(drone, Inside);
        w.Seconds(0.5f);
        Assert.Equal(1, reports);

        volume.GameObject.SetActive(false);
        volume.GameObject.SetActive(true); // placed again: armed
        // The drone still stands inside when the volume is armed again. It is moved out before any
        // frame runs, so the next entry is the one that counts and the total becomes 2, not 3.
        w.Put(drone, Outside);
        w.Put(drone, Inside);
        w.Seconds(0.3f);
        Assert.Equal(2, reports);
    }

    /// <summary>
    /// A near miss pays in points or in time, depending on the game type: 500 points in Highscore,
    /// one second on the clock in Checkpoint.
    /// </summary>
    [Theory]
    [InlineData(GameType.Highscore, 500, 0f)]
    [InlineData(GameType.Checkpoint, 0, 1f)]
    public void ANearMiss_PaysThroughTheScorer_ButNotWhileTheDroneIsDying(GameType kind, int points, float seconds)
    {
        using var w = new VolumeWorld();
        var drone = w.Player(Outside);
        CurrentGame.currentLevelData = new LevelMap { _gameType = kind, _initialTimeGiven = 60f };
        w.Scorer.Initialize();
        float score = w.Scorer.currScore;
        w.Volume<NearMissObjectTrigger>(Inside, ZoneSize);
        w.Put(drone, Inside);
        // Read after the entry but before the delayed report, so the bonus falls inside the 0.3 s
        // measured. In Checkpoint the clock ends near timer + 1 - 0.3, which the tolerance of 0.31
        // allows; without the bonus it would miss by 1.3.
        float timer = w.Scorer.TimerValue;
        w.Seconds(0.3f);
        Assert.Equal(1, w.Scorer.sessionNearMissCount);
        Assert.Equal(timer + seconds, w.Scorer.TimerValue, tolerance: 0.31f); // the clock ran meanwhile
        Assert.InRange(w.Scorer.currScore - score, points, points + 100); // and so did the score

        drone.Die(); // the crash: the death is told a moment later
        Assert.True(drone.IsDying);
        // The handler is called directly, as no volume is needed to test the scorer's own check.
        // The first call comes while the drone is dying and the second when that state is over,
        // and neither may add to the count of 1.
        w.Scorer.NearMissObjectTrigger_nearMissToObject();
        Assert.Equal(1, w.Scorer.sessionNearMissCount);
        w.Seconds(0.3f);
        Assert.False(drone.IsDying);
        w.Scorer.NearMissObjectTrigger_nearMissToObject();
        Assert.Equal(1, w.Scorer.sessionNearMissCount); // dead: void until the next spawn
    }

    /// <summary>
    /// The radius is 7 up to a speed of 250 and then grows by 1 for each 100 above it: 325 gives 7
    /// + 75 / 100 = 7.75, and 550 gives 10.
    /// </summary>
    [Theory]
    [InlineData(100f, 7f)]
    [InlineData(250f, 7f)]
    [InlineData(325f, 7.75f)]
    [InlineData(400f, 8.5f)]
    [InlineData(550f, 10f)]
    public void TheNearMissRadius_GrowsWithSpeedFrom250(float speed, float radius)
        => Assert.Equal(radius, TriggerAdjustOnPlayerSpeed.RadiusFor(speed), 4);

    [Fact]
    public void TheSpeedScaledVolume_FollowsTheDroneEveryQuarterSecond()
    {
        using var w = new VolumeWorld();
        var drone = w.Player(Outside);
        // A kinematic body is not driven by forces, so the speed stays at what the test sets.
        drone.rb!.IsKinematic = true;
        var go = new GameObject("NearMiss") { Layer = GameLayers.Triggers };
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        go.AddComponent<TriggerAdjustOnPlayerSpeed>();
        drone.rb.Velocity = new Vector3(0f, 0f, 400f);
        w.T.Frames(1);
        // After one frame the radius is still 7 although the drone does 400: the first adjustment
        // comes with the first quarter second. Each wait of 0.26 s covers one interval, and the
        // second one shows that the radius shrinks again as well.
        Assert.Equal(7f, sphere.Radius);
        w.Seconds(0.26f);
        Assert.Equal(8.5f, sphere.Radius, 3);
        drone.rb.Velocity = new Vector3(0f, 0f, 250f);
        w.Seconds(0.26f);
        Assert.Equal(7f, sphere.Radius, 3);
    }

    // ---- The tutorial ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(TutorialTriggerType.Accelerate, "UI_TutorialAccelerate", 1)]
    [InlineData(TutorialTriggerType.WindZone, "UI_TutorialWindZone", 0)]
    [InlineData(TutorialTriggerType.BirdDodge, "UI_TutorialBirdDodge", 0)]
    public void ATutorialVolume_PausesAndShowsItsCard_OncePerPlacement(TutorialTriggerType type, string card, int accelerateMark)
    {
        // Levels are set up as the tutorial in Checkpoint mode before the volume exists. The saved
        // accelerate mark must be 1 after the throttle card and stay 0 after the others.
        using var w = new VolumeWorld();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint, _levelID = "tutorial" };
        var trigger = w.Volume<TutorialTrigger>(Inside, ZoneSize, t => t.tutorialType = type);
        var drone = w.Player(Outside);
        int pauses = 0;
        GameManager.pauseGame += () => pauses++;

        w.Put(drone, Inside);
        Assert.Equal(1, pauses);
        Assert.Equal(0f, Time.TimeScale);
        var shown = Assert.Single(Shown(w));
        Assert.Equal(card, shown.Name);
        Assert.Equal(accelerateMark, Prefs.GetInt(TutorialTrigger.TutorialAcceleratePref));

        // Closing the card lets time run again, though not necessarily at once, so the test waits
        // up to 3 s for the full time scale before it moves the drone. The later passes then
        // happen in running time.
        shown.GetComponent<UITutorial>()!.OK();
        Assert.True(w.T.Host.RunUntil(() => Time.TimeScale == 1f, 3f));
        w.Put(drone, Outside);
        w.Put(drone, Inside);
        Assert.Equal(1, pauses); // used up for this placement
        Assert.Empty(Shown(w));

        // Called directly in place of a real return to the pool. The drone is still inside at that
        // moment and has to leave and come back to set the card off again.
        trigger.ResetToDefaults(); // the pool takes the block back
        w.Put(drone, Outside);
        w.Put(drone, Inside);
        Assert.Equal(2, pauses);
    }

    [Fact]
    public void TheThrottleCard_IsNotShownToAPlayerOnAGamepad_ButTheVolumeIsUsedUp()
    {
        using var w = new VolumeWorld();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint, _levelID = "tutorial" };
        w.Manager.ControlType = GameControlType.Controller;
        var trigger = w.Volume<TutorialTrigger>(Inside, ZoneSize, t => t.tutorialType = TutorialTriggerType.Accelerate);
        int pauses = 0;
        GameManager.pauseGame += () => pauses++;
        w.Bot(Inside);
        w.T.Frames(2);
        Assert.False(trigger.isEntered); // a bot is nobody

        // Entering uses up the volume even though nothing is shown, and the accelerate preference
        // is not written at all: HasKey tells a missing key from a stored 0.
        w.Put(w.Player(Outside), Inside);
        Assert.True(trigger.isEntered);
        Assert.Equal(0, pauses);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Shown(w));
        Assert.False(Prefs.HasKey(TutorialTrigger.TutorialAcceleratePref));
    }

    /// <summary>
    /// Counts a card when it is active in the scene, so one that waits switched off in the pool is
    /// left out.
    /// </summary>
    private static List<GameObject> Shown(VolumeWorld w)
    {
        var shown = new List<GameObject>();
        foreach (var card in Scenes.FindAll<UITutorial>())
            if (card.GameObject.ActiveInHierarchy) shown.Add(card.GameObject);
        return shown;
    }

    // ---- Lanes -------------------------------------------------------------------------------------------

    [Fact]
    public void ALane_SetsTheRespawnX_AndLeavingItGivesTheMiddleBack_OnlyIfNoOtherLaneTookOver()
    {
        // A lane hands its own centre to the manager as the respawn X, hence -95 and 95. Both
        // lanes contain x -10 to 10 and end at z 300, so x 0 is in both and z 500 is in neither.
        using var w = new VolumeWorld();
        // Lanes A (x -200 .. 10) and B (x -10 .. 200) overlap along their seam.
        w.Volume<EnvSplitAreaTrigger>(new Vector3(-95f, 100f, 0f), new Vector3(210f, 200f, 600f));
        w.Volume<EnvSplitAreaTrigger>(new Vector3(95f, 100f, 0f), new Vector3(210f, 200f, 600f));
        w.Bot(new Vector3(-100f, 100f, 0f));
        w.T.Frames(2);
        Assert.Equal(0f, w.Manager.RespawnXPos);

        var drone = w.Player(Outside);
        (Vector3 At, float RespawnX)[] flight =
        [
            (new Vector3(-100f, 100f, 0f), -95f), // in A
            (new Vector3(0f, 100f, 0f), 95f),     // on the seam: B taken last
            (new Vector3(100f, 100f, 0f), 95f),   // out of A: B holds
            (new Vector3(100f, 100f, 500f), 0f),  // out of B
            (new Vector3(-100f, 100f, 0f), -95f),
            (new Vector3(-100f, 100f, 500f), 0f),
        ];
        // The third stop is the delicate one: the drone leaves A after B took over, so A's exit
        // must not put the value back to 0. The fourth shows that the lane in charge does reset
        // it.
        foreach (var (at, respawnX) in flight)
        {
            w.Put(drone, at);
            Assert.Equal(respawnX, w.Manager.RespawnXPos);
        }
        w.Put(drone, new Vector3(100f, 100f, 0f));
        Assert.Equal(95f, w.Manager.GetRespawnPosition().X);
    }

    // ---- Shadows -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(20f, false)]
    [InlineData(60f, true)]
    public void TheRaceSun_KeepsItsShadowsOnlyAt25FramesASecond_CountedFromGo(float fps, bool kept)
    {
        // The fixed frame time sets the rate, with one case on each side of the limit of 25. At 20
        // frames a second the checker counts about 40 frames in its two seconds and drops the
        // shadows; at 60 it counts about 120 and keeps them.
        using var t = new TestHost(frameTime: 1f / fps);
        var sun = new GameObject("Sun").AddComponent<Light>();
        var checker = sun.GameObject.AddComponent<ShadowChecker>();
        t.Host.RunSeconds(3f); // loading and the count-down: not counted
        Assert.Equal(0f, checker.frameCounter);
        checker.UIMainGame_giveControlToUser();
        // After 1.5 s the verdict is still open and the shadows must be on in both cases. One more
        // second takes the run past the two seconds of counting.
        t.Host.RunSeconds(1.5f);
        Assert.True(sun.CastShadows);
        t.Host.RunSeconds(1f);
        Assert.True(checker.flag);
        Assert.Equal(kept, sun.CastShadows);
        Assert.Equal(!kept, t.Log.Contains(LogLevel.Info, "Shadows off"));
        Assert.InRange(checker.frameCounter, 2f * fps - 1f, 2f * fps + 1f);
    }

    /// <summary>
    /// Distance is the height without its sign, so -2 counts as 2. The scale is 0.3 plus a twelfth
    /// of the distance, which rises from about 0.38 at 1 to 1.13 at 10. Alpha is 0.65 minus 0.2 per
    /// unit: 0.45 at 1, 0.25 at 2, nothing at 3.25 and held at 0 beyond that.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.3f + 1f / 12f, 0.45f)]
    [InlineData(-2f, 2f, 0.3f + 2f / 12f, 0.25f)]
    [InlineData(3.25f, 3.25f, 0.3f + 3.25f / 12f, 0f)]
    [InlineData(10f, 10f, 0.3f + 10f / 12f, 0f)] // never below nothing
    public void ABlobShadow_ShrinksAndFadesWithHeight(float height, float distance, float scale, float alpha)
    {
        var (d, s, a) = ShadowTex.ForHeight(height);
        Assert.Equal((distance, scale, alpha), (d, s, a), new ToleranceComparer());
    }

    [Fact]
    public void ABlobShadow_KeepsToTheGroundUnderItsPiece()
    {
        using var t = new TestHost();
        var piece = new GameObject("Piece");
        piece.Transform.Position = new Vector3(5f, 40f, 7f);
        piece.Transform.LocalScale = new Vector3(20f);
        var quad = new GameObject("Shadow", piece.Transform);
        // Starts fully opaque, so the alpha of 0.25 read below must have been written by the
        // ShadowTex.
        quad.AddComponent<MeshRenderer>().Color = new Color(0f, 0f, 0f, 1f);
        var blob = quad.AddComponent<ShadowTex>();
        t.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 7f), quad.Transform.Position) < 1e-4f);
        Assert.Equal(2f, blob.droneDistance, 4); // 40 units up is 2 of the piece's
        Assert.Equal(0.25f, quad.GetComponent<MeshRenderer>()!.Color.A, 4);
        Assert.Equal(0.3f + 2f / 12f, quad.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Compares each of the three numbers within 0.0001, since the expected scales are computed
    /// floats. The hash is the same for all tuples because two that count as equal must not hash
    /// apart.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y)
            => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && MathF.Abs(x.Item3 - y.Item3) < 1e-4f;

        public int GetHashCode((float, float, float) obj) => 0;
    }
}
