using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>Falling rocks, homing birds and aeroplanes: when they come, how they move, and that they go back to the pool.</summary>
public class HazardTests
{
    /// <summary>The booted game with the player's drone (held still) and no landscape.</summary>
    private sealed class Range : IDisposable
    {
        public readonly FlightWorld W = new();
        public readonly Drone Player;

        public Range(WeatherType weather = WeatherType.Sun)
        {
            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint, _initialTimeGiven = 600f };
            CurrentGame.currEndlessModeWeatherType = weather;
            W.Manager.InitPlayer(new Vector3(0f, 100f, 0f));
            Player = W.Manager.LocalPlayerDroneScript!;
        }

        public ObjectPool Pool => W.Pool;

        /// <summary>Puts the player's drone somewhere (a teleport, as a respawn does) and lets the physics see it.</summary>
        public void MoveDrone(Vector3 to, int frames = 2)
        {
            Player.Transform.Position = to;
            W.T.Frames(frames);
        }

        /// <summary>A generator at <paramref name="at"/>, <paramref name="setup"/> given its fields as its block's template would before it wakes.</summary>
        public T Generator<T>(Vector3 at, Action<GameObject> volume, Action<T>? setup = null) where T : Component, new()
        {
            var go = new GameObject(typeof(T).Name);
            go.SetActive(false);
            go.Transform.Position = at;
            go.Layer = GameLayers.Triggers;
            volume(go);
            var g = go.AddComponent<T>();
            setup?.Invoke(g);
            go.SetActive(true);
            return g;
        }

        public static Action<GameObject> Sphere(float radius) => go =>
        {
            var c = go.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = radius;
        };

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Rocks_StartFallingAMomentAfterTheDroneArrives_OneEveryHalfSecondOrSo_AtTwiceTheWorldsPull()
    {
        using var r = new Range();
        var g = r.Generator<RockGenerator>(new Vector3(0f, 300f, 600f), Range.Sphere(400f));
        g.minCount = g.maxCount = 3;
        r.MoveDrone(new Vector3(0f, 100f, 350f), frames: 1);
        Assert.False(g.TriggerVolume!.Enabled);
        Assert.Empty(g.rocks);

        var appeared = new List<float>();
        float t = 0f;
        while (t < 4f && appeared.Count < 3)
        {
            r.W.T.Frames(1);
            t += 1f / 60f;
            if (g.rocks.Count > appeared.Count) appeared.Add(t);
        }
        Assert.Equal(3, appeared.Count);
        Assert.InRange(appeared[0], 0.1f, 0.25f);
        Assert.InRange(appeared[1] - appeared[0], 0.5f, 1.22f);
        Assert.InRange(appeared[2] - appeared[1], 0.5f, 1.22f);
        foreach (var rock in g.rocks)
        {
            Assert.Same(g.Transform, rock.Transform.Parent);
            Assert.InRange(rock.Transform.LocalScale.X, RockGenerator.minScale, RockGenerator.maxScale);
            Assert.InRange(rock.Transform.LocalPosition.X, -0.01f, 0.01f);
        }

        // The last rock's fall: a second after it appeared it has dropped about g (twice the pull: ½ × 2g × 1²).
        var last = g.rocks[^1];
        float y0 = last.Transform.Position.Y;
        r.W.T.Host.RunSeconds(1f);
        Assert.InRange(y0 - last.Transform.Position.Y, 8.5f, 11.5f);
        r.W.T.Host.RunSeconds(2f);
        Assert.Equal(3, g.rocks.Count);

        g.ResetGenerator();
        Assert.Empty(g.rocks);
        Assert.Equal(0, r.Pool.CountOut("Rock"));
        Assert.True(g.TriggerVolume.Enabled);
        Assert.False(g.isTriggered);
    }

