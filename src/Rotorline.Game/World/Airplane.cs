using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// An aeroplane that flies at the drone along its own forward axis at 600 units a second, never below 30,
/// with its headlights on at night; it grows in over a second and is gone 5 s after it appeared.
/// </summary>
public sealed class Airplane : Component, IResetToDefaults
{
    public const float speed = 600f;
    public const float MinHeight = 30f;
    public const float Lifetime = 5f;

    public ParticleSystem? HeadLightPS;

    /// <summary>The lamp that lights the landscape in front of it at night, with the headlight effect.</summary>
    public Light? HeadLight;
    public float offsetFromPlayer;
    public Vector3 templateScale = Vector3.One;
    public Quaternion templateLocalRotation = Quaternion.Identity;

    private bool _flying;
    private float _age;
    private TweenHandle _grow;

    public bool IsFlying => _flying;

    // Listened to for the aeroplane's whole life and heard only while it flies (no handler churn per flight).
    protected override void Awake()
    {
        templateScale = Transform.LocalScale;
        templateLocalRotation = Transform.LocalRotation;
        EnvironmentGenerator.onOriginReset += EnvironmentGenerator_onOriginReset;
    }

    protected override void OnDestroy() => EnvironmentGenerator.onOriginReset -= EnvironmentGenerator_onOriginReset;

    public void Initialize()
    {
        Transform.LocalScale = Vector3.Zero;
        _grow.Kill();
        _grow = Tweens.Value(this, 0f, 1f, 1f, static (a, v) => a.Transform.LocalScale = a.templateScale * v).SetEase(Ease.OutCubic);
        Transform.LocalRotation = templateLocalRotation;
        bool night = GameLinks.CurrentWeather() == WeatherType.Night;
        if (HeadLightPS != null)
        {
            if (night) HeadLightPS.Play();
            else HeadLightPS.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        }
        if (HeadLight != null) HeadLight.Enabled = night;
        _flying = true;
        _age = 0f;
    }

    protected override void Update()
    {
        if (!_flying) return;
        _age += Time.DeltaTime;
        if (_age >= Lifetime)
        {
            _flying = false;
            ObjectPool.Instance.ReturnItemToPool(GameObject, null);
            return;
        }
        Transform.Position += Transform.Forward * (speed * Time.DeltaTime);
        var p = Transform.Position;
        if (p.Y < MinHeight) Transform.Position = p with { Y = MinHeight };
        var player = GameManager.Instance.LocalPlayer;
        if (player != null) offsetFromPlayer = Transform.Position.Z - player.Transform.Position.Z;
    }

    private void EnvironmentGenerator_onOriginReset()
    {
        if (IsActiveAndEnabled) Bird.KeepOffsetFromPlayer(Transform, offsetFromPlayer);
    }

    public void ResetToDefaults()
    {
        _grow.Kill();
        _flying = false;
        offsetFromPlayer = 0f;
        Transform.LocalScale = templateScale;
        Transform.LocalRotation = templateLocalRotation;
        HeadLightPS?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        if (HeadLight != null) HeadLight.Enabled = false;
    }
}

/// <summary>
/// Looks ahead of the aeroplane for landscape in its way: a second after it appears, then every 0.2 s, a ray
/// 400 units along its nose; the first obstacle found pitches the aeroplane 25° nose up over half a second.
/// </summary>
public sealed class AirplaneRaycastChecker : Component, IResetToDefaults
{
    public const float RayLength = 400f;
    public const float ClimbPitch = -25f;

    public Transform? AirplaneObj;
    public RaycastHit lastHit;
    public bool obstacleFound;
    public float waitTime = 1f;

    public const float Interval = 0.2f;

    private TweenHandle _climb;
    private Transform? _body;
    private float _yaw, _roll;
    // Seconds until the next look ahead.
    private float _nextLookIn;

    protected override void OnEnable() => _nextLookIn = waitTime;

    protected override void Update()
    {
        if (obstacleFound) return;
        _nextLookIn -= Time.DeltaTime;
        if (_nextLookIn > 0f) return;
        _nextLookIn = Interval;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out lastHit, RayLength, GameManager.Instance.envMask, false)
            && lastHit.Collider.CompareTag("EnvBlock"))
        {
            obstacleFound = true;
            Climb();
        }
    }

    private void Climb()
    {
        _body = AirplaneObj ?? Transform;
        // The turn and the bank stay as they are; only the pitch moves.
        var euler = _body.LocalEulerAngles;
        _yaw = euler.Y;
        _roll = euler.Z;
        float from = euler.X > 180f ? euler.X - 360f : euler.X;
        _climb.Kill();
        _climb = Tweens.Value(this, from, ClimbPitch, 0.5f, static (c, x) => c._body!.LocalRotation = VectorMath.Euler(x, c._yaw, c._roll));
    }

    public void ResetToDefaults()
    {
        _climb.Kill();
        obstacleFound = false;
        lastHit = default;
    }
}
