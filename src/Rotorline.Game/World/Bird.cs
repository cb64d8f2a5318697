using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A bird of prey that homes in on the player's drone: it grows in, screams, speeds up from 100 to 500 and
/// turns to face the drone every frame, sinking or climbing to its height. Once the drone is inside its own
/// volume it stops turning and flies straight on, so a late sidestep gets past it; it goes back to the pool
/// 3 s later. A bird that never got that close goes back once it is far behind the drone or has flown for
/// <see cref="MaxLifetime"/> seconds, so birds never pile up in a long run.
/// </summary>
public sealed class Bird : Component, IResetToDefaults
{
    public const float maxSpeed = 500f;
    public const float startSpeed = 100f;
    public const float MinHeight = 5f;

    /// <summary>A bird this far behind the drone can no longer reach it.</summary>
    public const float BehindDistance = 300f;

    /// <summary>Seconds a bird flies at most.</summary>
    public const float MaxLifetime = 15f;

    public Vector3 aimPoint;
    public GameObject? target;
    public bool isTriggered;
    public float speed;
    public Vector3 templateScale = Vector3.One;
    public bool canTarget;
    public float offsetFromPlayer;

    /// <summary>The wings' pivots, flapped while the bird flies.</summary>
    public Transform? leftWing, rightWing;
    public float flapsPerSecond = 2.2f;
    public float flapAngle = 24f;

    private float _age;
    private bool _flying;
    private float _leaveIn;
    private TweenHandle _grow, _speedUp;

    /// <summary>Seconds a bird flies on once it has passed the drone.</summary>
    public const float PassTime = 3f;

    public bool IsFlying => _flying;

    /// <summary>The birds in the air now (for the autopilot, which dodges them as a player would).</summary>
    public static IReadOnlyList<Bird> Flying => FlyingBirds;

    private static readonly List<Bird> FlyingBirds = new();

    [ResetOnHostStart]
    private static void ResetShared() => FlyingBirds.Clear();

    private void SetFlying(bool flying)
    {
        _flying = flying;
        FlyingBirds.Remove(this);
        if (flying) FlyingBirds.Add(this);
    }

    // Listened to for the bird's whole life and heard only while it flies: a pooled bird taken out and put back
    // again must not add and remove handlers each time (that would allocate with every bird).
    protected override void Awake()
    {
        templateScale = Transform.LocalScale;
        EnvironmentGenerator.onOriginReset += EnvironmentGenerator_onOriginReset;
        Drone.droneDeath += Drone_droneDeath;
    }

    protected override void OnDestroy()
    {
        FlyingBirds.Remove(this);
        EnvironmentGenerator.onOriginReset -= EnvironmentGenerator_onOriginReset;
        Drone.droneDeath -= Drone_droneDeath;
    }

    public void Initialize()
    {
        canTarget = true;
        target = GameManager.Instance.LocalPlayer;
        _age = 0f;
        SetFlying(true);
        Transform.LocalScale = Vector3.Zero;
        _grow.Kill();
        _grow = Tweens.Value(this, 0f, 1f, 1f, static (b, v) => b.Transform.LocalScale = b.templateScale * v).SetEase(Ease.OutCubic);
        _speedUp.Kill();
        speed = startSpeed;
        _speedUp = Tweens.Value(this, startSpeed, maxSpeed, 2f, static (b, v) => b.speed = v).SetEase(Ease.OutSine);
        AudioManager.Instance.PlayAudioClip("HawkScream", 0.25f, 1f, false, false, Ease.Linear, 0f);
    }

    protected override void Update()
    {
        if (!_flying) return;
        float dt = Time.DeltaTime;
        var player = GameManager.Instance.LocalPlayer;
        if (canTarget && target != null && !target.IsDestroyed)
        {
            if (!isTriggered) aimPoint = target.Transform.Position;
            if (aimPoint != Transform.Position) Transform.LookAt(aimPoint);
        }
        Transform.Position += Transform.Forward * (speed * dt);
        if (player != null)
        {
            var local = Transform.LocalPosition;
            local.Y -= dt * (local.Y - player.Transform.LocalPosition.Y);
            Transform.LocalPosition = local;
        }
        var p = Transform.Position;
        if (p.Y < MinHeight) Transform.Position = p with { Y = MinHeight };
        if (player != null) offsetFromPlayer = Transform.Position.Z - player.Transform.Position.Z;

        _age += dt;
        Flap();
        if (isTriggered)
        {
            _leaveIn -= dt;
            if (_leaveIn <= 0f) ReturnToPool();
        }
        else if (_age > MaxLifetime || (player != null && offsetFromPlayer < -BehindDistance))
        {
            ReturnToPool();
        }
    }

    private void Flap()
    {
        if (leftWing == null || rightWing == null) return;
        float a = flapAngle * MathF.Sin(MathF.Tau * flapsPerSecond * _age);
        leftWing.LocalRotation = VectorMath.Euler(0f, 0f, -a);
        rightWing.LocalRotation = VectorMath.Euler(0f, 0f, a);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTriggered || !_flying || !DroneContact.IsFlyingLocalPlayer(other)) return;
        isTriggered = true;
        canTarget = false;
        _leaveIn = PassTime;
    }

    private void ReturnToPool()
    {
        SetFlying(false);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    private void Drone_droneDeath()
    {
        if (IsActiveAndEnabled) canTarget = false;
    }

    private void EnvironmentGenerator_onOriginReset()
    {
        if (IsActiveAndEnabled) KeepOffsetFromPlayer(Transform, offsetFromPlayer);
    }

    /// <summary>After the world is re-centred: back at the same distance ahead of (or behind) the drone, x and y kept.</summary>
    internal static void KeepOffsetFromPlayer(Transform t, float offset)
    {
        var player = GameManager.Instance.LocalPlayer;
        if (player == null) return;
        var p = t.Position;
        t.Position = p with { Z = player.Transform.Position.Z + offset };
    }

    public void ResetToDefaults()
    {
        _grow.Kill();
        _speedUp.Kill();
        SetFlying(false);
        target = null;
        isTriggered = false;
        canTarget = false;
        aimPoint = Vector3.Zero;
        speed = 0f;
        _age = 0f;
        Transform.LocalScale = templateScale;
    }
}
