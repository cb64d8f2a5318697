using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A pooled one-shot effect (the pickup bursts): it plays where it was put and goes back to the pool when done.
/// Given a drift, it travels on at that velocity (a burst keeps pace with the drone that took the pickup, so the
/// chase camera does not fly through it).
/// </summary>
public sealed class VOK_FX : Component
{
    /// <summary>Seconds a pooled effect lives at most, looping or not.</summary>
    public const float MaxLifetime = 6f;

    /// <summary>Units per second the effect travels while it plays; none unless set after it is placed.</summary>
    public System.Numerics.Vector3 Drift;

    private ParticleSystem? _ps;
    private PooledEffectWatch _watch;

    public ParticleSystem? Particles => _ps;
    public bool IsWatching => _watch.Watching;

    protected override void Awake() => _ps = GetComponent<ParticleSystem>();

    public void Initialize()
    {
        _ps?.Play();
        _watch.Start();
    }

    protected override void Update()
    {
        if (Drift != System.Numerics.Vector3.Zero) Transform.Position += Drift * Time.DeltaTime;
        _watch.Check(this, _ps, Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        _watch.Watching = false;
        Drift = System.Numerics.Vector3.Zero;
    }
}
