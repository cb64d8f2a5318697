using System.Numerics;

namespace Rotorline.Engine;

/// <summary>A colour that tweens can drive (renderers, images, texts).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>An opacity that tweens can drive (canvas groups, images, texts).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A UI element's anchored position that tweens can drive.</summary>
public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}

public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}

internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    ColorTarget,
    AlphaTarget,
    AnchoredPosition,
    Shake,
    AnchoredShake,
}

/// <summary>A running tween; pooled, reached through a <see cref="TweenHandle"/>.</summary>
internal sealed class TweenState
{
    public TweenKind Kind;
    public int Generation;
    public bool Alive;
    public bool Started;
    public object? Target;
    public object? Id;
    public GameObject? Owner;
    public Transform? Transform;
    public Vector4 From;
    public Vector4 To;
    public bool FromCurrent;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public Ease Ease;
    public AnimationCurve? Curve;
    public bool RealTime;
    public int Loops;
    public int LoopsDone;
    public LoopType LoopType;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action<float>? SetFloat;

    // A setter and a completion that take their target as an argument (static lambdas: nothing captured,
    // nothing allocated); the invokers cast them back to their real types.
    public Delegate? TargetSetter;
    public Action<object, Delegate, float>? InvokeTargetSetter;
    public object? CompleteTarget;
    public Delegate? CompleteAction;
    public Action<object, Delegate>? InvokeComplete;
    public Action<Vector2>? SetVector2;
    public Action<Vector3>? SetVector3;
    public Action<Color>? SetColor;
    public float ShakeStrengthScalar;
    public Vector3 ShakeStrength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    public Vector3[] ShakePoints = Array.Empty<Vector3>();
    public int ShakeCount;

    public void Reset()
    {
        Target = null;
        Id = null;
        Owner = null;
        Transform = null;
        OnUpdate = OnComplete = null;
        SetFloat = null;
        TargetSetter = null;
        InvokeTargetSetter = null;
        CompleteTarget = null;
        CompleteAction = null;
        InvokeComplete = null;
        SetVector2 = null;
        SetVector3 = null;
        SetColor = null;
        Curve = null;
        Started = false;
        FromCurrent = false;
        Elapsed = Delay = 0f;
        Ease = Ease.OutQuad;
        RealTime = false;
        Loops = 1;
        LoopsDone = 0;
        LoopType = LoopType.Restart;
        ShakeCount = 0;
    }
}

/// <summary>Names a tween and sets it up; every setter returns the handle so calls chain. A finished tween's handle does nothing.</summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    private TweenState? Live => _state != null && _state.Generation == _generation && _state.Alive ? _state : null;

    public bool IsActive => Live != null;

    /// <summary>Seconds before the tween starts moving; its start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = MathF.Max(0f, seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
            s.Curve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve over 0..1.</summary>
    public TweenHandle SetEase(AnimationCurve curve)
    {
        if (Live is { } s) s.Curve = curve;
        return this;
    }

    /// <summary>Runs on real time (true: menus while the game is paused) or game time (false, the default).</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (Live is { } s) s.RealTime = realTime;
        return this;
    }

    /// <summary>Plays the tween this many times (-1: for ever).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops == 0 ? 1 : loops;
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Ties the tween to an object so that <see cref="Tweens.Kill(object)"/> finds it (what it drives stays the same).</summary>
    public TweenHandle SetTarget(object target)
    {
        if (Live is { } s)
        {
            s.Id = target;
            s.Owner ??= TweenRunner.OwnerOf(target);
        }
        return this;
    }

    public TweenHandle OnUpdate(Action action)
    {
        if (Live is { } s) s.OnUpdate += action;
        return this;
    }

    public TweenHandle OnComplete(Action action)
    {
        if (Live is { } s) s.OnComplete += action;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with <paramref name="target"/> when the tween completes; with a static lambda,
    /// <c>OnComplete(this, static c =&gt; c.Landed())</c>, nothing is allocated. Completions run in the order they were added.
    /// </summary>
    public TweenHandle OnComplete<T>(T target, Action<T> action) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(action);
        if (Live is not { } s) return this;
        if (s.InvokeComplete == null && s.OnComplete == null)
        {
            s.CompleteTarget = target;
            s.CompleteAction = action;
            s.InvokeComplete = TargetCalls<T>.Complete;
        }
        else s.OnComplete += Bind(target, action);
        return this;
    }

    // A second completion on one tween is rare and may allocate; kept apart so the first one does not.
    private static Action Bind<T>(T target, Action<T> action) => () => action(target);

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) GameHost.CurrentOrNull?.Tweens.Kill(s, complete);
    }
}

