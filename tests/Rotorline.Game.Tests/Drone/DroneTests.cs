/*
 * Follows drones through their life in a booted FlightWorld: start, flight, crash, respawn,
 * session end and return to the pool, for the player's drone and for bots. Spawn creates a drone
 * outside the pool, while InitPlayer takes the player's drone from it as the game does, which
 * matters wherever reuse or return is checked. Bots wait until UIMainGame_Raise gives the start,
 * then steer along the points in currentPath. Drone's events, CurrentGame and
 * GameLinks.PathInBlock are static, so tests set the level or weather they need before spawning
 * the drone that reads it.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Drones;

public class DroneTests
{
    [Fact]
    public void TwoHitsInAFrame_GiveOneDeath()
    {
        using var w = new FlightWorld();
        var (d, _) = w.Flying();
        int deaths = 0;
        Drone.droneDeath += () => deaths++;
        // No frame passes between the two calls, so the second meets a drone that is already dying
        // and must not raise the event again. The third call below covers a drone that has been
        // dead for a while.
        d.Die();
        d.Die();
        w.Run(0.3f);
        Assert.Equal(1, deaths);
        Assert.False(d.IsAlive);
        d.Die();
        w.Run(0.3f);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void CrashIntoTheEnvironment_KillsThePlayer_ButNeverABot()
    {
        using var w = new FlightWorld();
        var wall = new GameObject("Wall") { Tag = "EnvBlock", Layer = GameLayers.Environment };
        wall.Transform.Position = new Vector3(0f, 100f, 60f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 4f);
        var bot = w.Spawn("DRONE_05", Drone.DroneMode.Bot, new Vector3(50f, 100f, 40f));
        var (player, _) = w.Flying();
        int deaths = 0;
        Drone.droneDeath += () => deaths++;
        w.Run(3f);
        Assert.Equal(1, deaths);
        Assert.False(player.IsAlive);
        // The flight begins at z 0 and the wall's near face is at 58, so a Z other than 0 shows
        // that the contact point was recorded.
        Assert.NotEqual(0f, player.droneCollisionPos.Z);
        Assert.True(bot.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(GameType.Highscore, 16)]
    [InlineData(GameType.Checkpoint, 8)]
    [InlineData(GameType.LimitedCrashRun, 8)]
    public void RespawnBlinks_AndIsUntouchableMeanwhile(GameType kind, int blinks)
    {
        using var w = new FlightWorld();
        // The level must be set before the spawn, since Initialize starts the blinking and the
        // game type decides the number of blinks.
        CurrentGame.currentLevelData = new LevelMap { _gameType = kind };
        int started = 0, completed = 0;
        Drone.droneRespawnStart += _ => started++;
        Drone.droneRespawnComplete += _ => completed++;
        var d = w.Spawn(respawn: true);
        w.Run(0.3f);
        Assert.True(d.isRespawning);
        Assert.All(d.Cols, c => Assert.False(c.Enabled));
        // The checkpoint collider stays on while the body colliders are off, so a blinking drone
        // can still be registered by checkpoints.
        Assert.True(d.checkpointCollider!.Enabled);
        // Allows 0.4 s for each blink and half a second over: 8 blinks are checked 3.7 s after the
        // spawn, 16 blinks after 6.9 s.
        w.Run(0.2f + blinks * 0.4f);
        Assert.False(d.isRespawning);
        Assert.Equal(blinks, d.respawnBlinks);
        Assert.All(d.Cols, c => Assert.True(c.Enabled));
        // Blinking toggles the renderers, so it has to end with them switched on or parts of the
        // drone would stay invisible.
        Assert.All(d.rends, r => Assert.True(r.Enabled));
        Assert.Equal((1, 1), (started, completed));
    }

    [Fact]
    public void TheSessionsEnd_StopsThePlayersDrone_ButNoBot()
    {
        using var w = new FlightWorld();
        // The player comes from the pool here, which is why its object ends up inactive below,
        // whereas the bot made by Spawn stays active.
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var player = w.Manager.LocalPlayerDroneScript!;
        player.ControllerScript!.GiveControlToUserAtStart();
        var bot = w.Spawn("DRONE_05", Drone.DroneMode.Bot, new Vector3(60f, 100f, 0f));
        int deaths = 0;
        Drone.droneDeath += () => deaths++;
        w.Run(1f);

        w.Manager.GameFinished();
        // No frame has run yet: GameFinished itself must switch the colliders off, so that nothing
        // can hit the drone before its death is handled.
        Assert.All(player.Cols, c => Assert.False(c.Enabled));
        w.Run(0.3f);
        Assert.False(player.IsAlive);
        Assert.False(player.fanSFX!.IsPlaying);
        Assert.Equal(1, deaths);
        w.Run(0.5f);
        Assert.False(player.GameObject.ActiveSelf); // back in the pool
        Assert.True(bot.GameObject.ActiveSelf);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void SessionEndingDuringTheRespawn_LeavesTheCollidersOff()
    {
        using var w = new FlightWorld();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
        var d = w.Spawn(respawn: true);
        // One second is well inside the 8 blinks of a Checkpoint level. The 4 s after the
        // session's end reach beyond the moment the blinking would have finished, so a respawn
        // that still ran on would have switched the colliders back on by then.
        w.Run(1f);
        w.Manager.GameFinished();
        w.Run(4f);
        Assert.All(d.Cols, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void PastZ75000_TheOriginIsResetWithinTwoSeconds_AndTheBotsMoveWithIt()
    {
        using var w = new FlightWorld(withWorld: true);
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var d = w.Manager.LocalPlayerDroneScript!;
        Assert.True(d.IsAlive);
        var bots = BotManager.Instance;
        bots.SpawnBot("DRONE_01", 1);
        var ahead = bots.raceParticipants[^1];
        var behind = w.Spawn("DRONE_05", Drone.DroneMode.Bot, rank: 2).GameObject;
        // SpawnBot enters its bot in raceParticipants, but Spawn does not, so this one is added by
        // hand.
        bots.raceParticipants.Add(behind);
        w.Run(0.5f);
        // The player's z of 75010 becomes 0 and the bots lose the same amount: 75300 − 75010 = 290
        // and 73010 − 75010 = −2000, while x and y stay. Exact positions can be compared because
        // no drone has been given its start and they all stand still.
        d.Transform.Position = new Vector3(12f, 90f, 75010f);
        ahead.Transform.Position = new Vector3(40f, 100f, 75300f);
        behind.Transform.Position = new Vector3(-40f, 100f, 73010f);
        w.Run(2.05f);
        Assert.Equal(new Vector3(12f, 90f, 0f), d.Transform.Position);
        Assert.Equal(new Vector3(40f, 100f, 290f), ahead.Transform.Position);
        Assert.Equal(new Vector3(-40f, 100f, -2000f), behind.Transform.Position);
    }

    [Fact]
    public void ABotOnThePathOfABlockThatWentBack_DropsIt_AndFliesOn()
    {
        using var w = new FlightWorld();
        var bot = w.Spawn("DRONE_08", Drone.DroneMode.Bot, new Vector3(0f, 100f, 5000f), rank: 1);
        UIMainGame_Raise();
        // Gives the bot time to gather speed, so that the distance asked for at the end can be
        // covered in half a second.
        w.Run(1.5f);
        var block = new GameObject("Block");
        var points = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("P" + i, block.Transform);
            p.Transform.Position = new Vector3(60f, 100f, 5500f + i * 300f);
            points.Add(p.Transform);
        }
        bot.currentPath = points;
        w.Run(0.5f);
        Assert.Same(points, bot.currentPath);

        // back in the pool the block is parked inactive, its points with it (here at the origin, behind the bot)
        block.Transform.Position = new Vector3(0f, 0f, -5500f);
        // The points keep their offsets from the block and now lie at z 0, 300 and 600, far behind
        // a bot that began at 5000. A bot still steering for them would turn back, so it has to
        // drop the path once the block is inactive.
        block.SetActive(false);
        float z = bot.Transform.Position.Z;
        w.Run(0.5f);
        Assert.Null(bot.currentPath);
        Assert.True(bot.Transform.Position.Z > z + 50f, $"bot went from z {z} to {bot.Transform.Position.Z}");
    }

    /// <summary>
    /// A block's volume hands a bot its path: met at the front it starts at the first point; laid down around
    /// a bot already deep inside it (far ahead of the player), the bot joins at the first point still ahead and
    /// never turns back for the ones behind it.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0)]
    [InlineData(185f, 1)]
    [InlineData(700f, 3)]
    public void ABotTakesABlocksPathFromTheFirstPointAhead(float botIntoBlock, int firstPoint)
    {
        using var w = new FlightWorld();
        var bot = w.Spawn("DRONE_08", Drone.DroneMode.Bot, new Vector3(0f, 100f, 0f), rank: 1);
        UIMainGame_Raise();
        w.Run(1.5f);
        // This is the z where the block begins. With 185 it lies 185 behind the bot, which is then
        // already inside; with −150 it lies 150 ahead and the bot has yet to enter.
        float start = bot.Transform.Position.Z - botIntoBlock;
        var block = new GameObject("Block") { Tag = "EnvBlock", Layer = GameLayers.Environment };
        // The centre is 500 past the beginning and the volume 1000 long, so the block reaches
        // exactly from start to start + 1000.
        block.Transform.Position = new Vector3(0f, 100f, start + 500f);
        var volume = block.AddComponent<BoxCollider>();
        volume.Size = new Vector3(400f, 300f, 1000f);
        volume.IsTrigger = true;
        var points = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("P" + i, block.Transform);
            // The points stand 20, 320, 620 and 920 into the block. A bot 185 deep has passed the
            // first and joins at index 1; one 700 deep has passed three and joins at index 3.
            p.Transform.Position = new Vector3(i % 2 == 0 ? 60f : -60f, 100f, start + 20f + i * 300f);
            points.Add(p.Transform);
        }
        GameLinks.PathInBlock = (go, _) => go == block ? points : null;

        bool took = false;
        float lastZ = bot.Transform.Position.Z;
        for (int frame = 0; frame < 60; frame++)
        {
            // Frames run singly so that the waypoint is read in the very frame the path appears,
            // before the bot can reach a point and move on to the next, and so that even one step
            // backwards is noticed.
            w.Run(1f / 60f);
            float z = bot.Transform.Position.Z;
            Assert.True(z >= lastZ - 0.01f, $"frame {frame}: the bot went back from z {lastZ} to {z}");
            lastZ = z;
            if (!took && bot.currentPath != null)
            {
                took = true;
                Assert.Equal(firstPoint, bot.currentWaypointID);
            }
        }
        // The 60 frames make one second, in which the bot of the first row must also cover the 150
        // to the block.
        Assert.Equal(firstPoint < points.Count, took);
    }

    [Fact]
    public void APooledDroneFlownBefore_WaitsForTheCountDownLikeANewOne()
    {
        using var w = new FlightWorld();
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var first = w.Manager.LocalPlayerDroneScript!;
        first.ControllerScript!.GiveControlToUserAtStart();
        w.Run(1f);
        w.Pool.ReturnItemToPool(first.GameObject, null);

        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var again = w.Manager.LocalPlayerDroneScript!;
        // The same object has to come back, otherwise the checks below would say nothing about
        // state left over from the first flight.
        Assert.Same(first, again);
        var c = again.ControllerScript!;
        Assert.False(c.canControl);
        // a tap on the brake during the count-down: pressed, then released
        c.StopAccelerate();
        // Releasing the brake asks for throttle again. Without control that must have no effect,
        // or the drone would leave before the count-down ends.
        c.StartAccelerate();
        w.Run(2.5f);
        Assert.False(c.isAccelerating);
        Assert.Equal(GameManager.NormalPlayerPos.Z, again.Transform.Position.Z, 1);

        c.GiveControlToUserAtStart();
        w.Run(1f);
        Assert.True(again.Transform.Position.Z > GameManager.NormalPlayerPos.Z + 20f);
    }

    [Fact]
    public void InitPlayer_SetsUpTheDroneAsTheCameraTarget()
    {
        using var w = new FlightWorld();
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var d = w.Manager.LocalPlayerDroneScript!;
        Assert.Same(w.Manager.LocalPlayer, d.GameObject);
        Assert.Equal(Drone.DroneMode.Normal, d.Mode);
        // The pool holds just DRONE_01 as a player drone here, so 22 is that drone's power.
        Assert.Equal(22, d.Power);
        Assert.Same(d.Transform, CameraFollow.target);
        Assert.False(d.ControllerScript!.canControl);
    }

    /// <summary>
    /// Ranks 1, 2 and 3 have their own endings and the others shown take TH. The row for 11 guards
    /// against choosing by the last digit, which would give ST.
    /// </summary>
    [Theory]
    [InlineData(1, "1<sup>ST</sup>")]
    [InlineData(2, "2<sup>ND</sup>")]
    [InlineData(3, "3<sup>RD</sup>")]
    [InlineData(7, "7<sup>TH</sup>")]
    [InlineData(0, "0<sup>TH</sup>")]
    [InlineData(11, "11<sup>TH</sup>")]
    public void RankTexts(int rank, string text) => Assert.Equal(text, Drone.RankTextFor(rank));

    [Fact]
    public void BotOfPower50AtRank1_FliesAbout281()
    {
        // A bot's speed is its thrust times the multiplier for its power and rank. Precision 0
        // compares whole numbers, so any result that rounds to 281 passes.
        float speed = Drone.ThrustForPower(50) * Drone.BotSpeedMult(50, 1, 7, 9f, 1f);
        Assert.Equal(281.3f, speed, 0);
    }

    /// <summary>
    /// The share falls evenly from 1 at the front to 0.725 at the last place. Rank 4 of 7 is (4 −
    /// 1) / (7 − 1) = half of the way back, which gives 1 − 0.5 × 0.275 = 0.8625.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 0.725f)]
    [InlineData(4, 7, 0.8625f)]
    [InlineData(1, 1, 1f)] // a race of one place: no division by its zero-wide span
    public void BotsFurtherBackFlySlower(int rank, int ranks, float share)
        => Assert.Equal(share * Drone.BotSpeedMult(50, 1, 7, 9f, 1f), Drone.BotSpeedMult(50, rank, ranks, 9f, 1f), 5);

    [Fact]
    public void Bot_StandsUntilTheHandOver_ThenRampsUpAndFollowsItsPath()
    {
        using var w = new FlightWorld();
        var bot = w.Spawn("DRONE_08", Drone.DroneMode.Bot, new Vector3(0f, 100f, 0f), rank: 1);
        w.Spawn("DRONE_01", Drone.DroneMode.Normal, new Vector3(100f, 100f, 0f));
        w.Run(0.5f);
        Assert.Equal(0f, bot.Transform.Position.Z);
        UIMainGame_Raise();
        w.Run(0.5f);
        // Half a second after the start the ramp must be under way but not finished; at 2 s it has
        // reached exactly 1.
        Assert.InRange(bot.botSpeedExtraMult, 0.3f, 0.8f);
        w.Run(1.5f);
        float z = bot.Transform.Position.Z;
        // The player's throttle events at the hand-over must not stop the bot's ramp.
        Assert.Equal(1f, bot.botSpeedExtraMult);
        Assert.True(z > 200f, $"bot at z {z}");

        var points = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("P" + i);
            // The points lie 60 to the side and 100 to 300 ahead of the bot, so a growing X can
            // only come from following them. Once the last one is passed the bot must clear its
            // path.
            p.Transform.Position = new Vector3(60f, 100f, z + 100f + i * 100f);
            points.Add(p.Transform);
        }
        var block = new GameObject("Block") { Tag = "EnvBlock" };
        GameLinks.PathInBlock = (go, _) => go == block ? points : null;
        bot.currentPath = GameLinks.PathInBlock(block, bot.Transform.Position);
        w.Run(0.8f);
        Assert.True(bot.Transform.Position.X > 20f);
        w.Run(2f);
        Assert.Null(bot.currentPath);
    }

    /// <summary>
    /// Gives waiting bots their start: calling Caliberate on a new UIMainGame is what sets off
    /// their speed ramp. The tests call it once the bot exists.
    /// </summary>
    private static void UIMainGame_Raise() => new GameObject("HUD").AddComponent<UIMainGame>().Caliberate();

    [Fact]
    public void Customization_PaintsAndNamesTheDrone()
    {
        using var w = new FlightWorld();
        var d = w.Spawn(mode: Drone.DroneMode.Showcase);
        DroneLightsData.LightType? switched = null;
        Color? colour = null;
        // Both events are static and pass the drone first, which is ignored here because just one
        // drone has been spawned.
        Drone.droneSwitchOnLightType += (_, t) => switched = t;
        Drone.droneLightChangeColor += (_, c) => colour = c;
        var lights = new Dictionary<DroneLightsData.LightType, DroneLightsData>
        {
            [DroneLightsData.LightType.Strobes] = new(DroneLightsData.LightType.Strobes, "#00FF00", false, false, DroneLightsData.LightColorType.Normal),
        };
        var dcd = new DroneCustomizationData("DRONE_01", new DronePaintData("#FF0000"), DroneLightsData.LightType.Strobes, lights, new DroneNamePlateData("ACE", false));
        d.SetDroneCustomizationData(dcd);
        Assert.All(d.paintableRenderers, r => Assert.Equal(new Color(1f, 0f, 0f), r.Color));
        Assert.Equal("ACE", d.nameplateText!.Text);
        Assert.Equal(DroneLightsData.LightType.Strobes, switched);
        Assert.Equal(new Color(0f, 1f, 0f), colour);
        // The set went in with both flags false. Putting it on marks it as bought in the caller's
        // own dictionary, so code that passes a look in must expect its data to change.
        Assert.True(lights[DroneLightsData.LightType.Strobes]._isBought);
        Assert.Same(dcd, d.CurrSessionDCD);
    }

    [Theory]
    [InlineData(Drone.DroneMode.Normal, WeatherType.Night, true)]
    [InlineData(Drone.DroneMode.Normal, WeatherType.Sun, false)]
    [InlineData(Drone.DroneMode.Bot, WeatherType.Night, false)]
    [InlineData(Drone.DroneMode.Showcase, WeatherType.Night, false)]
    public void HeadlightOnlyForThePlayerAtNight(Drone.DroneMode mode, WeatherType weather, bool on)
    {
        using var w = new FlightWorld();
        // The weather must be chosen before the spawn, because the headlight is set while the
        // drone is initialised. Night alone is not enough: the mode must be Normal too.
        CurrentGame.currEndlessModeWeatherType = weather;
        var d = w.Spawn(mode: mode);
        Assert.Equal(on, d.headLight!.Enabled);
    }

    [Fact]
    public void TheHeadlight_FollowsEveryWeatherChange_OnThePlayersDroneAlone()
    {
        using var w = new FlightWorld(withWorld: true);
        var player = w.Spawn();
        var bot = w.Spawn(mode: Drone.DroneMode.Bot, pos: new Vector3(60f, 100f, 0f));
        var generator = EnvironmentGenerator.Instance;
        // Night comes twice with Fog between, so the light has to go on, off and on again instead
        // of being set just once.
        foreach (var weather in (WeatherType[])[WeatherType.Night, WeatherType.Fog, WeatherType.Night, WeatherType.Sun])
        {
            generator.SetWeather(weather);
            Assert.Equal(weather == WeatherType.Night, player.headLight!.Enabled);
            Assert.False(bot.headLight!.Enabled);
        }
        // a drone put away no longer listens
        generator.SetWeather(WeatherType.Night);
        // The drone is put away with its light on. That the light is still on after the change to
        // Sun shows that the inactive drone did not react.
        player.GameObject.SetActive(false);
        generator.SetWeather(WeatherType.Sun);
        Assert.True(player.headLight!.Enabled);
    }
}
