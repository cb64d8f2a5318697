/*
 * Checks how a drone's rotors, blur and lights behave in flight, and how pooled effects are shown
 * and given back. Apart from the plain blend calculation, the tests boot their own FlightWorld,
 * act on a drone or an effect, let game time pass with Run and then read the state; the world is
 * disposed as the test ends. Looks builds a customisation, Sets finds a drone's two light sets and
 * GlowColour reads the colour they show. The effect tests follow one cycle: take an item from the
 * pool, Initialize it, and watch CountOut fall to 0 once it has gone back.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;
using LightType = Rotorline.Game.DroneLightsData.LightType;
using ColourType = Rotorline.Game.DroneLightsData.LightColorType;

namespace Rotorline.Game.Tests.Drones;

/// <summary>The drone's rotors, rotor blur and light sets, and the pooled effects: crash marker, bursts, floating text.</summary>
public class DroneEffectsTests
{
    [Fact]
    public void TheRotors_WindUpToFullSpeedIn3s_AndDownIn1s_TurningAboutTheirOwnUpAxis()
    {
        // The rotors idle at 80 rpm and reach 181 under throttle. A straight ramp would stand at
        // about 130 halfway through its 3 s, inside the 110 to 160 band read at 1.5 s; the next
        // reading comes at 3.1 s, just past the end.
        using var w = new FlightWorld();
        var (drone, c) = w.Flying();
        var rotors = drone.GetComponentsInChildren<DroneRotor>();
        Assert.Equal(4, rotors.Length);
        var model = rotors[0].Transform.Parent!;
        // The rotor's local Z must line up with the model's up: the dot product of two parallel
        // unit vectors is 1. Spinning about that axis leaves it unchanged, whereas a spin about
        // another would tip it and lower the product, which the same check after the wind-up would
        // show.
        Assert.Equal(1f, Vector3.Dot(rotors[0].Transform.TransformDirection(Vector3.UnitZ), model.Up), 3);

        w.Run(1.5f);
        Assert.InRange(rotors[0].rpm, 110f, 160f);
        w.Run(1.6f);
        Assert.All(rotors, r => Assert.Equal(181f, r.rpm, 1));
        // Still turning about the axis it started on.
        Assert.Equal(1f, Vector3.Dot(rotors[0].Transform.TransformDirection(Vector3.UnitZ), model.Up), 3);

        // Letting go of the throttle brings the rotors back to the idle 80 rpm, not to a
        // standstill.
        c.StopAccelerate();
        w.Run(1.1f);
        Assert.All(rotors, r => Assert.Equal(80f, r.rpm, 1));
    }

    /// <summary>
    /// The blend is (rpm − 40) / 50 × speed, held at the cap. At 65 rpm that is 25 / 50 = 0.5; at
    /// 50 rpm with speed 5 it is 10 / 50 × 5 = 1, just at the cap; at 90 rpm with a cap of 0.6 the
    /// 1 is cut to 0.6. The first row passes 0.3 as the earlier blend and gets it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(40f, 1f, 1f, 0.3f, 0.3f)]   // at 40 and below the blend stays as it was
    [InlineData(65f, 1f, 1f, 0f, 0.5f)]
    [InlineData(80f, 1f, 1f, 0f, 0.8f)]     // the idle rotor
    [InlineData(90f, 1f, 1f, 0f, 1f)]       // the cap, reached at 90
    [InlineData(181f, 1f, 1f, 0f, 1f)]
    [InlineData(50f, 5f, 1f, 0f, 1f)]
    [InlineData(90f, 1f, 0.6f, 0f, 0.6f)]
    public void TheRotorBlend_GrowsAbove40rpm_UpToItsCap(float rpm, float speed, float cap, float before, float blend)
        => Assert.Equal(blend, DroneRotorBlur.BlendFor(rpm, speed, cap, before), 4);

    [Fact]
    public void TheDiscBlur_FollowsTheRotor_AndASpeedAbove5IsCapped()
    {
        using var w = new FlightWorld();
        var drone = w.Spawn();
        var blurs = drone.GetComponentsInChildren<DroneRotorBlur>();
        foreach (var b in blurs)
        {
            // DroneRotorBlur.blend is static and so shared by the blurs. They get equal settings,
            // so that it does not matter which of them wrote it last.
            b.BlurSpeed = 9f;
            b.BlurMolt = 10f;
        }
        var blur = blurs[0];
        w.Run(0.2f);
        Assert.Equal(5f, blur.BlurSpeed);
        // Idle: 80 rpm, (80 − 40) / 50 × 5 = 4.
        Assert.Equal(4f, DroneRotorBlur.blend, 3);
        // The material must receive the same number as the static field. With the speed left at 9
        // both would be 40 / 50 × 9 = 7.2, so the 4 also proves that the capped speed is the one
        // used.
        Assert.Equal(4f, blur.IDMat!.GetFloat(DroneRotorBlur.BlendFloat), 3);
    }

    /// <summary>
    /// The look holds all three sets whichever is active, so a test varies just the active type,
    /// the normal set's colour and the strobes' colour mode. The strobes' green is there to be
    /// ignored while they are Preconfigured.
    /// </summary>
    private static DroneCustomizationData Looks(LightType active, string normalHex = "FF0000", ColourType strobeColours = ColourType.Preconfigured)
        => new("DRONE_01", new DronePaintData("FFFFFF"), active, new Dictionary<LightType, DroneLightsData>
        {
            [LightType.None] = new(LightType.None, "FFFFFF", true, true, ColourType.Normal),
            [LightType.Normal] = new(LightType.Normal, normalHex, true, true, ColourType.Normal),
            [LightType.Strobes] = new(LightType.Strobes, "00FF00", true, true, strobeColours),
        }, null);

    /// <summary>
    /// Single throws unless the drone carries exactly one set of each type, so a template with a
    /// missing or doubled set fails here.
    /// </summary>
    private static (DroneLight Normal, DroneLight Strobes) Sets(Drone d)
    {
        var sets = d.GetComponentsInChildren<DroneLight>();
        return (sets.Single(s => s.lightType == LightType.Normal), sets.Single(s => s.lightType == LightType.Strobes));
    }

    /// <summary>
    /// Takes the second particle system found under the set's own, so it depends on the order of
    /// the children in the light template.
    /// </summary>
    private static Color GlowColour(DroneLight set) => set.ps!.GetComponentsInChildren<ParticleSystem>()[1].StartColor;

    [Theory]
    [InlineData(LightType.None, false, false)]
    [InlineData(LightType.Normal, true, false)]
    [InlineData(LightType.Strobes, false, true)]
    public void TheLooks_SwitchOnTheirLightSet_AndOnlyOnTheirOwnDrone(LightType active, bool normalOn, bool strobesOn)
    {
        using var w = new FlightWorld();
        var d = w.Spawn();
        var other = w.Spawn(mode: Drone.DroneMode.Bot, pos: new Vector3(60f, 100f, 0f));
        // Look changes are announced through static Drone events that other drones can hear too.
        // The second drone is dressed first, so if it answered to the two changes that follow on
        // the first one, its normal set would go out.
        other.SetDroneCustomizationData(Looks(LightType.Normal));
        // Starting from the strobes makes the next call switch a lit set off as well as, for
        // Normal, another one on.
        d.SetDroneCustomizationData(Looks(LightType.Strobes));
        d.SetDroneCustomizationData(Looks(active));
        var (normal, strobes) = Sets(d);
        Assert.Equal((normalOn, strobesOn), (normal.IsOn, strobes.IsOn));
        Assert.True(Sets(other).Normal.IsOn);
        if (normalOn)
        {
            var c = GlowColour(normal);
            Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
        }
        if (strobesOn)
        {
            // Preconfigured strobes keep their own colours: white at the front.
            Assert.Equal(DroneTemplates.StrobeFront, GlowColour(strobes));
        }
    }

    [Fact]
    public void TheLightsGoOutWhileTheDroneBlinks_AndComeBackInTheSavedColour()
    {
        using var w = new FlightWorld();
        // The look has to be saved before the spawn, because the drone takes it up by itself while
        // it is initialised; no look is handed to it directly before the first checks.
        GameDataManager.Instance.SetDroneCustomizationData("DRONE_01", Looks(LightType.Normal, normalHex: "0000FF"));
        var d = w.Spawn();
        var (normal, strobes) = Sets(d);
        Assert.True(normal.IsOn);
        Assert.Equal(0f, GlowColour(normal).R);

        // A colour change while the lights are off changes nothing.
        d.SetDroneCustomizationData(Looks(LightType.None));
        // The colour is read after the lights went out and compared with itself, so the check
        // holds whatever the first change did to it.
        var offColour = GlowColour(normal);
        d.SetDroneCustomizationData(Looks(LightType.None, normalHex: "FFFF00"));
        Assert.Equal(offColour, GlowColour(normal));

        // Initialising the same drone again with respawn set starts the blinking. Afterwards the
        // saved look counts, not the last one handed over: the normal set returns in blue although
        // the drone was last told None with yellow.
        d.Initialize(Drone.DroneMode.Normal, new Vector3(0f, 100f, 0f), true, 0);
        w.Run(0.1f);
        Assert.True(d.isRespawning);
        Assert.False(normal.IsOn);
        Assert.False(strobes.IsOn);
        w.T.Host.RunUntil(() => !d.isRespawning, 10f);
        Assert.True(normal.IsOn);
        Assert.False(strobes.IsOn);
        var c = GlowColour(normal);
        Assert.Equal((0f, 0f, 1f), (c.R, c.G, c.B));
    }

    [Fact]
    public void ACrash_LeavesItsMarkerWhereTheDroneHit()
    {
        using var w = new FlightWorld();
        var wall = new GameObject("Wall") { Tag = "EnvBlock", Layer = GameLayers.Environment };
        wall.Transform.Position = new Vector3(0f, 100f, 60f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 4f);
        var (drone, _) = w.Flying();
        w.T.Host.RunUntil(() => !drone.IsAlive, 5f);
        Assert.Equal(1, w.Pool.CountOut("FX_DroneCrashIndicator"));
        // The pool's children may include idle markers, so the one in use is picked by IsWatching.
        var marker = w.Pool.GetComponentsInChildren<FXDroneCrashIndicator>().Single(m => m.IsWatching);
        Assert.Equal(drone.droneCollisionPos, marker.Transform.Position);
        // The wall is 4 deep around z 60, so its near face lies at 58 and a drone coming from z 0
        // must touch it close to there.
        Assert.InRange(marker.Transform.Position.Z, 55f, 60f);
    }

    [Fact]
    public void TheCrashMarker_StaysUntilItsSmokeHasCleared()
    {
        using var w = new FlightWorld();
        var marker = w.Pool.GetItemFromPool(Tags.GameTags.FX, "FX_DroneCrashIndicator")!.GetComponent<FXDroneCrashIndicator>()!;
        marker.Initialize(new Vector3(5f, 40f, 900f));
        Assert.Equal(new Vector3(5f, 40f, 900f), marker.Transform.Position);
        // At 3 s the marker is still out and by 4 s it is back, so a change to the smoke's length
        // has to move these two times.
        w.Run(3f);
        Assert.Equal(1, w.Pool.CountOut("FX_DroneCrashIndicator"));
        w.Run(1f);
        Assert.Equal(0, w.Pool.CountOut("FX_DroneCrashIndicator"));
    }

    [Fact]
    public void ADeathWithoutAContact_TheEndOfTheSession_LeavesNoMarker()
    {
        using var w = new FlightWorld();
        var (drone, _) = w.Flying();
        w.Run(0.5f);
        w.Manager.GameFinished();
        w.Run(0.5f);
        Assert.False(drone.IsAlive);
        // CountMade is stricter than CountOut here: it would also reveal a marker that had been
        // shown and had already gone back.
        Assert.Equal(0, w.Pool.CountMade("FX_DroneCrashIndicator"));
    }

    [Fact]
    public void APooledEffect_ComesBackWhenItsParticlesStop_AndALoopingOneAfterItsLifetime()
    {
        using var w = new FlightWorld();
        var burst = w.Pool.GetItemFromPool(Tags.GameTags.FX, "FX_PickupCash")!.GetComponent<VOK_FX>()!;
        burst.Initialize();
        w.Run(0.3f);
        Assert.True(burst.Particles!.ParticleCount > 0);
        w.Run(1f);
        Assert.Equal(0, w.Pool.CountOut("FX_PickupCash"));

        var looping = w.Pool.GetItemFromPool(Tags.GameTags.FX, "FX_PickupCash")!.GetComponent<VOK_FX>()!;
        // The pool hands out the same object again, so the first use must leave nothing behind
        // that stops the second from starting.
        Assert.Same(burst, looping);
        looping.Particles!.Looping = true;
        looping.Initialize();
        // Looping particles never stop by themselves, so the lifetime has to end them. The two
        // checks lie half a second before and half a second after MaxLifetime.
        w.Run(VOK_FX.MaxLifetime - 0.5f);
        Assert.Equal(1, w.Pool.CountOut("FX_PickupCash"));
        w.Run(1f);
        Assert.Equal(0, w.Pool.CountOut("FX_PickupCash"));
        Assert.False(looping.Particles.IsAlive());
    }

    [Fact]
    public void AFloatingText_RisesAndFades_KeepingItsDepth_ThenGoesBackClean()
    {
        using var w = new FlightWorld();
        var fx = w.Pool.GetItemFromPool(Tags.GameTags.FX, "FX_TextIndication")!.GetComponent<FXTextIndication>()!;
        fx.Initialize("+25", new Vector3(10f, 20f, 300f), 1f, 3f);
        var label = fx.Label!;
        Assert.Equal(("+25", 3f, Color.White), (label.Text, label.Size, label.Color));
        w.Run(0.5f);
        var p = fx.Transform.Position;
        Assert.Equal(300f, p.Z, 3);
        Assert.Equal(10f, p.X, 3);
        Assert.InRange(p.Y, 20.1f, 20.45f);
        Assert.InRange(label.Alpha, 0.1f, 0.7f);
        // After 1.1 s in all the text is back in the pool with its label emptied, so the next user
        // does not inherit the old words.
        w.Run(0.6f);
        Assert.Equal(0, w.Pool.CountOut("FX_TextIndication"));
        Assert.Equal("", label.Text);

        var again = w.Pool.GetItemFromPool(Tags.GameTags.FX, "FX_TextIndication")!.GetComponent<FXTextIndication>()!;
        // This overload takes a colour and no position. The first text was white, so the colour
        // must be set anew on each use of a pooled label.
        again.Initialize("GATE", 1f, 2f, new Color(1f, 0.8f, 0f));
        Assert.Equal(new Color(1f, 0.8f, 0f), again.Label!.Color);
    }
}