/// <summary>Advances the host's tweens once per frame, after the frame's routines.</summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();

    internal TweenRunner(GameHost host)
    {
        _host = host;
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].Alive) n++;
            return n;
        }
    }

    internal static GameObject? OwnerOf(object? target) => target switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => null,
    };

    internal TweenState Rent(TweenKind kind, object? target, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset();
        s.Kind = kind;
        s.Alive = true;
        s.Target = target;
        s.Owner = OwnerOf(target);
        s.Transform = target as Transform;
        s.Duration = MathF.Max(0f, duration);
        _active.Add(s);
        return s;
    }

    /// <summary>Kills every tween tied to the object (a game object also ends its components' tweens).</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        var go = target as GameObject;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.Alive) continue;
            if (ReferenceEquals(s.Target, target) || ReferenceEquals(s.Id, target) || (go != null && (s.Owner == go || TweenRunner.OwnerOf(s.Id) == go)))
            {
                Kill(s, complete);
                killed++;
            }
        }
        return killed;
    }

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Alive) return;
        if (complete)
        {
            if (!s.Started) Begin(s);
            Apply(s, 1f);
            s.Alive = false;
            s.Generation++;
            Complete(s);
            return;
        }
        s.Alive = false;
        s.Generation++;
    }

    internal void Advance(float gameDelta, float realDelta)
    {
        int count = _active.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Alive) Step(s, s.RealTime ? realDelta : gameDelta);
            if (s.Alive) _active[write++] = s;
            else Release(s);
        }
        int added = _active.Count - count;
        for (int k = 0; k < added; k++) _active[write + k] = _active[count + k];
        _active.RemoveRange(write + added, _active.Count - (write + added));
    }

    private void Release(TweenState s)
    {
        s.Reset();
        _pool.Push(s);
    }

    private void Step(TweenState s, float delta)
    {
        if (s.Owner != null && s.Owner.IsDestroyed)
        {
            s.Alive = false;
            s.Generation++;
            return;
        }
        s.Elapsed += delta;
        if (s.Elapsed < s.Delay) return;
        if (!s.Started) Begin(s);

        float run = s.Elapsed - s.Delay;
        float t = s.Duration <= 0f ? 1f : run / s.Duration;
        if (t < 1f)
        {
            Apply(s, t);
            Invoke(s.OnUpdate);
            return;
        }

        s.LoopsDone++;
        bool more = s.Loops < 0 || s.LoopsDone < s.Loops;
        if (more && s.Duration > 0f)
        {
            s.Elapsed -= s.Duration;
            NextLoop(s);
            float rest = (s.Elapsed - s.Delay) / s.Duration;
            Apply(s, MathF.Min(rest, 1f));
            Invoke(s.OnUpdate);
            return;
        }
        Apply(s, 1f);
        Invoke(s.OnUpdate);
        s.Alive = false;
        s.Generation++;
        Complete(s);
    }

    private static void NextLoop(TweenState s)
    {
        switch (s.LoopType)
        {
            case LoopType.Yoyo:
                (s.From, s.To) = (s.To, s.From);
                break;
            case LoopType.Incremental:
                var step = s.To - s.From;
                s.From = s.To;
                s.To += step;
                break;
        }
    }

    private void Complete(TweenState s)
    {
        if (s.InvokeComplete != null)
        {
            try
            {
                s.InvokeComplete(s.CompleteTarget!, s.CompleteAction!);
            }
            catch (Exception ex)
            {
                _host.Log.Error($"A tween callback failed: {ex}");
            }
        }
        Invoke(s.OnComplete);
    }

    /// <summary>Runs each callback of the list in turn: one that fails is logged and the others still run.</summary>
    private void Invoke(Action? action)
    {
        if (action == null) return;
        if (action.HasSingleTarget)
        {
            Run(action);
            return;
        }
        foreach (var one in Delegate.EnumerateInvocationList(action)) Run(one);
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _host.Log.Error($"A tween callback failed: {ex}");
        }
    }

    /// <summary>Reads the start value (for tweens that start from where the target is) when the tween starts.</summary>
    private void Begin(TweenState s)
    {
        s.Started = true;
        var t = s.Transform;
        if (s.Kind == TweenKind.Shake)
        {
            if (t != null) s.From = new Vector4(t.LocalPosition, 0f);
            BuildShake(s);
            return;
        }
        if (s.Kind == TweenKind.AnchoredShake)
        {
            if (s.Target is IAnchoredPositionTarget anchored) s.From = new Vector4(anchored.AnchoredPosition, 0f, 0f);
            BuildFlatShake(s);
            return;
        }
        if (!s.FromCurrent) return;
        switch (s.Kind)
        {
            case TweenKind.Position when t != null: s.From = new Vector4(t.Position, 0f); break;
            case TweenKind.LocalPosition when t != null: s.From = new Vector4(t.LocalPosition, 0f); break;
            case TweenKind.Rotation when t != null: s.From = ToVector(t.Rotation); break;
            case TweenKind.LocalRotation when t != null: s.From = ToVector(t.LocalRotation); break;
            case TweenKind.Scale when t != null: s.From = new Vector4(t.LocalScale, 0f); break;
            case TweenKind.ColorTarget when s.Target is IColorTarget c: s.From = c.Color.ToVector4(); break;
            case TweenKind.AlphaTarget when s.Target is IAlphaTarget a: s.From = new Vector4(a.Alpha, 0f, 0f, 0f); break;
            case TweenKind.AnchoredPosition when s.Target is IAnchoredPositionTarget p: s.From = new Vector4(p.AnchoredPosition, 0f, 0f); break;
        }
    }

    private void Apply(TweenState s, float t)
    {
        float e = s.Curve != null ? s.Curve.Evaluate(t) : Easing.Evaluate(s.Ease, t);
        var v = s.From + (s.To - s.From) * e;
        var tr = s.Transform;
        switch (s.Kind)
        {
            case TweenKind.Float:
                if (s.InvokeTargetSetter != null) s.InvokeTargetSetter(s.Target!, s.TargetSetter!, v.X);
                else s.SetFloat?.Invoke(v.X);
                break;
            case TweenKind.Vector2: s.SetVector2?.Invoke(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: s.SetVector3?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: s.SetColor?.Invoke(Color.FromVector4(v)); break;
            case TweenKind.Position: if (tr != null) tr.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: if (tr != null) tr.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotation: if (tr != null) tr.Rotation = Slerp(s, e); break;
            case TweenKind.LocalRotation: if (tr != null) tr.LocalRotation = Slerp(s, e); break;
            case TweenKind.Scale: if (tr != null) tr.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.ColorTarget: if (s.Target is IColorTarget c) c.Color = Color.FromVector4(v); break;
            case TweenKind.AlphaTarget: if (s.Target is IAlphaTarget a) a.Alpha = v.X; break;
            case TweenKind.AnchoredPosition: if (s.Target is IAnchoredPositionTarget p) p.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Shake: if (tr != null) tr.LocalPosition = ShakeAt(s, t); break;
            case TweenKind.AnchoredShake:
                if (s.Target is IAnchoredPositionTarget p2)
                {
                    var at = ShakeAt(s, t);
                    p2.AnchoredPosition = new Vector2(at.X, at.Y);
                }
                break;
        }
    }

    private static Quaternion Slerp(TweenState s, float e)
    {
        var a = new Quaternion(s.From.X, s.From.Y, s.From.Z, s.From.W);
        var b = new Quaternion(s.To.X, s.To.Y, s.To.Z, s.To.W);
        return Quaternion.Normalize(Quaternion.Slerp(a, b, e));
    }

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    // A shake visits a row of random offsets, one per vibration, each turned away from the last by at most
    // the randomness (degrees), shrinking to nothing by the end when it fades out, and ends where it began.
    private void BuildShake(TweenState s)
    {
        int count = Math.Max(2, (int)MathF.Round(s.Vibrato * MathF.Max(s.Duration, 0.01f)));
        if (s.ShakePoints.Length < count + 1) s.ShakePoints = new Vector3[count + 1];
        s.ShakeCount = count + 1;
        var random = _host.Random;
        var dir = random.OnUnitSphere;
        for (int i = 0; i < count; i++)
        {
            float fade = s.FadeOut ? 1f - i / (float)count : 1f;
            if (i > 0)
            {
                // Mostly back across the centre, turned by up to the randomness.
                var away = -dir;
                float angle = random.Range(-s.Randomness, s.Randomness) * Mathf.Deg2Rad;
                var axis = Vector3.Normalize(Vector3.Cross(away, random.OnUnitSphere) + new Vector3(1e-4f, 0f, 0f));
                dir = Vector3.Normalize(Vector3.Transform(away, Quaternion.CreateFromAxisAngle(axis, angle)));
            }
            s.ShakePoints[i] = dir * s.ShakeStrength * fade;
        }
        s.ShakePoints[count] = Vector3.Zero;
    }

    // The same in the plane of a screen: every shake moves the full strength, never mostly towards the viewer.
    private void BuildFlatShake(TweenState s)
    {
        int count = Math.Max(2, (int)MathF.Round(s.Vibrato * MathF.Max(s.Duration, 0.01f)));
        if (s.ShakePoints.Length < count + 1) s.ShakePoints = new Vector3[count + 1];
        s.ShakeCount = count + 1;
        var random = _host.Random;
        float angle = random.Range(0f, MathF.Tau);
        for (int i = 0; i < count; i++)
        {
            float fade = s.FadeOut ? 1f - i / (float)count : 1f;
            if (i > 0) angle += MathF.PI + random.Range(-s.Randomness, s.Randomness) * Mathf.Deg2Rad;
            s.ShakePoints[i] = new Vector3(MathF.Cos(angle) * s.ShakeStrength.X, MathF.Sin(angle) * s.ShakeStrength.Y, 0f) * fade;
        }
        s.ShakePoints[count] = Vector3.Zero;
    }

    private static Vector3 ShakeAt(TweenState s, float t)
    {
        var origin = new Vector3(s.From.X, s.From.Y, s.From.Z);
        if (t >= 1f || s.ShakeCount < 2) return origin;
        float f = t * (s.ShakeCount - 1);
        int i = Math.Min((int)f, s.ShakeCount - 2);
        return origin + Vector3.Lerp(s.ShakePoints[i], s.ShakePoints[i + 1], f - i);
    }

    internal void Clear()
    {
        _active.Clear();
        _pool.Clear();
    }
}

