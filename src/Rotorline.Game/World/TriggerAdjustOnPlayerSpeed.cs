using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Widens a sphere volume (a near-miss volume, usually) as the local player's drone gets faster: radius 7 up to a
/// speed of 250, growing by 1.5 for every 150 beyond (8.5 at 400, more above), in the object's own units.
/// Looked at every quarter of a second.
/// </summary>
public sealed class TriggerAdjustOnPlayerSpeed : Component
{
    public const float minRadius = 7f;
    public const float maxRadius = 8.5f;
    public const float minSpeed = 250f;
    public const float maxSpeed = 400f;
    public const float checkEvery = 0.25f;

    private SphereCollider? _sphere;
    private EnvironmentBlock? _block;
    private float _untilNext;

    protected override void Awake()
    {
        _sphere = GetComponent<SphereCollider>();
        _block = GetComponentInParent<EnvironmentBlock>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        _untilNext = checkEvery;
        if (_sphere != null) _sphere.Radius = minRadius;
    }

    /// <summary>The radius for a drone speed: not held at <see cref="maxRadius"/> above 400.</summary>
    public static float RadiusFor(float speed)
        => speed < minSpeed ? minRadius : minRadius + (speed - minSpeed) * (maxRadius - minRadius) / (maxSpeed - minSpeed);

    protected override void Update()
    {
        // A quarter-second timer rather than a routine: placing a block then starts nothing that allocates.
        // A block that is not laid in a session (the block preview) has no drone to follow.
        if (_block != null && !_block.isInit) return;
        _untilNext -= Time.DeltaTime;
        if (_untilNext > 0f) return;
        _untilNext += checkEvery;
        if (_untilNext <= 0f) _untilNext = checkEvery;
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        if (_sphere == null || drone == null) return;
        _sphere.Radius = RadiusFor(drone.GetSpeed());
    }
}
