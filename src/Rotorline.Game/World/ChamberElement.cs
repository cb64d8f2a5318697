using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// An obstacle piece inside a block that moves: it slides back and forth, steps, swings or spins along one of its
/// own axes, from the moment its block is placed or once the local player's drone comes near (into its sphere
/// volume), or it drops when the drone comes near. Taken back with its block, it is put back as it was.
/// </summary>
/// <remarks>
/// The movements are sequences of timed segments (a wait, or a tween over part of the segment), run from the
/// frame tick: t = 3 / speed seconds for one movement or rotation, a step a quarter of the move amount.
/// </remarks>
public sealed class ChamberElement : Component
{
    public enum ElementType
    {
        Static = 0,
        Move = 1,
        Rotate = 2,
        OnTriggerMove = 3,
        OnTriggerRotate = 4,
        OnTriggerFreeFall = 5,
    }

    /// <summary>An axis of the element's own frame; the N axes are the negative directions.</summary>
    public enum OnAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
        NX = 3,
        NY = 4,
        NZ = 5,
    }

    public enum MoveType
    {
        Sin = 0,
        SuddenInSlowBack = 1,
        Step = 2,
        Once = 3,
    }

    public enum RotateType
    {
        Normal = 0,
        HalfAndBack = 1,
        Step = 2,
        Once = 3,
    }

    public enum Speed
    {
        Low = 1,
        Medium = 2,
        Fast = 4,
    }

    public enum MoveAmount
    {
        Small = 7,
        Medium = 12,
        Large = 17,
        Custom = 18,
    }

    public const float _speedTimeFactor = 3f;
    public const float _moveAmtFactor = 4f;
    public const float halfBackRotateWait = 0.2f;
    public const float minTriggerDelay = 0.1f;
    public const float maxTriggerDelay = 0.2f;

    // Zero-length segments (a step of no time and no wait) would repeat without end within one frame: a frame
    // goes through at most this many, and the rest waits for the next frame.
    private const int MaxSegmentsPerFrame = 16;

    // ---- Set on the template --------------------------------------------------------------------------------

    public ElementType _type = ElementType.Static;
    public OnAxis _axis = OnAxis.X;
    public MoveType _moveType = MoveType.Sin;
    public RotateType _rotType = RotateType.Normal;
    public Speed _speed = Speed.Low;
    public MoveAmount _moveAmt = MoveAmount.Small;
    public float _rotAngle = 90f;
    public float _startDelay;
    public float _stepTime = 0.5f;
    public float _stepWait = 0.5f;
    public int _moveStepCount = 1;
    public float _customMoveAmount;
    public int _onTriggerChance = 100;
    public Ease _onTriggerEaseType = Ease.Linear;

    // ---- Run time -------------------------------------------------------------------------------------------

    public bool _isTriggerred;

    private Vector3 _defaultPosition;
    private Quaternion _defaultRotation;
    private SphereCollider? _trigger;
    private Rigidbody? _rb;
    private bool _defaultGravity;
    private bool _defaultKinematic;

    private enum Program : byte
    {
        None,
        Slide,      // Sin and SuddenInSlowBack: out and back from the default position
        StepMove,
        MoveOnce,
        Spin,       // RotateType.Normal
        Swing,      // HalfAndBack
        StepTurn,
        TurnOnce,
    }

    private Program _program;
    private int _stage;
    private float _clock;       // seconds into the current segment
    private float _length;      // its length
    private float _motion;      // seconds of it that move (the rest waits)
    private bool _moves;        // false for a wait
    private float _from, _to;   // offset along the axis (moves) or degrees turned (rotations)
    private Ease _ease;
    private Vector3 _stepStart; // where the current step began
    private float _angle;       // degrees turned from the default rotation
    private float _direction = 1f;
    private int _stepsInRun;
    private int _runs;
    private float _triggerIn = -1f; // seconds until a triggered element starts; negative: none pending

    public SphereCollider? TriggerVolume => _trigger;

    /// <summary>Seconds of one movement or rotation: 3 / speed.</summary>
    public float MoveTime => _speedTimeFactor / (int)_speed;

    /// <summary>The distance of one movement: the amount's value, or the custom distance.</summary>
    public float MoveDistance => _moveAmt == MoveAmount.Custom ? _customMoveAmount : (float)(int)_moveAmt;

    /// <summary>A movement or rotation is running.</summary>
    public bool IsRunning => _program != Program.None;

    protected override void Awake()
    {
        _defaultPosition = Transform.LocalPosition;
        _defaultRotation = Transform.LocalRotation;
        _trigger = GetComponent<SphereCollider>();
        _rb = GetComponent<Rigidbody>();
        if (_rb != null)
        {
            _defaultGravity = _rb.UseGravity;
            _defaultKinematic = _rb.IsKinematic;
        }
        else if (_type == ElementType.OnTriggerFreeFall)
        {
            Log.Warning($"Moving piece {Path()}: it should drop, but it has no rigid body to fall with.");
        }
        SettleValues();
    }

    protected override void OnEnable()
    {
        if (_type == ElementType.Move) StartMovement();
        else if (_type == ElementType.Rotate) StartRotation();
    }

    protected override void OnDisable()
    {
        // Back with its block: the pose it had when created, armed again.
        if (_rb != null)
        {
            _rb.IsKinematic = true;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        Transform.LocalPosition = _defaultPosition;
        Transform.LocalRotation = _defaultRotation;
        _angle = 0f;
        if (_trigger != null) _trigger.Enabled = true;
        _isTriggerred = false;
        _triggerIn = -1f;
        _program = Program.None;
        if (_rb != null)
        {
            _rb.UseGravity = _defaultGravity;
            _rb.IsKinematic = _defaultKinematic;
        }
    }

    /// <summary>
    /// Values that would stop the piece or the game: a speed below Low divides the time by zero or less (it
    /// moves at Low), and a step count below 1 would turn back without ever stepping (it takes 1 step). Each is
    /// put right once, with a line in the log.
    /// </summary>
    private void SettleValues()
    {
        if ((int)_speed < (int)Speed.Low)
        {
            Log.Warning($"Moving piece {Path()}: speed {(int)_speed} is not a speed; it moves at Low.");
            _speed = Speed.Low;
        }
        if (_moveStepCount < 1)
        {
            Log.Warning($"Moving piece {Path()}: {_moveStepCount} steps before turning back is too few; it takes 1.");
            _moveStepCount = 1;
        }
    }

    private string Path()
    {
        var block = GetComponentInParent<EnvironmentBlock>(includeInactive: true);
        return block == null || block.GameObject == GameObject ? GameObject.Name : block.GameObject.Name + "/" + GameObject.Name;
    }

    // ---- Triggered pieces -----------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (_type is not (ElementType.OnTriggerMove or ElementType.OnTriggerRotate or ElementType.OnTriggerFreeFall)) return;
        // Only the piece's own volume counts, once per placement (a drone touching the piece's body is not it).
        if (_trigger == null || !_trigger.Enabled || !DroneContact.IsFlyingLocalPlayer(other)) return;
        _trigger.Enabled = false;
        if (!VOK_Utilities.GetChance(_onTriggerChance) || _isTriggerred) return;
        _triggerIn = GameRandom.Range(minTriggerDelay, maxTriggerDelay);
    }

    private void StartTriggered()
    {
        if (_isTriggerred) return;
        _isTriggerred = true;
        switch (_type)
        {
            case ElementType.OnTriggerMove: StartMovement(); break;
            case ElementType.OnTriggerRotate: StartRotation(); break;
            case ElementType.OnTriggerFreeFall: Drop(); break;
        }
    }

    private void Drop()
    {
        if (_rb == null) return;
        // Gravity alone would not move a kinematic body.
        _rb.IsKinematic = false;
        _rb.UseGravity = true;
    }

    // ---- Programs -------------------------------------------------------------------------------------------

    private void StartMovement()
    {
        SettleValues();
        switch (_moveType)
        {
            case MoveType.Sin:
            case MoveType.SuddenInSlowBack:
                Begin(Program.Slide);
                break;
            case MoveType.Step:
                Transform.LocalPosition = _defaultPosition;
                _direction = 1f;
                _stepsInRun = 0;
                _runs = 0;
                Begin(Program.StepMove);
                break;
            case MoveType.Once:
                Begin(Program.MoveOnce);
                break;
        }
    }

    private void StartRotation()
    {
        SettleValues();
        switch (_rotType)
        {
            case RotateType.Normal: Begin(Program.Spin); break;
            case RotateType.HalfAndBack: Begin(Program.Swing); break;
            case RotateType.Step: Begin(Program.StepTurn); break;
            case RotateType.Once: Begin(Program.TurnOnce); break;
        }
    }

    /// <summary>Every program opens with the start delay.</summary>
    private void Begin(Program program)
    {
        _program = program;
        _stage = 0;
        _clock = 0f;
        Wait(_startDelay);
    }

    // Segments carry the time left over from the one before (a frame rarely ends exactly on a boundary).
    private void Wait(float seconds)
    {
        _length = MathF.Max(0f, seconds);
        _motion = 0f;
        _moves = false;
    }

    /// <summary>A segment of <paramref name="length"/> seconds whose first <paramref name="motion"/> seconds move or turn.</summary>
    private void Segment(float length, float motion)
    {
        _length = MathF.Max(0f, length);
        _motion = MathF.Min(_length, MathF.Max(0f, motion));
        _moves = true;
    }

    /// <summary>A move from <paramref name="start"/> + <paramref name="from"/> to <paramref name="start"/> + <paramref name="to"/> along the axis.</summary>
    private void Slide(float length, float motion, float from, float to, Ease ease, Vector3 start)
    {
        Segment(length, motion);
        _from = from;
        _to = to;
        _ease = ease;
        _stepStart = start;
    }

    /// <summary>One rotation by the angle about the axis, from where the piece has turned to so far.</summary>
    private void Turn(float length, float motion)
    {
        Segment(length, motion);
        _from = _angle;
        _to = _angle + _rotAngle;
        _ease = _type is ElementType.OnTriggerMove or ElementType.OnTriggerRotate ? _onTriggerEaseType : Ease.Linear;
    }

    private bool IsRotation => _program is Program.Spin or Program.Swing or Program.StepTurn or Program.TurnOnce;

    /// <summary>The segment that follows the one just ended; <see cref="Program.None"/> when the program is over.</summary>
    private void NextSegment()
    {
        float t = MoveTime;
        float a = MoveDistance;
        switch (_program)
        {
            case Program.Slide:
            {
                bool sudden = _moveType == MoveType.SuddenInSlowBack;
                if (_stage == 1)
                {
                    _stage = 2;
                    Slide(t, t, a, 0f, sudden ? Ease.Linear : Ease.InOutSine, _defaultPosition);
                }
                else
                {
                    _stage = 1;
                    Slide(t, t, 0f, a, sudden ? Ease.OutExpo : Ease.InOutSine, _defaultPosition);
                }
                break;
            }
            case Program.StepMove:
            {
                if (_stage == 1 && ++_stepsInRun >= _moveStepCount)
                {
                    // A run of steps is over: turn back, and after a trip out and back be exactly home again.
                    _stepsInRun = 0;
                    _direction = -_direction;
                    if (++_runs % 2 == 0) Transform.LocalPosition = _defaultPosition;
                }
                _stage = 1;
                Slide(_stepTime + _stepWait, _stepTime, 0f, a / _moveAmtFactor * _direction, Ease.Linear, Transform.LocalPosition);
                break;
            }
            case Program.MoveOnce:
                if (_stage == 0)
                {
                    _stage = 1;
                    Slide(t, t, 0f, a, _onTriggerEaseType, _defaultPosition);
                }
                else
                {
                    _program = Program.None;
                }
                break;
            case Program.Spin:
                _stage = 1;
                Turn(t, t);
                break;
            case Program.Swing:
                if (_stage == 0)
                {
                    _stage = 1;
                    Turn(t, t);
                }
                else if (_stage == 1 || _stage == 3)
                {
                    _stage = 2;
                    _rotAngle = -_rotAngle;
                    Wait(halfBackRotateWait);
                }
                else
                {
                    _stage = 3;
                    Turn(t, t);
                }
                break;
            case Program.StepTurn:
                if (_stage == 0 || _stage == 2)
                {
                    _stage = 1;
                    Turn(_stepTime, _stepTime);
                }
                else
                {
                    _stage = 2;
                    Wait(_stepWait);
                }
                break;
            case Program.TurnOnce:
                if (_stage == 0)
                {
                    _stage = 1;
                    Turn(t, t);
                }
                else
                {
                    _program = Program.None;
                }
                break;
        }
    }

    protected override void Update()
    {
        if (_triggerIn >= 0f)
        {
            _triggerIn -= Time.DeltaTime;
            if (_triggerIn < 0f) StartTriggered();
        }
        if (_program == Program.None) return;

        _clock += Time.DeltaTime;
        int segments = 0;
        while (_clock >= _length)
        {
            if (_moves) Apply(1f);
            _clock -= _length;
            NextSegment();
            if (_program == Program.None) return;
            if (++segments >= MaxSegmentsPerFrame)
            {
                _clock = 0f;
                break;
            }
        }
        if (_moves) Apply(_motion > 0f ? MathF.Min(1f, _clock / _motion) : 1f);
    }

    /// <summary>Puts the piece where the current segment has it at fraction <paramref name="u"/> of its motion.</summary>
    private void Apply(float u)
    {
        float value = _from + (_to - _from) * Easing.Evaluate(_ease, u);
        if (IsRotation)
        {
            if (u >= 1f) _angle = WrapDegrees(value);
            Transform.LocalRotation = _defaultRotation * Quaternion.CreateFromAxisAngle(AxisVector(_axis), value * (MathF.PI / 180f));
        }
        else
        {
            Transform.LocalPosition = _stepStart + AxisVector(_axis) * value;
        }
    }

    private static float WrapDegrees(float degrees) => degrees % 360f;

    /// <summary>The unit vector of an axis in the element's local frame: right, up, forward or their negatives.</summary>
    public static Vector3 AxisVector(OnAxis axis) => axis switch
    {
        OnAxis.X => Vector3.UnitX,
        OnAxis.Y => Vector3.UnitY,
        OnAxis.Z => Vector3.UnitZ,
        OnAxis.NX => -Vector3.UnitX,
        OnAxis.NY => -Vector3.UnitY,
        OnAxis.NZ => -Vector3.UnitZ,
        _ => Vector3.UnitX,
    };
}