/// <summary>Tweens on the running host: values, transforms, colours, alphas and UI positions.</summary>
public static class Tweens
{
    private static TweenRunner Runner => GameHost.Current.Tweens;

    public static TweenHandle Value(float from, float to, float duration, Action<float> setter)
    {
        var s = Runner.Rent(TweenKind.Float, null, duration);
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        s.SetFloat = setter;
        return new TweenHandle(s);
    }

    /// <summary>
    /// Tweens a value of <paramref name="target"/>: <c>Tweens.Value(this, pitch, 0f, 0.3f, static (c, v) =&gt; c.pitch = v)</c>.
    /// The setter gets the target, so a static lambda does the work and nothing is allocated. The tween is tied to
    /// the target: <see cref="Kill(object)"/> on it (or on its game object) ends the tween, and so does destroying it.
    /// </summary>
    public static TweenHandle Value<T>(T target, float from, float to, float duration, Action<T, float> setter) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        var s = Runner.Rent(TweenKind.Float, target, duration);
        s.Transform = null; // only the setter moves anything
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        s.TargetSetter = setter;
        s.InvokeTargetSetter = TargetCalls<T>.Set;
        return new TweenHandle(s);
    }

    public static TweenHandle Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
    {
        var s = Runner.Rent(TweenKind.Vector2, null, duration);
        s.From = new Vector4(from, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f);
        s.SetVector2 = setter;
        return new TweenHandle(s);
    }

    public static TweenHandle Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        var s = Runner.Rent(TweenKind.Vector3, null, duration);
        s.From = new Vector4(from, 0f);
        s.To = new Vector4(to, 0f);
        s.SetVector3 = setter;
        return new TweenHandle(s);
    }

    public static TweenHandle Value(Color from, Color to, float duration, Action<Color> setter)
    {
        var s = Runner.Rent(TweenKind.Color, null, duration);
        s.From = from.ToVector4();
        s.To = to.ToVector4();
        s.SetColor = setter;
        return new TweenHandle(s);
    }

    /// <summary>Tweens a colour from what it is when the tween starts.</summary>
    public static TweenHandle Color(IColorTarget target, Color to, float duration)
    {
        var s = Runner.Rent(TweenKind.ColorTarget, target, duration);
        s.FromCurrent = true;
        s.To = to.ToVector4();
        return new TweenHandle(s);
    }

    public static TweenHandle Alpha(IAlphaTarget target, float to, float duration)
    {
        var s = Runner.Rent(TweenKind.AlphaTarget, target, duration);
        s.FromCurrent = true;
        s.To = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(s);
    }

    public static TweenHandle AnchoredPosition(IAnchoredPositionTarget target, Vector2 to, float duration)
    {
        var s = Runner.Rent(TweenKind.AnchoredPosition, target, duration);
        s.FromCurrent = true;
        s.To = new Vector4(to, 0f, 0f);
        return new TweenHandle(s);
    }

    /// <summary>
    /// Shakes a UI rectangle about its anchored position in the screen's plane and puts it back where it was:
    /// <paramref name="vibrato"/> shakes per second, each turned from straight back across the centre by up to
    /// <paramref name="randomness"/> degrees, shrinking to nothing by the end when <paramref name="fadeOut"/>.
    /// </summary>
    public static TweenHandle ShakeAnchoredPosition(IAnchoredPositionTarget target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var s = Runner.Rent(TweenKind.AnchoredShake, target, duration);
        s.ShakeStrength = new Vector3(strength, strength, 0f);
        s.Vibrato = Math.Max(1, vibrato);
        s.Randomness = Mathf.Clamp(randomness, 0f, 180f);
        s.FadeOut = fadeOut;
        s.Ease = Ease.Linear;
        return new TweenHandle(s);
    }

    /// <summary>Kills every tween tied to a target; for a game object, also those of its components.</summary>
    public static int Kill(object target, bool complete = false) => GameHost.CurrentOrNull?.Tweens.Kill(target, complete) ?? 0;

    internal static TweenHandle TransformTween(TweenKind kind, Transform t, Vector4 to, float duration)
    {
        var s = Runner.Rent(kind, t, duration);
        s.FromCurrent = true;
        s.To = to;
        return new TweenHandle(s);
    }

    internal static TweenHandle ShakeTween(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var s = Runner.Rent(TweenKind.Shake, t, duration);
        s.ShakeStrength = strength;
        s.Vibrato = Math.Max(1, vibrato);
        s.Randomness = Mathf.Clamp(randomness, 0f, 180f);
        s.FadeOut = fadeOut;
        s.Ease = Ease.Linear;
        return new TweenHandle(s);
    }
}