    private static (BirdGenerator Generator, List<Vector3> Shown) BirdAhead(Range r, Vector3 at)
    {
        // The volume stands 700 in front of the generator, across the corridor.
        var g = r.Generator<BirdGenerator>(at, go =>
        {
            var c = go.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 0f, -700f);
            c.Size = new Vector3(600f, 400f, 40f);
        });
        var shown = new List<Vector3>();
        BirdGenerator.birdSpwanedWithWorldPos += shown.Add;
        return (g, shown);
    }

    private static Bird? FlyingBird(ObjectPool pool)
        => pool.GetComponentsInChildren<Bird>().SingleOrDefault(b => b.IsFlying);

    [Theory]
    [InlineData(WeatherType.Sun, "Eagle")]
    [InlineData(WeatherType.Night, "EagleBrown")]
    public void ABird_HomesInOnTheDrone_AtItsHeight_ThenFliesStraightOnOnceClose(WeatherType weather, string kind)
    {
        using var r = new Range(weather);
        var (g, shown) = BirdAhead(r, new Vector3(40f, 150f, 1500f));
        r.MoveDrone(new Vector3(0f, 100f, 800f));
        var bird = FlyingBird(r.Pool)!;
        Assert.Equal(kind, bird.Name);
        Assert.Equal([new Vector3(40f, 150f, 1500f)], shown);
        Assert.False(g.TriggerVolume!.Enabled);

        // It grows in over a second and speeds up from 100 to 500 over two.
        Assert.InRange(bird.speed, 100f, 120f);
        r.W.T.Host.RunSeconds(0.5f);
        Assert.InRange(bird.Transform.LocalScale.X, 0.5f, 0.99f);
        Assert.InRange(bird.speed, 230f, 300f);
        var towards = Vector3.Normalize(r.Player.Transform.Position - bird.Transform.Position);
        Assert.True(Vector3.Dot(bird.Transform.Forward, towards) > 0.99f);
        Assert.True(bird.Transform.Position.Y < 145f, "pulled down towards the drone's height");

        // The drone moves aside; the bird turns after it until it is close, then keeps its heading.
        r.MoveDrone(new Vector3(60f, 100f, 800f));
        r.W.T.Host.RunUntil(() => bird.isTriggered, 3f);
        Assert.True(bird.isTriggered);
        Assert.False(bird.canTarget);
        var heading = bird.Transform.Forward;
        r.MoveDrone(new Vector3(-60f, 100f, 800f), frames: 10);
        Assert.Equal(heading, bird.Transform.Forward);
        r.W.T.Host.RunSeconds(2.8f);
        Assert.True(bird.IsFlying);
        r.W.T.Host.RunSeconds(0.3f);
        Assert.Equal(0, r.Pool.CountOut(kind));
    }

    [Fact]
    public void ABird_NeverFliesBelow5()
    {
        using var r = new Range();
        BirdAhead(r, new Vector3(0f, 20f, 1500f));
        r.MoveDrone(new Vector3(0f, 100f, 800f));
        var bird = FlyingBird(r.Pool)!;
        r.Player.Transform.Position = new Vector3(0f, -40f, 600f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            r.W.T.Frames(1);
            lowest = MathF.Min(lowest, bird.Transform.Position.Y);
        }
        Assert.Equal(Bird.MinHeight, lowest, 3);
    }

    [Fact]
    public void BirdsThatMissTheDrone_GoBackToThePool_SoTheyKeepComingInALongRun()
    {
        using var r = new Range();
        // Left far behind: the drone outruns it (a respawn ahead, a dash), so it can never reach it.
        for (int i = 0; i < 10; i++)
        {
            float z = 5000f * i;
            BirdAhead(r, new Vector3(0f, 150f, z + 1500f));
            r.MoveDrone(new Vector3(0f, 100f, z + 800f));
            var bird = FlyingBird(r.Pool);
            Assert.NotNull(bird);
            r.MoveDrone(new Vector3(0f, 100f, z + 3000f));
            Assert.Equal(0, r.Pool.CountOut("Eagle"));
        }
        Assert.True(r.Pool.CountMade("Eagle") <= 2);

        // Never reaching the drone, which is far away behind it (as a dead drone back in the pool is): back after its lifetime.
        BirdAhead(r, new Vector3(0f, 150f, 60000f));
        r.MoveDrone(new Vector3(0f, 100f, 59300f));
        var chaser = FlyingBird(r.Pool)!;
        r.MoveDrone(new Vector3(0f, 100f, 0f), frames: 0);
        float flown = 0f;
        while (chaser.IsFlying && flown < 30f)
        {
            r.W.T.Frames(1);
            flown += 1f / 60f;
        }
        Assert.InRange(flown, Bird.MaxLifetime - 0.1f, Bird.MaxLifetime + 0.1f);
        Assert.Equal(0, r.Pool.CountOut("Eagle"));
    }

    [Fact]
    public void AfterTheDronesDeath_ABirdFliesOnPastIt_AndGoesBackOnceFarBehind()
    {
        using var r = new Range();
        BirdAhead(r, new Vector3(0f, 120f, 1500f));
        r.MoveDrone(new Vector3(0f, 100f, 800f));
        var bird = FlyingBird(r.Pool)!;
        r.W.T.Host.RunSeconds(0.3f);
        r.Player.Die();
        r.W.T.Host.RunUntil(() => !r.Player.IsAlive, 1f);
        var heading = bird.Transform.Forward;
        r.W.T.Host.RunUntil(() => !bird.IsFlying, 10f);
        Assert.False(bird.IsFlying);
        Assert.Equal(heading, bird.Transform.Forward);
        Assert.True(bird.offsetFromPlayer < -Bird.BehindDistance + 20f);
        Assert.Equal(0, r.Pool.CountOut("Eagle"));
    }

    [Theory]
    [InlineData(1000f, 0f, 0f, 1400f)]       // the drone far back: 400 beyond the generator
    [InlineData(1000f, 900f, 0f, 1500f)]     // the drone close: a full second at 600
    [InlineData(1000f, 900f, 300f, 1800f)]   // and at its own speed too
    public void AnAeroplaneStarts400BeyondItsGenerator_OrASecondAwayWhenThatIsNearer(float generatorZ, float droneZ, float droneSpeed, float z)
        => Assert.Equal(z, AirplaneGenerator.SpawnZ(generatorZ, droneZ, droneSpeed), 2);

    [Theory]
    [InlineData(WeatherType.Sun, false)]
    [InlineData(WeatherType.Night, true)]
    public void AnAeroplane_FliesDownItsLaneAt600_NeverBelow30_AndIsGone5sLater(WeatherType weather, bool lights)
    {
        using var r = new Range(weather);
        var g = r.Generator<AirplaneGenerator>(new Vector3(50f, 0f, 2000f), Range.Sphere(700f));
        g.minYVal = 0f;
        g.maxYVal = 10f;
        r.MoveDrone(new Vector3(0f, 100f, 1400f), frames: 1);
        var plane = r.Pool.GetComponentsInChildren<Airplane>().Single(a => a.IsFlying);
        Assert.Contains(plane.Name, AirplaneGenerator.planeNames);
        // Placed 400 beyond the generator, then a frame's flight.
        var p = plane.Transform.Position;
        Assert.Equal(50f, p.X);
        Assert.InRange(p.Z, 2389f, 2400f);
        Assert.Equal(lights, plane.HeadLightPS!.IsPlaying);
        Assert.Equal(lights, plane.HeadLight!.Enabled);

        float z0 = p.Z;
        r.W.T.Host.RunSeconds(1f);
        p = plane.Transform.Position;
        Assert.Equal(z0 - 600f, p.Z, 1);
        Assert.Equal(Airplane.MinHeight, p.Y, 3);
        Assert.Equal(50f, p.X, 3);
        r.W.T.Host.RunSeconds(3.9f);
        Assert.True(plane.IsFlying);
        r.W.T.Host.RunSeconds(0.2f);
        Assert.False(plane.IsFlying);
        Assert.Equal(0, r.Pool.CountOut(plane.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAeroplane_PullsUpOverLandscapeInItsWay(bool towerAhead)
    {
        using var r = new Range();
        if (towerAhead)
        {
            var tower = new GameObject("Tower") { Tag = "EnvBlock", Layer = GameLayers.Environment };
            tower.Transform.Position = new Vector3(0f, 100f, 1200f);
            tower.AddComponent<BoxCollider>().Size = new Vector3(80f, 400f, 80f);
        }
        var g = r.Generator<AirplaneGenerator>(new Vector3(0f, 0f, 2000f), Range.Sphere(700f));
        g.minYVal = g.maxYVal = 100f;
        r.MoveDrone(new Vector3(300f, 100f, 1400f), frames: 1);
        var plane = r.Pool.GetComponentsInChildren<Airplane>().Single(a => a.IsFlying);
        var checker = plane.GetComponentInChildren<AirplaneRaycastChecker>()!;
        r.W.T.Host.RunSeconds(0.9f);
        Assert.False(checker.obstacleFound);
        r.W.T.Host.RunSeconds(0.8f);
        Assert.Equal(towerAhead, checker.obstacleFound);
        Assert.Equal(towerAhead, plane.Transform.Forward.Y > 0.4f);
        Assert.True(plane.Transform.Forward.Z < -0.9f);
    }

    [Fact]
    public void AFreshBlocksLongestLineAndRockDrop_AllocateNoMoreThanAnOldOnes()
    {
        using var r = new Range();
        CurrentGame.currentLevelData!._gameType = GameType.Highscore; // lines are laid in an endless run
        foreach (var c in r.Player.Cols) c.Enabled = false;
        (PickupGenerator Line, RockGenerator Rocks) Block(float z) => (
            r.Generator<PickupGenerator>(new Vector3(0f, 100f, z), _ => { }, g => g.minCount = g.maxCount = 9),
            r.Generator<RockGenerator>(new Vector3(200f, 300f, z), Range.Sphere(300f), g => g.minCount = g.maxCount = 4));
        long Pass((PickupGenerator Line, RockGenerator Rocks) block)
        {
            // The line laid in full and the drone into the rock volume, away from the line; then all of it back.
            long before = GC.GetAllocatedBytesForCurrentThread();
            block.Line.GeneratePickups();
            r.MoveDrone(block.Rocks.Transform.Position + new Vector3(-60f, -60f, 0f), frames: 12);
            r.W.T.Host.RunSeconds(6f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((9, 4), (block.Line.pickupList.Count, block.Rocks.rocks.Count));
            block.Line.ReturnPickupsToPool();
            block.Rocks.ResetGenerator();
            r.MoveDrone(new Vector3(0f, 100f, -3000f));
            return allocated;
        }
        // An old block: its first pass has the pool make the pickups and rocks, the next take them back out of the
        // pool (and give the world's own lists room for the fresh block's objects), the last is steady flight.
        var old = Block(500f);
        Pass(old);
        Pass(old);
        var fresh = Block(3000f); // a copy of the block made ahead, laid for the first time
        Pass(old);
        int made = r.Pool.ReferenceCount;
        long steady = Pass(old);
        long first = Pass(fresh);
        Assert.Equal(made, r.Pool.ReferenceCount);
        Assert.Equal(steady, first);
    }

    [Fact]
    public void LinesAndHazards_AllocateNothing_OnceThePoolHasItsCopies()
    {
        using var r = new Range();
        var line = r.Generator<PickupGenerator>(new Vector3(0f, 100f, 500f), _ => { });
        line.minCount = line.maxCount = 7;
        var rocks = r.Generator<RockGenerator>(new Vector3(200f, 300f, 400f), Range.Sphere(300f));
        rocks.minCount = rocks.maxCount = 3;
        var birds = BirdAhead(r, new Vector3(-150f, 120f, 1300f)).Generator;
        var planes = r.Generator<AirplaneGenerator>(new Vector3(250f, 0f, 900f), Range.Sphere(700f));
        var all = new GameObject[] { line.GameObject, rocks.GameObject, birds.GameObject, planes.GameObject };
        // Untouchable, as in the endless benchmark: a crash and a respawn are not steady flight.
        foreach (var c in r.Player.Cols) c.Enabled = false;
        long Pass(bool withThem)
        {
            // A line laid and flown through, rocks dropped, a bird and an aeroplane let go, and all of it back: or
            // the same flight with none of them, for what the rest of the game allocates meanwhile.
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.MoveDrone(new Vector3(0f, 100f, -1000f));
            line.ReturnPickupsToPool();
            rocks.ResetGenerator();
            foreach (var go in all) go.SetActive(false);
            if (withThem)
                foreach (var go in all) go.SetActive(true);
            line.GeneratePickups();
            r.W.T.Frames(8);
            for (float z = 300f; z <= 700f; z += 5f) r.MoveDrone(new Vector3(0f, 100f, z), frames: 1);
            r.W.T.Host.RunSeconds(6f);
            Assert.Equal(0, r.Pool.CountOut("Eagle") + r.Pool.CountOut("FX_PickupCash") + r.Pool.CountOut("CashPickup") + r.Pool.CountOut("Airplane_Red"));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Until the pool has its copies (the four liveries come at random), then one flight without them and one with.
        int made = -1, quiet = 0;
        for (int i = 0; i < 40 && quiet < 4; i++)
        {
            Pass(true);
            quiet = r.Pool.ReferenceCount == made ? quiet + 1 : 0;
            made = r.Pool.ReferenceCount;
        }
        Pass(false);
        long without = Pass(false);
        long with = Pass(true);
        Assert.Equal(made, r.Pool.ReferenceCount);
        Assert.Equal(without, with);
        Assert.True(rocks.rocks.Count == 3 && line.pickupList.Count == 0, "the pass met them all");
    }

    [Fact]
    public void ACrashedDrone_DriftingOnForAMoment_CollectsNothing_AndSetsNothingOff()
    {
        using var r = new Range();
        var line = r.Generator<PickupGenerator>(new Vector3(0f, 100f, 300f), _ => { });
        // Laid as in an endless run; the death then leads to a respawn, so the session goes on meanwhile.
        var level = CurrentGame.currentLevelData;
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        line.GeneratePickups();
        CurrentGame.currentLevelData = level;
        var (birds, shown) = BirdAhead(r, new Vector3(0f, 100f, 1200f));
        int collected = 0;
        Pickup.onPickup += (_, _, _) => collected++;
        r.Player.Die();
        // Before the death is carried out, and after it, the drone is moved through both.
        r.MoveDrone(new Vector3(0f, 100f, 300f), frames: 1);
        r.MoveDrone(new Vector3(0f, 100f, 500f), frames: 1);
        r.W.T.Host.RunUntil(() => !r.Player.IsAlive, 1f);
        r.MoveDrone(new Vector3(0f, 100f, 300f), frames: 1);
        r.MoveDrone(new Vector3(0f, 100f, 500f), frames: 1);
        Assert.False(r.W.Manager.isGameEnded);
        Assert.Equal(0, collected);
        Assert.Single(line.pickupList);
        Assert.Empty(shown);
        Assert.True(birds.TriggerVolume!.Enabled);
    }
}
