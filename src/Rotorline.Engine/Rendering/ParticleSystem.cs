using System.Numerics;

namespace Rotorline.Engine;

/// <summary>One live particle; positions are in world space unless the system simulates in local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Mathf.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>A number chosen anew for every particle between two ends (equal ends: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant) { }

    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A burst of particles at a time of the system's cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>Colour keys along a particle's life (0..1), blended linearly; multiplies the start colour.</summary>
public sealed class ColorGradient
{
    private (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.Length == 0 ? [(0f, Color.White)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the system moves (trails, smoke).</summary>
    World,

    /// <summary>Particles move with the system's transform.</summary>
    Local,
}

public enum ParticleShape
{
    /// <summary>From the system's position in every direction.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along the system's forward, spreading by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,

    /// <summary>From the system's position straight along its forward.</summary>
    Point,
}

public enum ParticleRenderMode
{
    /// <summary>Round soft quads facing the camera.</summary>
    Billboard,

    /// <summary>Quads stretched along the velocity: length = size x length scale + speed x velocity scale.</summary>
    Stretched,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish.</summary>
    StopEmittingAndClear,
}

/// <summary>
/// Emits, moves and ages pooled particles; the render world steps it just before drawing. Nothing is
/// allocated per frame: the pool is made when the component wakes (and again only if
/// <see cref="MaxParticles"/> changes). Playing, stopping and clearing reach the child systems by default.
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private double _emitDebt;
    private float _time;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _awake;
    private readonly List<ParticleSystem> _family = new();

    // ---- Main ----

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 2f;
    public FloatRange StartSpeed { get; set; } = 3f;
    public FloatRange StartSize { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlternative { get; set; }

    /// <summary>Multiplies the world gravity (0, -9.81, 0); 0 floats.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of the velocity lost per second (air drag), 0..1.</summary>
    public float Damping { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int v = Math.Max(0, value);
            if (v == _maxParticles) return;
            _maxParticles = v;
            if (_awake) ResizePool();
        }
    }

    // ---- Emission and shape ----

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 20f;

    // ---- Over-lifetime modules ----

    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();
    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();

    // ---- Drawing ----

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    public float LengthScale { get; set; } = 2f;
    public float VelocityScale { get; set; }

    /// <summary>Drawing order among particle systems: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Adds light instead of covering (fire, sparks, glows).</summary>
    public bool Additive { get; set; }

    // ---- State ----

    /// <summary>Emitting, or finishing its cycle's particles after a non-looping run; false once stopped or paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;
    public bool IsEmitting => _playing && !_paused && _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>True while the system or (with children) any child system plays or still has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        CollectFamily();
        for (int i = 1; i < _family.Count; i++)
            if (_family[i]._playing || _family[i]._count > 0) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i].PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopSelf(behavior);
            return;
        }
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i].StopSelf(behavior);
    }

    public void Pause(bool withChildren = true)
    {
        if (!withChildren)
        {
            if (_playing) _paused = true;
            return;
        }
        CollectFamily();
        for (int i = 0; i < _family.Count; i++)
            if (_family[i]._playing) _family[i]._paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            _count = 0;
            return;
        }
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i]._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (up to the pool's room).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(position, rotation);
    }

    private void PlaySelf()
    {
        EnsurePool();
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        _playing = false;
        _paused = false;
        _emitting = false;
        _emitDebt = 0;
        _time = 0f;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    private void CollectFamily()
    {
        _family.Clear();
        GameObject.GetComponentsInChildren(_family, includeInactive: true);
    }

    protected override void Awake()
    {
        _awake = true;
        ResizePool();
    }

    protected override void Start()
    {
        if (PlayOnAwake && !_playing) PlaySelf();
    }

    private void EnsurePool()
    {
        if (!_awake)
        {
            _awake = true;
            ResizePool();
        }
    }

    private void ResizePool()
    {
        if (_particles.Length == _maxParticles) return;
        var pool = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(_particles, pool, _count);
        _particles = pool;
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles, then emits.</summary>
    internal void Simulate(float deltaTime)
    {
        if (_paused || deltaTime <= 0f) return;
        AgeParticles(deltaTime);
        if (_playing) Advance(deltaTime);
    }

    private void AgeParticles(float dt)
    {
        var gravity = Gravity * (GravityModifier * dt);
        float keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        if (!_emitting)
        {
            if (_count == 0) _playing = false; // a finished run ends when its last particle dies
            return;
        }
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;

        float start = _time;
        float end = start + dt;
        while (true)
        {
            float segmentEnd = MathF.Min(end, duration);
            EmitSpan(start, segmentEnd, position, rotation);
            if (end < duration)
            {
                _time = end;
                break;
            }
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                if (_count == 0) _playing = false;
                break;
            }
            end -= duration;
            start = 0f;
            if (end <= 0f)
            {
                _time = 0f;
                break;
            }
        }
    }

    /// <summary>Emission over [from, to) of the cycle: the rate's share and every burst that falls inside.</summary>
    private void EmitSpan(float from, float to, Vector3 position, Quaternion rotation)
    {
        if (!EmissionEnabled) return;
        _emitDebt += (double)RateOverTime * (to - from);
        // Frame times are floats: 50/s x 0.02 s comes out a hair under one particle.
        int n = (int)(_emitDebt + 1e-4);
        _emitDebt -= n;
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at >= from && at < to) n += burst.Count;
            }
        }
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(position, rotation);
    }

    private void Spawn(Vector3 position, Quaternion rotation)
    {
        var random = GameHost.Current.Random;
        Vector3 offset, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = random.OnUnitSphere;
                offset = direction * (ShapeRadius * random.Value);
                break;
            case ParticleShape.Point:
                direction = Vector3.UnitZ;
                offset = Vector3.Zero;
                break;
            default:
                var disc = random.InsideUnitCircle;
                offset = new Vector3(disc.X, disc.Y, 0f) * ShapeRadius;
                float spread = MathF.Tan(Mathf.Clamp(ConeAngle, 0f, 89f) * Mathf.Deg2Rad);
                var side = random.InsideUnitCircle * spread;
                direction = Vector3.Normalize(new Vector3(side.X, side.Y, 1f));
                break;
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            offset = Vector3.Transform(offset, rotation);
            direction = Vector3.Transform(direction, rotation);
        }
        ref var p = ref _particles[_count++];
        p.Position = SimulationSpace == ParticleSimulationSpace.World ? position + offset : offset;
        p.Velocity = direction * StartSpeed.Pick(random);
        p.StartSize = StartSize.Pick(random);
        p.StartColor = StartColorAlternative is Color other ? Color.LerpUnclamped(StartColor, other, random.Value) : StartColor;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random));
    }

    /// <summary>A particle's colour now: start colour times the colour-over-lifetime gradient when that module is on.</summary>
    public Color EvaluateColor(in Particle p)
        => ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Gradient.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>A particle's size now: start size times the size-over-lifetime curve when that module is on.</summary>
    public float EvaluateSize(in Particle p)
        => SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Curve.Evaluate(p.NormalizedAge) : p.StartSize;

    /// <summary>A particle's world position (local-space systems follow their transform).</summary>
    public Vector3 WorldPosition(in Particle p)
        => SimulationSpace == ParticleSimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorld);

    internal override void Join(RenderWorld world) => world.ParticleSystems.Add(this);
    internal override void Leave(RenderWorld world) => world.ParticleSystems.Remove(this);
}

[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public ColorGradient Gradient { get; set; } = new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
}

[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    public AnimationCurve Curve { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 0f);
}
