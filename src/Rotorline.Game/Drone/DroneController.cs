/*
 * Turns player input into motion for the drone: Update smooths tilt, stick or key input into
 * InputVector and ComputeMovement turns that into hMove, then FixedUpdate pushes the physics body
 * with hMove plus forward thrust and sets its drag. Throttle, brake, flip and wind arrive as
 * static events or throttle changes and mostly start tweens that move shared fields such as
 * accelerationFactor, flipFactor, flipMove and windZoneSpeed, which the two update methods read.
 * Awake must find the body and the Drone first; Drone_droneSpawned then sets the mode, and nearly
 * all of the handling runs in Normal mode alone. canControl gates steering and throttle until the
 * count-down ends or a respawn hands it over. ResetToDefaults undoes all this before the drone is
 * used again.
 */
using System.Collections;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Flies the local player's drone: thrust along +z scaled by a ramped acceleration factor, steering from tilt,
/// stick or gamepad scaled by handling and speed, flips with a sideways dash, wind pushes and the shared brake
/// charge. Sits on the object between the drone root and its model, which it pitches and rolls.
/// </summary>
public sealed class DroneController : Component, IResetToDefaults
{
    public const float minSpeedConst = 0f;
    public const float forwardLeanAngleMax = 15f;
    public const float RotateFactorMax = 50f;
    /// <summary>
    /// Compared with the smoothed InputVector.X, which a fully held stick brings to 0.5, so a flip
    /// needs the stick past about 0.3 of its travel.
    /// </summary>
    public const float minAmtForFlip = 0.15f;
    public const float inputLerpFactor = 5f;
    public const float maxBrakeChargeVal = 100f;
    /// <summary>
    /// Charge per second: a full charge of 100 lasts 100 / 20 = 5 s of braking, and at
    /// brakeFillFactor it takes 100 / 2.5 = 40 s to come back from empty.
    /// </summary>
    public const float brakeDrainFactor = 20f;
    public const float brakeFillFactor = 2.5f;
    public const float brakeChargeCoolDownTime = 0.5f;
    public const float MovementForceFactor = 500f;
    public const float minDrag = 6f;
    public const float ceilingY = 215f;
    public const float respawnFloorY = 10f;

    public static event Action? droneAccelerating;
    /// <summary>
    /// Raised by Brake and also by ResetToDefaults, so a listener can hear a stop without a start
    /// before it.
    /// </summary>
    public static event Action? droneStopping;
    public static event Action? flipComplete;

    /// <summary>One brake charge shared by every controller; the HUD shows it.</summary>
    public static float currBrakeChargeVal;
    /// <summary>
    /// True for half a second after the charge runs dry. StopAccelerate refuses to brake meanwhile,
    /// in every controller, since the flag is static.
    /// </summary>
    public static bool isBrakeChargeCoolDown;

    /// <summary>
    /// Gives the shared values their defaults on first use of the type, so the brake charge starts
    /// full even if no host start has run the reset yet.
    /// </summary>
    static DroneController() => ResetShared();

    // The events are cleared by the host itself; these are the shared values' defaults, written once.
    [ResetOnHostStart]
    private static void ResetShared()
    {
        currBrakeChargeVal = maxBrakeChargeVal;
        isBrakeChargeCoolDown = false;
    }

    /// <summary>The drone root: physics body and <see cref="Drone"/>.</summary>
    public GameObject? Drone_GO;

    public Rigidbody? rb;
    public Drone? droneScript;
    public float defaultDrag;

    public bool isAccelerating, flipPressed, isFlipping, canFlip_A, canFlip_B, isPaused, canControl, isInvertYJoystick;
    public InputDevice activeInput;
    public Vector3 InputVector;
    /// <summary>
    /// Throttle from 0 to 1 that scales thrust while accelerating. Button and tilt control leave it
    /// at the 1 or 0 that StartAccelerate and Brake write; stick and key control overwrite it each
    /// frame in ReadThrottle.
    /// </summary>
    public float accelerationInput, accelerationInputPrev;
    public float accelerationFactor;
    public float accFactorMaxTime = 2f;
    /// <summary>
    /// Lowest forward speed FixedUpdate allows. At 0 it keeps the drone from drifting backwards.
    /// </summary>
    public float minSpeedSession;
    public float curSpeed;
    public float upDownFactor = 1.25f;
    public bool isInsideWindZone;
    public float windZoneSpeed;
    public WindSource.WindDirection windZoneDir;
    public float windMoveX, windMoveY;
    /// <summary>
    /// Force direction and size for the physics steps, before MovementForceFactor. It keeps its
    /// last value until ComputeMovement runs again, so code that takes control away while the body
    /// still moves has to clear it.
    /// </summary>
    public Vector3 hMove;
    public float flipMove;
    /// <summary>
    /// Share of sideways steering and roll that gets through: 1 in normal flight, faded to 0 while
    /// the flip button is held so that the dash takes over.
    /// </summary>
    public float flipFactor = 1f;
    public Drone.DroneMode droneMode = Drone.DroneMode.Normal;
    public Vector3 prevInpVect;
    public float rotateFactor = RotateFactorMax;
    /// <summary>
    /// A copy of the body's position that trails behind it; the height gap between the two tells
    /// FixedUpdate whether the drone climbs or dives.
    /// </summary>
    public Vector3 lerpedPositionVector;
    public Vector3 velBeforePause, angVelBeforePause;
    public Vector3 calibratedAcceleration, inputCalibrated;
    /// <summary>
    /// What FlipComplete runs once the roll ends: the deferred brake, or null when none waits.
    /// </summary>
    public Action? flipCompleteAction;
    /// <summary>
    /// Largest steering input SteeringFor accepts, and part of the scaling in ReadRawInput, so the
    /// two must change together. ReadPreferences replaces this start value.
    /// </summary>
    public float maxInputAxisVal = 0.25f;
    public float handlingMoveFactor = 24f;

