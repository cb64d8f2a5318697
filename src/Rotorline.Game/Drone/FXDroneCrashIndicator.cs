using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The mark a crash leaves: sparks and smoke where the drone hit, back in the pool once they have died away.</summary>
public sealed class FXDroneCrashIndicator : Component
{
    public ParticleSystem? ps;

    private PooledEffectWatch _watch;

    public bool IsWatching => _watch.Watching;

    protected override void Awake() => ps ??= GetComponent<ParticleSystem>();

    public void Initialize(Vector3 worldPos)
    {
        Transform.Position = worldPos;
        ps?.Play();
        _watch.Start();
        // The first check is made at once: particles that were already over go back in this frame.
        _watch.Check(this, ps, 0f);
    }

    protected override void Update() => _watch.Check(this, ps, Time.DeltaTime);

    protected override void OnDisable() => _watch.Watching = false;
}

/// <summary>
/// Hands a pooled effect back once its particles have stopped, checked every frame, or once it has lived
/// <see cref="VOK_FX.MaxLifetime"/> seconds whatever they do, so that a looping effect comes back too.
/// A field of the effect, so that watching allocates nothing.
/// </summary>
internal struct PooledEffectWatch
{
    public bool Watching;
    public float Age;

    public void Start()
    {
        Watching = true;
        Age = 0f;
    }

    public void Check(Component owner, ParticleSystem? particles, float dt)
    {
        if (!Watching) return;
        Age += dt;
        if (particles != null && particles.IsAlive() && Age < VOK_FX.MaxLifetime) return;
        Watching = false;
        particles?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        ObjectPool.Instance.ReturnItemToPool(owner.GameObject, null);
    }
}
