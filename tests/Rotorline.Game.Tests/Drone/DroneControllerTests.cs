/*
 * Pins the drone's flight model: thrust, drag, steering, brake charge, flips, wind, height limits,
 * pausing and the input schemes. Formulas are checked through static methods with exact numbers;
 * behaviour over time is checked by spawning a drone in a FlightWorld, running it for some seconds
 * and reading the body and controller. The brake charge and its cooldown are static on
 * DroneController, and virtual axes are set on the static Input, so tests that set an axis clear
 * it again. Many run times sit just before or after a limit and have to move with it.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Drones;

public class DroneControllerTests
{
    /// <summary>
    /// Thrust grows faster than power: the first 50 points add 1650 and the next 50 add 3300.
    /// </summary>
    [Theory]
    [InlineData(0, 1980f)]
    [InlineData(9, 2112f)]
    [InlineData(25, 2508f)]
    [InlineData(50, 3630f)]
    [InlineData(100, 6930f)]
    public void ThrustByPower(int power, float thrust) => Assert.Equal(thrust, Drone.ThrustForPower(power));

    /// <summary>
    /// The time falls by 0.02 s per point from 4.5 s: power 50 gives 4.5 - 1 = 3.5, and power 10
    /// gives 4.3.
    /// </summary>
    [Theory]
    [InlineData(25, 4f)]
    [InlineData(50, 3.5f)]
    [InlineData(100, 2.5f)]
    [InlineData(10, 4.3f)] // the line is not clamped
    public void RampTimeByPower(int power, float seconds) => Assert.Equal(seconds, DroneController.RampTimeForPower(power), 4);

    /// <summary>
    /// Climbing adds a sixth of the vertical speed, so 12 adds 2 and 3 adds 0.5. The dive at -30
    /// takes off 3: 17.6 becomes 14.6 at speed 400, while at 100 the result would be 5 and is
    /// raised to the floor of 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 8f)]
    [InlineData(260f, 0f, 8f)]
    [InlineData(400f, 0f, 17.6f)]
    [InlineData(100f, 12f, 10f)]   // climbing adds 2
    [InlineData(100f, -30f, 6f)]   // a dive at low speed meets the floor
    [InlineData(400f, -30f, 14.6f)]
    [InlineData(100f, 3f, 8.5f)]
    public void DragBySpeedAndClimb(float speed, float dy, float drag) => Assert.Equal(drag, DroneController.DragFor(speed, dy), 3);

    /// <summary>
    /// The forces at their full size, a second after a standstill with nothing else changing them (the
    /// controller not yet handed control, so the steering displacement stays as set): at the level drag of 8
    /// the velocity settles at 0.105 × the acceleration, thrust as an acceleration, steering 500 per unit of
    /// displacement over the mass of 2.5. NaN: not pinned by that row (a climb or a dive changes the drag).
    /// </summary>
    [Theory]
    [InlineData("DRONE_01", 0f, 0f, 0f, 0f, 259.8f)]          // thrust 2475
    [InlineData("DRONE_18", 0f, 0f, 0f, 0f, 727.5f)]          // thrust 6930
    [InlineData("DRONE_01", 1f, 0f, 21f, 0f, 259.8f)]         // one unit sideways: 200 units/s²
    [InlineData("DRONE_01", 0f, -0.5f, 0f, -10.5f, float.NaN)]
    public void ThrustAndSteeringForces_AtFullSize(string id, float moveX, float moveY, float vx, float vy, float vz)
    {
        using var w = new FlightWorld();
        var d = w.Spawn(id);
        var c = d.ControllerScript!;
        Assert.False(c.canControl);
        // Full acceleration at once, so the ramp-up time does not enter into the result.
        c.accelerationFactor = 1f;
        c.hMove = new Vector3(moveX, moveY, 0f);
        w.Run(1f);
        var v = d.rb!.Velocity;
        // NaN marks a value the row leaves open and must be skipped, as it would also make the
        // tolerance NaN. Otherwise half a percent is allowed, about 1.3 on 259.8.
        if (!float.IsNaN(vz)) Assert.Equal(vz, v.Z, vz * 0.005f);
        Assert.Equal(vx, v.X, 0.3f);
        Assert.Equal(vy, v.Y, 0.3f);
    }

    [Fact]
    public void FullStickAtAStandstill_GivesTheDisplacementOfAThirdOfTheHandling()
    {
        // 12 × 0.5 stick × 0.35 (the handling curve at rest) × handling 44, times the step; vertical / 1.25.
        using var w = new FlightWorld();
        var c = w.Spawn("DRONE_01").ControllerScript!;
        c.InputVector = new Vector3(0.5f, 0f, 0.5f);
        // Called directly with a step of 0.02 s, so no input smoothing comes between the stick and
        // the result: 92.4 per second × 0.02 = 1.848, and 1.848 / 1.25 = 1.478.
        c.ComputeMovement(0.02f);
        Assert.Equal(1.848f, c.hMove.X, 3);
        Assert.Equal(1.478f, c.hMove.Y, 3);
    }

    [Fact]
    public void TheFloorHoldsARespawningDrone_AndNoOther()
    {
        // Runs the same downward push in a fresh world for each case, returning the lowest height
        // seen over 30 frames and, through end, the final one.
        float Lowest(bool respawning, out float end)
        {
            using var w = new FlightWorld();
            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
            var d = w.Spawn(respawn: respawning, pos: new Vector3(0f, 20f, 0f));
            w.Run(0.1f);
            // Confirms the spawn state is still in force after 0.1 s; without it the two cases
            // would not differ in what they test.
            Assert.Equal(respawning, d.isRespawning);
            d.rb!.Velocity = new Vector3(0f, -300f, 0f);
            float lowest = float.MaxValue;
            for (int i = 0; i < 30; i++)
            {
                w.T.Frames(1);
                lowest = MathF.Min(lowest, d.rb.Position.Y);
            }
            end = d.rb.Position.Y;
            return lowest;
        }
        // respawning: put back on y 10 every step, so never more than one step's fall (6 units) below it
        Assert.InRange(Lowest(true, out float held), 4f, 10f);
        Assert.InRange(held, 9f, 10f);
        // flying: nothing holds it up (the ground is what stops it)
        Assert.True(Lowest(false, out _) < 0f);
    }

    [Fact]
    public void FullBrakeLastsFiveSeconds_ThenForcesAcceleration_AndRefusesBrakesForHalfASecond()
    {
        using var w = new FlightWorld();
        var (_, c) = w.Flying();
        w.Run(1f);
        c.StopAccelerate();
        Assert.False(c.isAccelerating);
        // The charge drains at 20 per second, so 4.8 s leave about 4 of 100, still braking. The
        // next 0.3 s pass the five-second mark and empty it.
        w.Run(4.8f);
        Assert.False(c.isAccelerating);
        Assert.InRange(DroneController.currBrakeChargeVal, 0.5f, 6f);
        w.Run(0.3f);
        Assert.True(c.isAccelerating);
        Assert.True(DroneController.isBrakeChargeCoolDown);
        c.StopAccelerate();
        // During the cooldown the brake request is ignored, not queued: the drone keeps
        // accelerating until a new request is made after it.
        Assert.True(c.isAccelerating);
        w.Run(0.5f);
        Assert.False(DroneController.isBrakeChargeCoolDown);
        c.StopAccelerate();
        Assert.False(c.isAccelerating);
    }

    [Fact]
    public void EmptyChargeRefillsAtTwoAndAHalfPerSecond()
    {
        using var w = new FlightWorld();
        var (_, c) = w.Flying();
        DroneController.currBrakeChargeVal = 0f;
        c.StopAccelerate();
        c.StartAccelerate();
        w.Run(4f);
        // Four seconds at 2.5 per second give 10; a precision of 0 compares rounded whole numbers
        // and so absorbs a frame's difference.
        Assert.Equal(10f, DroneController.currBrakeChargeVal, 0);
    }

    /// <summary>Holds flip while accelerating with the pitch settled, steering right.</summary>
    private static (Drone, DroneController) ReadyToFlip(FlightWorld w)
    {
        var (d, c) = w.Flying();
        c.FlipPressed();
        // Long enough for the flip button to count as held; 0.2 s is too short, as the table of
        // flip conditions shows.
        w.Run(0.6f);
        return (d, c);
    }

    [Fact]
    public void BrakeDuringAFlip_WaitsForItsEnd()
    {
        using var w = new FlightWorld();
        var (_, c) = ReadyToFlip(w);
        c.TriggerFlip(1f);
        c.StopAccelerate();
        // The brake is put off, not dropped: the drone goes on accelerating through the flip and
        // brakes once it ends, inside the 1.1 s run below.
        Assert.True(c.isAccelerating);
        w.Run(1.1f);
        Assert.False(c.isFlipping);
        Assert.False(c.isAccelerating);
    }

    [Fact]
    public void ReleasingTheBrakeDuringAFlip_CancelsTheDeferredBrake()
    {
        using var w = new FlightWorld();
        var (_, c) = ReadyToFlip(w);
        c.TriggerFlip(1f);
        c.StopAccelerate();
        c.StartAccelerate();
        w.Run(1.1f);
        Assert.True(c.isAccelerating);
        // The stored brake must be gone as well as without effect, or it could fire at the end of
        // a later flip.
        Assert.Null(c.flipCompleteAction);
    }

    /// <summary>
    /// The first row meets every condition and each later row breaks exactly one, so a failing row
    /// names the condition that is no longer checked.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.6f, 0.3f, true)]
    [InlineData(false, true, 0.6f, 0.3f, false)]  // not accelerating
    [InlineData(true, false, 0.6f, 0.3f, false)]  // flip button not held
    [InlineData(true, true, 0.2f, 0.3f, false)]   // held too briefly
    [InlineData(true, true, 0.6f, 0.1f, false)]   // too little steering
    public void FlipStartsOnlyWhenEveryConditionHolds(bool accelerate, bool hold, float heldFor, float steer, bool flips)
    {
        using var w = new FlightWorld();
        var d = w.Spawn();
        var c = d.ControllerScript!;
        c.canControl = true;
        if (accelerate) c.StartAccelerate();
        w.Run(0.6f);
        if (hold) c.FlipPressed();
        w.Run(heldFor);
        // Sets the smoothed input directly, so the steering is at the wanted value without waiting
        // for the smoothing.
        c.prevInpVect = new Vector3(steer, 0f, 0f);
        // Keep the stick where it is: the smoothing is fed the same value each frame.
        Input.SetVirtualAxis(InputSystem.Horizontal, steer / 0.5f);
        w.T.Frames(2);
        Assert.Equal(flips, c.isFlipping);
        Input.ClearVirtualAxis(InputSystem.Horizontal);
    }

    /// <summary>
    /// The roll sign is opposite to the steering sign, while the sideways dash has the same sign.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void SteeringRightRollsMinus360_AndDashesRight(float dir, float rollSign)
    {
        using var w = new FlightWorld();
        var (d, c) = ReadyToFlip(w);
        c.TriggerFlip(dir);
        w.Run(0.25f);
        // Euler angles may come back as 0 to 360, so DeltaAngle brings them to -180 to 180, where
        // 270 reads as -90. The sample is taken early in the flip, as past half a turn the sign
        // would swap.
        float angle = Mathf.DeltaAngle(0f, VectorMath.ToEuler(d.Transform.LocalRotation).Z);
        Assert.Equal(rollSign, MathF.Sign(angle));
        w.Run(0.25f);
        Assert.Equal(MathF.Sign(dir), MathF.Sign(c.flipMove));
        Assert.Equal(DroneController.FlipDash(dir, d.Handling), c.flipMove, 1);
        w.Run(0.6f);
        Assert.False(c.isFlipping);
        Assert.Equal(0f, c.flipMove, 3);
        // An exact comparison: the roll has to end on the identity rotation, so no leftover angle
        // can build up over several flips.
        Assert.Equal(Quaternion.Identity, d.Transform.LocalRotation);
    }

    /// <summary>
    /// The dash falls in a straight line from 1.75 at handling 0 to nothing at 100: 1.75 × (1 -
    /// 0.44) = 0.98.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(44f, 0.98f)]
    [InlineData(0f, 1.75f)]
    public void FlipDashShrinksWithHandling(float handling, float dash) => Assert.Equal(dash, DroneController.FlipDash(1f, handling), 3);

    // 80 is a High zone's class; what a set-up zone reports is its push strength, 51.
    [Theory]
    [InlineData(80, 0, -392f, 0f)]
    [InlineData(80, 1, 392f, 0f)]
    [InlineData(80, 2, 0f, 168f)]
    [InlineData(80, 3, 0f, -168f)]
    [InlineData(51, 0, -249.9f, 0f)]
    [InlineData(51, 2, 0f, 107.1f)]
    public void WindAtAerodynamics60(int strength, int direction, float x, float y)
    {
        using var w = new FlightWorld();
        var (d, c) = w.Flying();
        // Fixes the resistance to wind. At 60 the push is 4.9 per unit of strength sideways and
        // 2.1 vertically: 51 × 4.9 = 249.9 and 51 × 2.1 = 107.1.
        d._aerodynamics = 60;
        // The casts let a row pass a plain number, such as 51, as a strength. Directions 0 to 3
        // are left, right, up and down, as the expected signs show.
        c.WindSource_windZoneEntered((WindSource.WindSpeed)strength, (WindSource.WindDirection)direction);
        w.Run(0.3f);
        Assert.Equal(x, c.windMoveX, 2);
        Assert.Equal(y, c.windMoveY, 2);
        c.WindSource_windZoneExited();
        // The push fades after the exit and does not stop at once, but it must reach exactly 0
        // within this time.
        w.Run(0.6f);
        Assert.False(c.isInsideWindZone);
        Assert.Equal(0f, c.windMoveX);
    }

    [Fact]
    public void CeilingHoldsAt215_AndForwardSpeedNeverGoesNegative()
    {
        using var w = new FlightWorld();
        var (d, c) = w.Flying();
        // Starts well above the ceiling and moving backwards, so one short run tests both limits.
        d.rb!.Position = new Vector3(0f, 300f, 0f);
        d.rb.Velocity = new Vector3(0f, 0f, -80f);
        w.Run(0.1f);
        Assert.Equal(215f, d.rb.Position.Y, 1);
        Assert.True(d.GetSpeed() >= 0f);
    }

    [Fact]
    public void FullStickGivesHalf_TheWholeSteeringRange()
    {
        using var w = new FlightWorld();
        var (_, c) = w.Flying();
        Input.SetVirtualAxis(InputSystem.Horizontal, 1f);
        w.Run(2f);
        Assert.Equal(0.5f, c.InputVector.X, 2);
        Input.ClearVirtualAxis(InputSystem.Horizontal);
    }

    /// <summary>
    /// At 500 the sideways steering is cut to 0.6 while the vertical keeps its full size: 12 × 0.5
    /// × 50 = 300 upwards, 180 to the side.
    /// </summary>
    [Fact]
    public void SteeringStaysAliveAtLowSpeed_AndFadesAbove250()
    {
        using var w = new FlightWorld();
        var curve = w.Manager.droneHandlingCurve;
        var input = new Vector3(0.5f, 0f, 0.5f);
        var (slow, slowUp) = DroneController.SteeringFor(input, 0f, 50f, 12f, 0.5f, curve);
        var (mid, _) = DroneController.SteeringFor(input, 250f, 50f, 12f, 0.5f, curve);
        var (fast, fastUp) = DroneController.SteeringFor(input, 500f, 50f, 12f, 0.5f, curve);
        Assert.True(slow > 0f && slowUp > 0f);
        Assert.True(mid > slow);
        Assert.Equal(12f * 0.5f * 50f * 0.6f, fast, 2);
        Assert.Equal(12f * 0.5f * 50f, fastUp, 2);
    }

    [Fact]
    public void ReachesTopSpeedsBetween250And400()
    {
        using var w = new FlightWorld();
        var (slow, _) = w.Flying("DRONE_01");
        // The two drones are set 400 units apart so that they cannot touch while they share the
        // world.
        slow.Transform.Position = new Vector3(-200f, 100f, 0f);
        var (fast, _) = w.Flying("DRONE_18");
        fast.Transform.Position = new Vector3(200f, 100f, 0f);
        w.Run(20f);
        Assert.InRange(slow.GetSpeed(), 240f, 300f);
        Assert.InRange(fast.GetSpeed(), 330f, 400f);
        Assert.True(fast.GetSpeed() > slow.GetSpeed());
    }

    [Theory]
    [InlineData("DRONE_01")]
    [InlineData("DRONE_10")]
    [InlineData("DRONE_18")]
    public void FullStickMovesSidewaysBriskly_AtTopSpeed(string id)
    {
        using var w = new FlightWorld();
        var (d, _) = w.Flying(id);
        // Time to come near top speed first, because both drag and steering depend on speed.
        w.Run(15f);
        Input.SetVirtualAxis(InputSystem.Horizontal, 1f);
        w.Run(1.5f);
        float side = d.rb!.Velocity.X;
        Assert.InRange(side, 60f, 200f);
        Input.ClearVirtualAxis(InputSystem.Horizontal);
    }

    [Fact]
    public void PauseFreezesTheBody_KeepsTheSpeedReading_AndResumeRestoresIt()
    {
        using var w = new FlightWorld();
        var (d, c) = w.Flying();
        w.Run(3f);
        var velocity = d.rb!.Velocity;
        float speed = d.GetSpeed();
        w.Manager.PauseGameWithoutMenu();
        // The body is made kinematic for the pause, yet GetSpeed must still report the speed from
        // before it, and resuming must give back the exact velocity.
        Assert.True(d.rb.IsKinematic);
        Assert.True(c.isPaused);
        Assert.Equal(speed, d.GetSpeed(), 3);
        w.Manager.ResumeGame();
        Assert.False(d.rb.IsKinematic);
        Assert.Equal(velocity, d.rb.Velocity);
    }

    [Fact]
    public void ShowcaseDroneHovers_AndIgnoresTheButtons()
    {
        using var w = new FlightWorld();
        var d = w.Spawn(mode: Drone.DroneMode.Showcase, pos: new Vector3(0f, 10f, 0f));
        var c = d.ControllerScript!;
        Assert.True(d.rb!.IsKinematic);
        // Calibrating a HUD must not hand control to a showcase drone, which the next assertion
        // checks.
        new GameObject("HUD").AddComponent<UIMainGame>().Caliberate();
        Assert.False(c.canControl);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            w.T.Frames(1);
            low = MathF.Min(low, d.Transform.Position.Y);
            high = MathF.Max(high, d.Transform.Position.Y);
        }
        // The hover swings about 1 unit either way, so lowest to highest is at most 2, with 0.01
        // for rounding; the lower limit shows that it really moves.
        Assert.InRange(high - low, 1.5f, 2.01f);
        Assert.Equal(0f, d.Transform.Position.Z, 3);
    }

    [Fact]
    public void SensitivityAndInvertedVerticalAreReadAtSpawn()
    {
        using var w = new FlightWorld();
        // Both settings are stored before the drone exists, since they are read when it spawns;
        // changed later they would not reach this controller.
        Prefs.SetFloat("ControlSensitivity", 2f);
        Prefs.SetInt("InvertY", 1);
        var (_, c) = w.Flying();
        Assert.Equal(15f, c.handlingMoveFactor, 3);
        Assert.True(c.isInvertYJoystick);
        Input.SetVirtualAxis(InputSystem.Vertical, 1f);
        w.Run(1f);
        // A stick pushed fully up settles towards -0.5 when inverted; -0.3 allows for smoothing
        // that has not quite finished.
        Assert.True(c.InputVector.Z < -0.3f);
        Input.ClearVirtualAxis(InputSystem.Vertical);
    }

    [Fact]
    public void TiltSchemeReadsThePointer_AndSaturatesNearATiltOf027()
    {
        using var w = new FlightWorld();
        w.Manager.ControlType = GameControlType.Accelerometer;
        var (_, c) = w.Flying();
        Assert.Equal(0.4f, c.maxInputAxisVal);
        Assert.Equal(12.75f, c.handlingMoveFactor, 3);
        int width = w.T.Backend.Width, height = w.T.Backend.Height;
        var pending = w.T.Host.Input.Pending;
        pending.PointerPresent = true;
        // Puts the pointer at 0.6 of the width, which is 0.2 of a half-width right of the centre.
        // That counts as a tilt of 0.2 and is multiplied by 1.5 to give 0.3.
        pending.MovePointer(new Vector2(width * 0.5f * 1.2f, height * 0.5f));
        w.Run(2f);
        Assert.Equal(0.2f * 1.5f, c.InputVector.X, 2);
        // A tilt of 0.27 gives 0.405, just past the scheme's limit of 0.4, and 0.5 gives 0.75;
        // both are cut to 0.4, so the steering is identical. The null shows that a curve is
        // optional.
        var saturated = DroneController.SteeringFor(new Vector3(0.27f * 1.5f, 0f, 0f), 300f, 50f, 12f, 0.4f, null);
        var further = DroneController.SteeringFor(new Vector3(0.5f * 1.5f, 0f, 0f), 300f, 50f, 12f, 0.4f, null);
        Assert.Equal(saturated.Side, further.Side);
    }
}
