using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A pooled one-shot effect (the pickup bursts): it plays where it was put and goes back to the pool when done.</summary>
public sealed class VOK_FX : Component
{
    /// <summary>Seconds a pooled effect lives at most, looping or not.</summary>
    public const float MaxLifetime = 6f;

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

    protected override void Update() => _watch.Check(this, _ps, Time.DeltaTime);

    protected override void OnDisable() => _watch.Watching = false;
}