    /// <summary>Forward pitch of the controller's object in degrees (tweened) and its roll (set every frame).</summary>
    public float pitchAngle;
    public float rollAngle;
    private float _flipAngle;

    private TweenHandle _pitchTween, _factorTween, _flipFactorTween, _flipTween, _dashTween, _windTween;
    private RoutineHandle _brakeDrain, _brakeFill, _hover;

    // The brake a running flip defers, made once so that deferring it allocates nothing.
    private Action? _deferredBrake;

    /// <summary>
    /// Speed along the leaning nose, not along +z: with the 15 degree lean, 100 along +z reads as
    /// about 96.6. Without a body it is 0.
    /// </summary>
    public float LocalForwardSpeed => rb == null ? 0f : Vector3.Dot(rb.Velocity, Transform.Forward);

    /// <summary>
    /// An assigned Drone_GO wins over the parent object. The drag found here is kept because
    /// FixedUpdate overwrites the body's drag each step and ResetToDefaults has to put it back.
    /// </summary>
    protected override void Awake()
    {
        if (Drone_GO == null) Drone_GO = Transform.Parent?.GameObject;
        rb = Drone_GO?.GetComponent<Rigidbody>();
        droneScript = Drone_GO?.GetComponent<Drone>();
        defaultDrag = rb?.Drag ?? minDrag;
        rotateFactor = RotateFactorMax;
        accelerationFactor = 0f;
        if (droneScript != null) droneScript.ControllerScript = this;

        _deferredBrake = Brake;
    }

    // Tween setters and completions: static, they get the controller passed in.
    private static readonly Action<DroneController, float> SetPitch = static (c, v) =>
    {
        // The pitch shares one rotation with the roll, so a change has to be applied through
        // ApplyLocalRotation, also in frames where Update returns early.
        c.pitchAngle = v;
        c.ApplyLocalRotation();
    };
    private static readonly Action<DroneController, float> SetFactor = static (c, v) => c.accelerationFactor = v;
    private static readonly Action<DroneController, float> SetFlipFactor = static (c, v) => c.flipFactor = v;
    private static readonly Action<DroneController, float> SetFlipMove = static (c, v) => c.flipMove = v;
    private static readonly Action<DroneController> PitchSettled = static c => c.canFlip_A = true;

    /// <summary>
    /// Rolls the drone root, whereas ApplyLocalRotation turns this child object. Keeping them apart
    /// lets a flip run on top of the lean and the steering roll.
    /// </summary>
    private void SetFlipAngle(float degrees)
    {
        _flipAngle = degrees;
        if (Drone_GO != null) Drone_GO.Transform.LocalRotation = VectorMath.Euler(0f, 0f, degrees);
    }

    /// <summary>
    /// These events are static and outlive the controller, so each subscription needs its
    /// counterpart in OnDisable; a missing one would leave a disabled controller reacting to input.
    /// </summary>
    protected override void OnEnable()
    {
        UIMainGame.buttonDown += UIMainGame_buttonDown;
        UIMainGame.buttonUp += UIMainGame_buttonUp;
        UIMainGame.giveControlToUser += GiveControlToUserAtStart;
        GameManager.pauseGame += GameManager_pauseGame;
        GameManager.resumeGame += GameManager_resumeGame;
        Drone.droneSpawned += Drone_droneSpawned;
        WindSource.windZoneEntered += WindSource_windZoneEntered;
        WindSource.windZoneExited += WindSource_windZoneExited;
        UISettings.settingsChanged += UISettings_settingsChanged;
        ScoringSystem.RTM_GameEnded += ScoringSystem_RTM_GameEnded;
    }

