using System.Numerics;

namespace Rotorline.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the step: divided by the mass.</summary>
    Force = 0,

    /// <summary>An acceleration over the step: the mass does not matter.</summary>
    Acceleration = 5,

    /// <summary>A change of momentum at once: divided by the mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity at once: the mass does not matter.</summary>
    VelocityChange = 2,
}

/// <summary>Axes along which a body may not move, or about which it may not turn (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics world. Its pose is its transform's: moving the transform moves the body,
/// and each physics step writes the body's new pose back. A kinematic body is not integrated; it goes
/// where its transform is put and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _inertiaOverride;

    // World bookkeeping (see Collider for why clones are safe).
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal Vector3 PosePosition;
    internal Quaternion PoseRotation = Quaternion.Identity;
    internal int PoseVersion = int.MinValue;
    internal bool Moved;
    internal bool Turned;
    internal Vector3 StepVelocity;
    internal Vector3 StepStart;
    internal List<Collider> Colliders = new();

    // Waiting for the next step: linear and angular accelerations, instant velocity changes, torques.
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularVelocityChange;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            _mass = value;
        }
    }

    /// <summary>Linear drag: each step the velocity is scaled by max(0, 1 − drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDrag(value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDrag(value);
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Kinematic bodies ignore forces and velocities and follow their transform.</summary>
    public bool IsKinematic { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Finite(value, nameof(Velocity));
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = Finite(value, nameof(AngularVelocity));
    }

    /// <summary>Principal moments in the body's space; worked out from its colliders unless set.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaOverride ?? ComputeInertia();
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Each moment of inertia must be positive.");
            _inertiaOverride = value;
        }
    }

    public void ResetInertiaTensor() => _inertiaOverride = null;

    /// <summary>The body's world position; setting it moves the transform.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Teleports the body (a kinematic body's way of being driven by code).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>The speed along the body's own forward axis.</summary>
    public float ForwardSpeed => Vector3.Dot(_velocity, Transform.Forward);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            ReportBadInput(nameof(AddForce), force);
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own space.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A world torque; force and impulse modes divide by the moments of inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
        {
            ReportBadInput(nameof(AddTorque), torque);
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    internal void ClearPending()
    {
        PendingAcceleration = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = PendingAngularAcceleration = PendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>The world angular acceleration a world torque gives, through the moments of inertia.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldTorque, Quaternion rotation)
    {
        var inertia = _inertiaOverride ?? ComputeInertia();
        var local = Vector3.Transform(worldTorque, Quaternion.Inverse(rotation));
        local /= inertia;
        return Vector3.Transform(local, rotation);
    }

    /// <summary>A solid box over the body's colliders (in its own space), or a sphere of radius 0.5 without any.</summary>
    private Vector3 ComputeInertia()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var inverse = Quaternion.Inverse(PoseVersion == int.MinValue ? Transform.Rotation : PoseRotation);
        var origin = PoseVersion == int.MinValue ? Transform.Position : PosePosition;
        bool any = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            var s = c.Shape;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? s.Min.X : s.Max.X, (k & 2) == 0 ? s.Min.Y : s.Max.Y, (k & 4) == 0 ? s.Min.Z : s.Max.Z);
                var local = Vector3.Transform(corner - origin, inverse);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            any = true;
        }
        if (!any) return new Vector3(0.1f * _mass);
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var sq = size * size;
        return new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (_mass / 12f);
    }

    private void ReportBadInput(string what, Vector3 value)
        => GameHost.CurrentOrNull?.Log.Warning($"{what} on '{Name}' ignored: {value} is not a finite vector.");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 v, string name)
    {
        if (!IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "A body's velocity must be finite.");
        return v;
    }

    private static float CheckDrag(float value)
    {
        if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be zero or more.");
        return value;
    }

    internal bool IsRegistered => World != null && World.Owns(this);

    protected override void OnEnable() => GameHost.CurrentOrNull?.Physics.Add(this);

    protected override void OnDisable() => World?.Remove(this);

    protected override void OnDestroy() => World?.Remove(this);
}