/// <summary>Calls a setter or a completion stored as a plain delegate with its target; one pair per target type.</summary>
internal static class TargetCalls<T> where T : class
{
    public static readonly Action<object, Delegate, float> Set = static (target, setter, value) => ((Action<T, float>)setter)((T)target, value);
    public static readonly Action<object, Delegate> Complete = static (target, action) => ((Action<T>)action)((T)target);
}

/// <summary>Tweens that move, turn, scale and shake transforms, each starting from where the transform is.</summary>
public static class TransformTweenExtensions
{
    public static TweenHandle TweenPosition(this Transform t, Vector3 to, float duration)
        => Tweens.TransformTween(TweenKind.Position, t, new Vector4(to, 0f), duration);

    public static TweenHandle TweenLocalPosition(this Transform t, Vector3 to, float duration)
        => Tweens.TransformTween(TweenKind.LocalPosition, t, new Vector4(to, 0f), duration);

    public static TweenHandle TweenRotation(this Transform t, Quaternion to, float duration)
        => Tweens.TransformTween(TweenKind.Rotation, t, TweenRunner.ToVector(to), duration);

    public static TweenHandle TweenRotation(this Transform t, Vector3 eulerDegrees, float duration)
        => t.TweenRotation(VectorMath.Euler(eulerDegrees), duration);

    public static TweenHandle TweenLocalRotation(this Transform t, Quaternion to, float duration)
        => Tweens.TransformTween(TweenKind.LocalRotation, t, TweenRunner.ToVector(to), duration);

    public static TweenHandle TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration)
        => t.TweenLocalRotation(VectorMath.Euler(eulerDegrees), duration);

    public static TweenHandle TweenScale(this Transform t, Vector3 to, float duration)
        => Tweens.TransformTween(TweenKind.Scale, t, new Vector4(to, 0f), duration);

    public static TweenHandle TweenScale(this Transform t, float to, float duration)
        => t.TweenScale(new Vector3(to), duration);

    /// <summary>Shakes the local position and returns it to where it was.</summary>
    /// <param name="strength">Largest offset on each axis.</param>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">How far (0..180 degrees) each shake may turn from straight back across the centre.</param>
    /// <param name="fadeOut">Shrink the shakes to nothing by the end.</param>
    public static TweenHandle ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweens.ShakeTween(t, duration, strength, vibrato, randomness, fadeOut);

    public static TweenHandle ShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweens.ShakeTween(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens on this transform's object.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t.GameObject, complete);
}