    protected override void OnDisable()
    {
        UIMainGame.buttonDown -= UIMainGame_buttonDown;
        UIMainGame.buttonUp -= UIMainGame_buttonUp;
        UIMainGame.giveControlToUser -= GiveControlToUserAtStart;
        GameManager.pauseGame -= GameManager_pauseGame;
        GameManager.resumeGame -= GameManager_resumeGame;
        Drone.droneSpawned -= Drone_droneSpawned;
        WindSource.windZoneEntered -= WindSource_windZoneEntered;
        WindSource.windZoneExited -= WindSource_windZoneExited;
        UISettings.settingsChanged -= UISettings_settingsChanged;
        ScoringSystem.RTM_GameEnded -= ScoringSystem_RTM_GameEnded;
    }

    // ---- Events ------------------------------------------------------------------------------------------

    private void UIMainGame_buttonDown(UIMainGame.ButtonType type)
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        switch (type)
        {
            case UIMainGame.ButtonType.Accelerate: StartAccelerate(); break;
            case UIMainGame.ButtonType.Flip: FlipPressed(); break;
            // The brake button is the throttle button reversed: pressing it stops the acceleration
            // and letting go in buttonUp starts it again.
            case UIMainGame.ButtonType.Brake: StopAccelerate(); break;
        }
    }

    private void UIMainGame_buttonUp(UIMainGame.ButtonType type)
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        switch (type)
        {
            case UIMainGame.ButtonType.Accelerate: StopAccelerate(); break;
            case UIMainGame.ButtonType.Flip: FlipReleased(); break;
            case UIMainGame.ButtonType.Brake: StartAccelerate(); break;
        }
    }

    /// <summary>The count-down ended (or the calibrate button): calibrate, take control, start accelerating.</summary>
    public void GiveControlToUserAtStart()
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        CalibrateAccelerometer();
        // Has to come before StartAccelerate, which returns at once without control.
        canControl = true;
        StartAccelerate();
    }

    private void Drone_droneSpawned(Drone drone, Drone.DroneMode mode, bool isRespawn)
    {
        // The event is static and reports every spawned drone, so the others are filtered out
        // here.
        if (drone != droneScript) return;
        droneMode = mode;
        // A hover left over from a showcase has no end of its own and would go on writing the
        // root's position in flight.
        StopHover();
        if (rb != null)
        {
            // ResetToDefaults leaves the body kinematic, and FixedUpdate skips a kinematic body,
            // so a normal drone has to be released here. Other modes keep what they have.
            if (mode == Drone.DroneMode.Normal) rb.IsKinematic = false;
            else if (mode == Drone.DroneMode.Showcase) rb.IsKinematic = true;
        }
        if (mode == Drone.DroneMode.Showcase) _hover = StartRoutine(ShowcaseHover());
        // Starts the trailing position at the body; otherwise the jump to the spawn point would
        // read as a steep climb or dive and distort the drag.
        if (rb != null) lerpedPositionVector = rb.Position;
        if (isRespawn)
        {
            canControl = true;
            StartAccelerate();
        }
        else
        {
            canControl = false; // a fresh spawn waits for the count-down's end
        }
        flipFactor = 1f;
        rotateFactor = RotateFactorMax;
        minSpeedSession = 0f;
        int power = droneScript?.Power ?? 0;
        // A drone of power 50 gets 4 - 1.5 * 25 / 75 = 3.5 s.
        accFactorMaxTime = RampTimeForPower(power);
        ReadPreferences();
    }

    /// <summary>Seconds for the acceleration factor to reach 1: 4 s at power 25, 2.5 s at power 100, on a line.</summary>
    public static float RampTimeForPower(int power) => VOK_Utilities.GetLinearlyInterpolatedYForX(power, 25f, 4f, 100f, 2.5f);

    /// <summary>The sensitivity setting's range: the steering gain runs from 12 at 1 to 15 at 2.</summary>
    public const float MinSensitivity = 1f, MaxSensitivity = 2f;

    /// <summary>Reads the sensitivity and the inverted-vertical preferences (also when the settings change).</summary>
    public void ReadPreferences()
    {
        // A value outside the range (a hand-edited file) would give steering forces without bound.
        float s = GameSettings.ControlSensitivity.Read();
        if (ControlType == GameControlType.Accelerometer)
        {
            // ReadRawInput scales tilt by 0.6 / 0.4 = 1.5, so a tilt of about 0.27 already reaches
            // this limit of 0.4.
            maxInputAxisVal = 0.4f;
            s *= 1.25f;
        }
        else
        {
            maxInputAxisVal = 0.5f;
        }
        // A sensitivity of 1.5 gives a gain of 13.5 on stick or keys. Tilt multiplies the setting
        // by 1.25 first, so 1 becomes 1.25 and gives 12.75.
        handlingMoveFactor = VOK_Utilities.GetLinearlyInterpolatedYForX(s, 1f, 12f, 2f, 15f);
        isInvertYJoystick = GameSettings.InvertY.Read();
    }

    public void UISettings_settingsChanged() => ReadPreferences();

    private static GameControlType ControlType => GameManager.Instance.ControlType;

    private void GameManager_pauseGame()
    {
        if (droneMode != Drone.DroneMode.Normal || rb == null) return;
        isPaused = true;
        // The velocities are stored before the body turns kinematic and is held still;
        // GameManager_resumeGame puts them back.
        velBeforePause = rb.Velocity;
        angVelBeforePause = rb.AngularVelocity;
        rb.IsKinematic = true;
    }

    private void GameManager_resumeGame()
    {
        // Runs ahead of the mode check, so the way the device is held at the moment of resuming
        // becomes neutral in any mode.
        CalibrateAccelerometer();
        if (droneMode != Drone.DroneMode.Normal || rb == null) return;
        isPaused = false;
        // The body has to be dynamic again before it gets its velocities back. They come from
        // GameManager_pauseGame, so a resume relies on a pause before it.
        rb.IsKinematic = false;
        rb.Velocity = velBeforePause;
        rb.AngularVelocity = angVelBeforePause;
    }

    /// <summary>
    /// Over the finish line of a versus race: the player lets go, the drone flies on straight and eases off to a
    /// fifth of its thrust, so it glides past the gate while the other player is still racing.
    /// </summary>
    public void FinishGlide()
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        canControl = false;
        // Update stops at the missing control and no longer recomputes this, so the last steering
        // or wind push would go on through the glide.
        hMove = Vector3.Zero;
        // Stops the throttle ramp and the other running tweens first, so that none of them
        // competes with the glide for accelerationFactor. FixedUpdate does not look at canControl,
        // so thrust keeps following that factor.
        Tweens.Kill(GameObject);
        Tweens.Value(this, accelerationFactor, 0.2f, 1.5f, SetFactor).SetEase(Ease.OutSine);
    }

    /// <summary>A one-versus-one race ended: no more control, the body freezes.</summary>
    public void ScoringSystem_RTM_GameEnded()
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        canControl = false;
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
    }

    /// <summary>The local drone entered a wind zone: <paramref name="windSpeed"/> is the zone's push strength (14, 26 or 51).</summary>
    public void WindSource_windZoneEntered(WindSource.WindSpeed windSpeed, WindSource.WindDirection windDirection)
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        isInsideWindZone = true;
        windZoneDir = windDirection;
        // Ends a fade-out still running from a zone just left, so that two tweens don't both write
        // windZoneSpeed. The flag set above stays true only if Kill drops that fade's completion,
        // which would clear it.
        _windTween.Kill();
        _windTween = Tweens.Value(this, 0f, (float)windSpeed, 0.2f, static (c, v) => c.windZoneSpeed = v).SetEase(Ease.OutQuart);
    }

    public void WindSource_windZoneExited()
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        _windTween.Kill();
        // The zone flag stays set until the fade ends, because ComputeMovement ignores
        // windZoneSpeed without it and the push would stop dead instead of easing off over half a
        // second.
        _windTween = Tweens.Value(this, windZoneSpeed, 0f, 0.5f, static (c, v) => c.windZoneSpeed = v).SetEase(Ease.OutQuart)
            .OnComplete(this, static c => c.isInsideWindZone = false);
    }

    /// <summary>Takes the current tilt as neutral; only its forward part (clamped) enters the steering.</summary>
    public void CalibrateAccelerometer()
    {
        var a = Input.Acceleration;
        // The clamp limits how far forward or back neutral can lie: a device held at -0.9 gets a
        // neutral of -0.75 and so steers by -0.15 even when held still.
        calibratedAcceleration = new Vector3(a.X, a.Y, Math.Clamp(a.Z, -0.75f, 0.4f));
    }

    // ---- Frame -------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (droneMode != Drone.DroneMode.Normal) return;
        activeInput = Input.ActiveDevice;
        var raw = ReadRawInput();
        // Moves a fixed share of the remaining gap each frame. With a 0.02 s step the share is a
        // tenth, so input jumping from 0 to 0.5 goes 0.05, 0.095 and so on.
        InputVector = Vector3.Lerp(prevInpVect, raw, Time.FixedDeltaTime * inputLerpFactor);
        prevInpVect = InputVector;
        upDownFactor = 1.25f;
        // The input above is still read and smoothed without control, but hMove, the roll and
        // curSpeed keep their last values from here on.
        if (isPaused || !canControl) return;

        // Takes the fixed step, not the frame time, because the result is applied once per physics
        // step however many frames lie between.
        ComputeMovement(Time.FixedDeltaTime);
        // Negative because a roll to the right is a negative angle: full right stick gives -0.5 *
        // 50 = -25 degrees. While the flip button is held the roll stays as it was.
        if (!flipPressed) rollAngle = -InputVector.X * rotateFactor * flipFactor;
        ApplyLocalRotation();
        curSpeed = droneScript?.GetSpeed() ?? LocalForwardSpeed;

        // canFlip_A means the lean has settled and canFlip_B that steering has faded out for half
        // a second after the press. A finished flip clears neither, so holding the button and the
        // stick starts the next one.
        if (flipPressed && isAccelerating && !isFlipping && canFlip_A && canFlip_B && MathF.Abs(InputVector.X) > minAmtForFlip)
            TriggerFlip(MathF.Sign(InputVector.X));
    }

    private Vector3 ReadRawInput()
    {
        switch (ControlType)
        {
            case GameControlType.Accelerometer:
            {
                var a = Input.Acceleration;
                inputCalibrated = a - calibratedAcceleration;
                // Only the forward axis is measured from the calibrated neutral; X is the raw
                // tilt, so level is straight ahead.
                var raw = new Vector3(a.X, a.Y, inputCalibrated.Z);
                return raw / maxInputAxisVal * (1f - maxInputAxisVal);
            }
            case GameControlType.Controller:
            {
                Vector3 raw;
                float throttle;
                if (activeInput == InputDevice.Gamepad)
                {
                    var stick = Input.LeftStick;
                    raw = new Vector3(stick.X, 0f, stick.Y);
                    throttle = ControlBindings.IsPadHeld(ControlAction.Throttle) ? 1f : 0f;
                }
                else
                {
                    raw = new Vector3(Input.GetAxis(InputSystem.Horizontal), 0f, Input.GetAxis(InputSystem.Vertical));
                    throttle = Input.GetAxis(InputSystem.Accelerate);
                }
                if (isInvertYJoystick) raw.Z = -raw.Z;
                ReadThrottle(throttle);
                // A full stick becomes 0.5, exactly the limit ReadPreferences sets for this
                // control type.
                return raw * 0.5f;
            }
            default:
            {
                var raw = new Vector3(Input.GetAxis(InputSystem.Horizontal), 0f, Input.GetAxis(InputSystem.Vertical));
                if (isInvertYJoystick) raw.Z = -raw.Z;
                return raw * (1f - maxInputAxisVal);
            }
        }
    }

    /// <summary>
    /// Works on changes, not levels: a rise starts accelerating, any fall brakes, even from 1 to
    /// 0.6, and a held value does nothing.
    /// </summary>
    private void ReadThrottle(float value)
    {
        accelerationInputPrev = accelerationInput;
        float next = value < 0f ? 0f : value;
        if (next > accelerationInputPrev) StartAccelerate();
        else if (next < accelerationInputPrev) StopAccelerate();
        // Written last, since StartAccelerate and Brake set it to 1 or 0; the true value has to
        // stand for the thrust and for the next comparison.
        accelerationInput = next;
    }

    /// <summary>The steering displacement of this frame, with wind and the flip's dash; applied every physics step.</summary>
    public void ComputeMovement(float dt)
    {
        // Cleared on every call, because the switch below sets one axis at most and the other
        // would keep an earlier push.
        windMoveX = windMoveY = 0f;
        if (isInsideWindZone)
        {
            // Aerodynamics shields from wind: a rating of 0 takes the full push, 100 takes half.
            float a = 1f - GetAerodynamics() / 200f;
            switch (windZoneDir)
            {
                case WindSource.WindDirection.Left: windMoveX = -7f * windZoneSpeed * a; break;
                case WindSource.WindDirection.Right: windMoveX = 7f * windZoneSpeed * a; break;
                case WindSource.WindDirection.Up: windMoveY = 3f * windZoneSpeed * a; break;
                case WindSource.WindDirection.Down: windMoveY = -3f * windZoneSpeed * a; break;
            }
        }
        float v = droneScript?.GetSpeed() ?? LocalForwardSpeed;
        var (side, vertical) = SteeringFor(InputVector, v, GetHandling(), handlingMoveFactor, maxInputAxisVal, HandlingCurve);
        // flipFactor scales the sideways steering alone, so wind and dash still act while a flip
        // has steering faded out. A dash of 0.875 with a 0.02 s step adds 1.75 here, a force of
        // 875 in FixedUpdate.
        hMove = new Vector3(
            side * dt * flipFactor + windMoveX * dt + flipMove * dt * 100f,
            vertical * dt / upDownFactor + windMoveY * dt,
            0f);
    }

    private static AnimationCurve? HandlingCurve => GameManager.Instance.droneHandlingCurve;

    /// <summary>Sideways and vertical steering strength for an input at a forward speed.</summary>
    public static (float Side, float Vertical) SteeringFor(Vector3 input, float speed, float handling, float gain, float range, AnimationCurve? curve)
    {
        // Steering grows with speed. Without a curve it is 0 up to speed 40, half at 170 and full
        // from 300; a curve reshapes that share before the clamp.
        float sideCurve = Mathf.Clamp01(Curve(curve, Lin(speed, 40f, 0f, 300f, 1f)));
        // Takes sideways grip away again at high speed: 1 up to 250, 0.8 at 375 and 0.6 from 500.
        // The vertical strength has no such fade and is full from 250.
        float fade = Mathf.Clamp(Lin(speed, 250f, 1f, 500f, 0.6f), 0.6f, 1f);
        float upCurve = Mathf.Clamp01(Curve(curve, Lin(speed, 40f, 0f, 250f, 1f)));
        // With gain 12, input 0.5, speed 170, handling 50 and no curve this is 12 * 0.5 * 0.5 * 1
        // * 50 = 150. A handling of 0 means no steering at all.
        float side = gain * Math.Clamp(input.X, -range, range) * sideCurve * fade * handling;
        float vertical = gain * Math.Clamp(input.Z, -range, range) * upCurve * handling;
        return (side, vertical);
    }

    private static float Curve(AnimationCurve? curve, float t) => curve?.Evaluate(t) ?? t;

    private static float Lin(float x, float x1, float y1, float x2, float y2) => VOK_Utilities.GetLinearlyInterpolatedYForX(x, x1, y1, x2, y2);

    protected override void FixedUpdate()
    {
        // A kinematic body marks a paused, ended or showcased drone, so no force, speed floor or
        // drag reaches it.
        if (droneMode != Drone.DroneMode.Normal || rb == null || rb.IsKinematic) return;
        float thrust = GetAcceleration() * accelerationFactor;
        // Skipped while braking: Brake sets the input to 0, which would cut thrust at once instead
        // of letting accelerationFactor ease it down.
        if (isAccelerating) thrust *= accelerationInput;
        rb.AddForce(new Vector3(0f, 0f, thrust), ForceMode.Acceleration);
        rb.AddForce(new Vector3(hMove.X * MovementForceFactor, hMove.Y * MovementForceFactor, 0f));

        if (LocalForwardSpeed < minSpeedSession)
        {
            var vel = rb.Velocity;
            vel.Z = minSpeedSession;
            rb.Velocity = vel;
        }

        var pos = rb.Position;
        // Limits the position and leaves the velocity alone. The lower limit applies during a
        // respawn only, so in normal flight a drone can sink below respawnFloorY.
        if (pos.Y > ceilingY) rb.Position = pos with { Y = ceilingY };
        else if (pos.Y < respawnFloorY && droneScript != null && droneScript.isRespawning && droneScript.Mode == Drone.DroneMode.Normal)
            rb.Position = pos with { Y = respawnFloorY };

        // Reads the position again because the limits above may have moved it, and has to come
        // before the trailing copy catches up below.
        float dy = rb.Position.Y - lerpedPositionVector.Y;
        rb.Drag = DragFor(curSpeed, dy);
        lerpedPositionVector = Vector3.Lerp(lerpedPositionVector, rb.Position, Time.FixedDeltaTime * 30f);
    }

    /// <summary>Body drag at a forward speed while climbing (dy &gt; 0) or diving: at least 8 in level flight, never below 6.</summary>
    public static float DragFor(float speed, float dy)
    {
        // The quadratic term passes the minimum of 8 near speed 270: at 200 it is 4.4 and gives 8,
        // at 300 it is 9.9.
        float speedTerm = MathF.Max(27.5f * (speed / 50f) * (speed / 50f) / 100f, 8f);
        float climb = MathF.Round(Math.Clamp(dy / 6f, -3f, 3f), 2, MidpointRounding.ToEven);
        // Climbing with dy 3 at speed 300 gives 9.9 + 0.5 = 10.4. A dive with dy -18 at speed 200
        // gives 8 - 3 = 5, which is raised to 6.
        return MathF.Max(speedTerm + climb, minDrag);
    }

    private void ApplyLocalRotation() => Transform.LocalRotation = VectorMath.Euler(pitchAngle, 0f, rollAngle);

    // ---- Throttle ----------------------------------------------------------------------------------------

    public void StartAccelerate()
    {
        if (!canControl) return;
        if (isFlipping)
        {
            // A brake can only be waiting here if the drone was accelerating when it was asked
            // for, so dropping it is enough to carry on.
            flipCompleteAction = null;
            return;
        }
        if (isAccelerating) return;
        isAccelerating = true;
        accelerationInput = 1f;
        canFlip_A = false;
        SetVisualToAccelerateState();
        _factorTween.Kill();
        var curve = AccelerationCurve();
        // Starts from the current factor, so accelerating again in the middle of braking goes on
        // without a jump but still takes the full ramp time.
        var tween = Tweens.Value(this, accelerationFactor, 1f, accFactorMaxTime, SetFactor);
        if (curve != null) tween.SetEase(curve);
        _factorTween = tween;
        StartBrakeFill();
        droneAccelerating?.Invoke();
    }

    /// <summary>
    /// Gives null for a drone class without a curve; StartAccelerate then leaves the tween on its
    /// default easing.
    /// </summary>
    private static AnimationCurve? AccelerationCurve()
    {
        var data = DronesDataManager.Instance;
        var cls = data.GetDroneClassForDrone(data.GetCurrentSelectedDrone());
        return GameManager.Instance.droneAccelerationCurves.TryGetValue(cls, out var c) ? c : null;
    }

    /// <summary>Pitches the model forward; flips are allowed once the pitch has settled. Bots use it too.</summary>
    public void SetVisualToAccelerateState()
    {
        _pitchTween.Kill();
        _pitchTween = Tweens.Value(this, pitchAngle, forwardLeanAngleMax, 0.5f, SetPitch).OnComplete(this, PitchSettled);
    }

    /// <summary>The brake: waits for a running flip to end.</summary>
    public void StopAccelerate()
    {
        if (!canControl || !isAccelerating || isBrakeChargeCoolDown) return;
        if (isFlipping)
        {
            // Braking in mid-flip would start a second pitch change and the drain during the roll,
            // so FlipComplete runs it afterwards.
            flipCompleteAction = _deferredBrake;
            return;
        }
        Brake();
    }

    private void Brake()
    {
        canFlip_A = false;
        isAccelerating = false;
        accelerationInput = 0f;
        _pitchTween.Kill();
        _pitchTween = Tweens.Value(this, pitchAngle, 0f, 0.3f, SetPitch).OnComplete(this, PitchSettled);
        _factorTween.Kill();
        // Thrust fades in half the ramp time: 1.25 s for a drone of power 100.
        _factorTween = Tweens.Value(this, accelerationFactor, 0f, accFactorMaxTime * 0.5f, SetFactor);
        StartBrakeDrain();
        droneStopping?.Invoke();
    }

    private void StartBrakeDrain()
    {
        // Both routines are stopped first, so that this controller has one routine changing the
        // charge and a repeated call does not double the rate.
        StopRoutine(_brakeFill);
        StopRoutine(_brakeDrain);
        _brakeDrain = StartRoutine(BrakeDrain());
    }

    private void StartBrakeFill()
    {
        StopRoutine(_brakeDrain);
        StopRoutine(_brakeFill);
        _brakeFill = StartRoutine(BrakeFill());
    }

    private IEnumerator BrakeDrain()
    {
        while (currBrakeChargeVal > 0f)
        {
            yield return null;
            currBrakeChargeVal = MathF.Max(0f, currBrakeChargeVal - brakeDrainFactor * Time.DeltaTime);
        }
        // A routine of its own, because StartAccelerate below stops this one through
        // StartBrakeFill; a cool-down waiting inside it would be cut off and leave the flag set.
        // For the same reason StartAccelerate comes last.
        StartRoutine(BrakeCoolDown());
        StartAccelerate();
    }

    private static readonly WaitForSeconds CoolDownWait = new(brakeChargeCoolDownTime);

    private static IEnumerator BrakeCoolDown()
    {
        isBrakeChargeCoolDown = true;
        yield return CoolDownWait;
        isBrakeChargeCoolDown = false;
    }

    private IEnumerator BrakeFill()
    {
        while (currBrakeChargeVal < maxBrakeChargeVal)
        {
            yield return null;
            currBrakeChargeVal = MathF.Min(maxBrakeChargeVal, currBrakeChargeVal + brakeFillFactor * Time.DeltaTime);
        }
    }

    // ---- Flips -------------------------------------------------------------------------------------------

    public void FlipPressed()
    {
        flipPressed = true;
        canFlip_B = false;
        _flipFactorTween.Kill();
        // The flip is released only when the fade ends, so it begins at least half a second after
        // the press. Letting go earlier kills this tween in FlipReleased.
        _flipFactorTween = Tweens.Value(this, flipFactor, 0f, 0.5f, SetFlipFactor).OnComplete(this, static c => c.canFlip_B = true);
    }

    public void FlipReleased()
    {
        flipPressed = false;
        // During a roll the factor is left at its faded value; FlipComplete brings steering back
        // once it sees the button released.
        if (isFlipping) return;
        _flipFactorTween.Kill();
        _flipFactorTween = Tweens.Value(this, flipFactor, 1f, 0.5f, SetFlipFactor);
    }

    /// <summary>A full roll of the drone root with a sideways dash towards <paramref name="dir"/>.</summary>
    public void TriggerFlip(float dir)
    {
        isFlipping = true;
        _flipTween.Kill();
        _flipAngle = 0f;
        // Matches the sign of the steering roll: left turns through +360 degrees, right through
        // -360.
        float to = dir < 0f ? 360f : -360f;
        _flipTween = Tweens.Value(this, 0f, to, 1f, static (c, v) => c.SetFlipAngle(v)).SetEase(Ease.InOutSine).OnComplete(this, static c => c.FlipComplete());
        _dashTween.Kill();
        // Half a second out and, through DashBack, half a second back, so the dash ends together
        // with the one-second roll.
        _dashTween = Tweens.Value(this, flipMove, FlipDash(dir, GetHandling()), 0.5f, SetFlipMove).OnComplete(this, static c => c.DashBack());
    }

    /// <summary>The dash's peak: (1 − handling/100) × 1.75 towards the flip; zero for a drone of handling 100.</summary>
    public static float FlipDash(float dir, float handling)
    {
        // Handling 60 gives 0.4 * 1.75 = 0.7, so a less agile drone dashes further.
        float amount = (1f - handling / 100f) * 1.75f;
        return dir < 0f ? -amount : amount;
    }

    public float GetFlipMoveFactor() => flipMove;

    private void DashBack() => _dashTween = Tweens.Value(this, flipMove, 0f, 0.5f, SetFlipMove);

    public void FlipComplete()
    {
        // Cleared before the deferred brake and the event run, so that throttle calls made from
        // them are no longer held back as if in mid-flip.
        isFlipping = false;
        SetFlipAngle(0f);
        if (!flipPressed)
        {
            _flipFactorTween.Kill();
            _flipFactorTween = Tweens.Value(this, flipFactor, 1f, 0.5f, SetFlipFactor);
        }
        // Taken out and cleared before the call, so that the brake runs once and anything stored
        // during the call is kept.
        var deferred = flipCompleteAction;
        flipCompleteAction = null;
        deferred?.Invoke();
        flipComplete?.Invoke();
    }

    // ---- Showcase ----------------------------------------------------------------------------------------

    private IEnumerator ShowcaseHover()
    {
        // Read once, before the loop moves the root: adding the sine to the current height each
        // frame would pile up. The drone swings 1 unit either way, about every 6.3 s.
        float startY = Transform.Position.Y;
        while (true)
        {
            if (Drone_GO != null)
            {
                var p = Transform.Position;
                Drone_GO.Transform.Position = new Vector3(p.X, startY + MathF.Sin(Time.RealtimeSinceStartup), p.Z);
            }
            yield return null;
        }
    }

    private void StopHover()
    {
        StopRoutine(_hover);
        _hover = default;
    }

    // ---- Ratings -----------------------------------------------------------------------------------------

    public float GetAcceleration() => droneScript?.GetAcceleration() ?? Drone.ThrustForPower(0);
    /// <summary>
    /// Without a Drone this is 0, which makes the steering 0, while an aerodynamics of 0 lets the
    /// full wind through.
    /// </summary>
    public float GetHandling() => droneScript?.Handling ?? 0;
    public float GetAerodynamics() => droneScript?.Aerodynamics ?? 0;

    // ---- Pool --------------------------------------------------------------------------------------------

    public void ResetToDefaults()
    {
        // Tweens and routines go first, or they would write over the values set below in later
        // frames.
        Tweens.Kill(GameObject);
        if (Drone_GO != null) Tweens.Kill(Drone_GO);
        StopAllRoutines();
        _hover = default;
        isAccelerating = false;
        accelerationFactor = 0f;
        pitchAngle = rollAngle = 0f;
        ApplyLocalRotation();
        if (Drone_GO != null) Drone_GO.Transform.LocalRotation = Quaternion.Identity;
        hMove = Vector3.Zero;
        InputVector = prevInpVect = Vector3.Zero;
        isInsideWindZone = false;
        windZoneSpeed = windMoveX = windMoveY = 0f;
        flipCompleteAction = null;
        flipPressed = isFlipping = canFlip_A = canFlip_B = false;
        flipMove = 0f;
        isPaused = false;
        if (rb != null)
        {
            // Motion is cleared while the body may still be dynamic, then it is frozen until
            // Drone_droneSpawned releases it for a normal flight.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
            rb.Drag = defaultDrag;
        }
        minSpeedSession = 0f;
        // Back in the pool the drone is as new: control comes with the next count-down's end or a respawn.
        canControl = false;
        flipFactor = 1f;
        rotateFactor = RotateFactorMax;
        accelerationInput = accelerationInputPrev = 0f;
        currBrakeChargeVal = maxBrakeChargeVal;
        // StopAllRoutines may have cut off the cool-down that would clear this flag, and braking
        // would then stay blocked.
        isBrakeChargeCoolDown = false;
        droneStopping?.Invoke();
    }
}
