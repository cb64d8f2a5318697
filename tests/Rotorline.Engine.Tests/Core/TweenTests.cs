/*
 * Checks easing functions, keyed curves and the life of tweens from start to completion, kill or
 * loss of their object. The pure maths is called directly, while the tween tests create a
 * TestHost, start tweens through extension methods or Tweens, and move time on with RunSeconds or
 * Frames. Assertions then read the driven value, the completion counters and, in places, the
 * active count and error log. Ranges are used part-way through a tween, because the exact frame on
 * which time lands may vary slightly, and exact values after its end.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// The values follow from the usual formulas: OutCubic gives 1 - 0.5^3 = 0.875 and OutExpo
    /// gives 1 - 2^-5 = 0.96875. InBack is below 0 and OutElastic above 1 here, so results must not
    /// be clamped to the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void EasingMidpoints(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEaseRunsFromZeroToOne()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // Just before the end the curve must already be near 1, which catches a jump hidden by
            // special handling of t = 1. Two decimals leave room for OutExpo, which is about 0.999
            // here.
            Assert.Equal(1f, Easing.Evaluate(ease, 0.99999f), 2);
        }
    }

    [Fact]
    public void KeyedCurve_AccelerationShape()
    {
        // Keys (0,0), (k,0.3), (1,1) with flat slopes: flat at each key, monotonic between.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0.3f), new Keyframe(1f, 1f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(0.3f, curve.Evaluate(0.4f), 5);
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0.15f, curve.Evaluate(0.2f), 5); // Hermite midpoint with flat tangents is the average
        Assert.Equal(1f, curve.Evaluate(3f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        // Starts below every curve value so the first sample passes; the 1e-6 below forgives float
        // rounding where the curve is flat.
        float last = -1f;
        for (float x = 0f; x <= 1f; x += 0.01f)
        {
            float y = curve.Evaluate(x);
            Assert.True(y >= last - 1e-6f);
            last = y;
        }
    }

    [Fact]
    public void KeyedCurve_TangentsShapeTheSegment()
    {
        // Only the slopes facing the segment matter: 1 on leaving the first key and 1 on reaching
        // the second. The zeros belong to the outer sides and have no effect between the keys.
        var rising = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
        Assert.Equal(0.5f, rising.Evaluate(0.5f), 5); // slopes of 1 reproduce the straight line
        Assert.Equal(0.25f, rising.Evaluate(0.25f), 5);
    }

    [Fact]
    public void PositionTween_ArrivesOnTime_AndCompletesOnce()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        int completed = 0;
        go.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        t.Host.RunSeconds(0.5f);
        // Linear motion over 10 units in 1 s should be near 5 at half time; 0.2 either way is a
        // little over one frame of movement at 60 fps.
        Assert.InRange(go.Transform.Position.X, 4.8f, 5.2f);
        t.Host.RunSeconds(0.6f);
        // The end is exact, so the last update must land on the target itself and not on a value
        // past or just short of it.
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void DelayedTween_ReadsItsStartWhenItStarts()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        go.Transform.TweenLocalPosition(new Vector3(0f, 10f, 0f), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.Host.RunSeconds(0.25f);
        go.Transform.LocalPosition = new Vector3(0f, 5f, 0f); // moved during the delay
        t.Host.RunSeconds(0.5f);
        // At 0.75 s the tween is 0.25 s into its 0.5 s run, so halfway from 5 to 10 is 7.5. A
        // start read at creation would give 5 and fail.
        Assert.InRange(go.Transform.LocalPosition.Y, 7f, 8f);
    }

    [Fact]
    public void CancellingEveryTweenOnAnObject_StopsThemAll_AndLeavesOthers()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var fader = a.AddComponent<Fader>();
        int aCompleted = 0, bCompleted = 0;
        a.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => aCompleted++);
        a.Transform.TweenScale(3f, 1f).OnComplete(() => aCompleted++);
        Tweens.Alpha(fader, 0f, 1f).OnComplete(() => aCompleted++);
        b.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => bCompleted++);
        t.Host.RunSeconds(0.3f);
        var frozen = a.Transform.Position;

        // The count includes the alpha tween, whose target is a component on the object and not
        // its transform.
        Assert.Equal(3, Tweens.Kill(a));
        t.Host.RunSeconds(1f);
        Assert.Equal(frozen, a.Transform.Position);
        // A plain kill runs no completion callbacks, even though a full second has passed since.
        Assert.Equal(0, aCompleted);
        Assert.Equal(1, bCompleted);
    }

    [Fact]
    public void KillByHandle_WithCompleteJumpsToTheEnd()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        bool done = false;
        var handle = go.Transform.TweenPosition(new Vector3(4f, 0f, 0f), 5f).OnComplete(() => done = true);
        t.Frames(2);
        // Only two frames of a 5 s tween have run, so reaching 4 and firing the callback can come
        // only from the forced completion.
        handle.Kill(complete: true);
        Assert.Equal(4f, go.Transform.Position.X);
        Assert.True(done);
        Assert.False(handle.IsActive);
        handle.Kill(); // a dead handle does nothing
    }

    [Fact]
    public void RealTimeTweensRunWhilePaused_GameTimeTweensWait()
    {
        using var t = new TestHost();
        float game = 0f, real = 0f;
        Tweens.Value(0f, 1f, 0.5f, v => game = v).SetEase(Ease.Linear);
        Tweens.Value(0f, 1f, 0.5f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        // A scale of 0 stops game time, so only the tween marked SetRealTime can advance during
        // the next second.
        t.Host.Time.TimeScale = 0f;
        t.Host.RunSeconds(1f);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsQuietly()
    {
        using var t = new TestHost();
        var go = new GameObject("short lived");
        bool completed = false;
        go.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed = true);
        // The tween is not killed by hand: it has to notice the loss of its object, leave the
        // active list, skip its completion and log no error.
        GameObject.Destroy(go);
        t.Host.RunSeconds(1.5f);
        Assert.False(completed);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void YoyoLoopsGoBackAndForth()
    {
        using var t = new TestHost(frameTime: 0.05f);
        float v = 0f;
        var values = new List<float>();
        // Two yoyo loops of 0.5 s run 0 to 1 and back to 0, ending after 1 s. Since 0 is also the
        // starting value, the recorded values are needed to prove that the outward leg happened.
        Tweens.Value(0f, 1f, 0.5f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnUpdate(() => values.Add(v));
        t.Host.RunSeconds(1.2f);
        Assert.Equal(0f, v, 4);
        Assert.Contains(values, x => x > 0.9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShakeReturnsHome_AndStaysWithinStrength(bool fadeOut)
    {
        using var t = new TestHost();
        var go = new GameObject("camera");
        var home = new Vector3(0f, 10f, -5f);
        go.Transform.LocalPosition = home;
        float maxOffset = 0f;
        go.Transform.ShakePosition(0.5f, 2f, vibrato: 20, randomness: 90f, fadeOut: fadeOut)
            .OnUpdate(() => maxOffset = MathF.Max(maxOffset, Vector3.Distance(home, go.Transform.LocalPosition)));
        t.Host.RunSeconds(0.6f);
        Assert.Equal(home, go.Transform.LocalPosition);
        // The strength of 2 limits each axis, so the furthest corner is 2 * sqrt(3), about 3.46,
        // from home. The lower bound proves that the object moved at all.
        Assert.InRange(maxOffset, 0.2f, 2f * MathF.Sqrt(3f) + 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnchoredShake_MovesInThePlaneByItsStrength_AndReturnsHome(bool fadeOut)
    {
        using var t = new TestHost();
        var rect = Rotorline.Engine.UI.RectTransform.Of(new GameObject("box"));
        var home = new Vector2(40f, -12f);
        rect.AnchoredPosition = home;
        var offsets = new List<float>();
        Tweens.ShakeAnchoredPosition(rect, 2f, 8f, vibrato: 30, randomness: 90f, fadeOut: fadeOut)
            .OnUpdate(() => offsets.Add(Vector2.Distance(home, rect.AnchoredPosition)));
        t.Host.RunSeconds(1f);
        Assert.NotEqual(home, rect.AnchoredPosition); // still shaking half-way
        t.Host.RunSeconds(1.1f);
        Assert.Equal(home, rect.AnchoredPosition);
        // Here the strength limits the length of the offset, unlike the per-axis bound in the
        // position shake test.
        Assert.All(offsets, d => Assert.True(d <= 8f + 1e-3f, $"offset {d}"));
        // Every shake reaches out in the plane (none wasted towards the viewer): early ones come near the strength.
        Assert.True(offsets.Take(30).Max() > 6f);
    }

    /// <summary>
    /// Alpha starts at 1, so the fade to 0 in the kill test has a real distance to cover.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }
}

/// <summary>
/// Covers tweens tied to a target object: which value they drive, which object kills them, how
/// their completions run and that they allocate nothing once warm. Gauge and Fader are small
/// components that hold the driven value, and Gauge also logs completions in order. The callbacks
/// receive the target as an argument, which lets them be static and capture nothing.
/// </summary>
public class TweenTargetTests
{
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    [Fact]
    public void ATargetSetForKilling_DoesNotChangeWhatTheTweenDrives()
    {
        using var t = new TestHost();
        var canvas = new GameObject("canvas");
        var fader = new GameObject("child", canvas.Transform).AddComponent<Fader>();
        // SetTarget changes only what Kill matches. The alpha still goes to the fader on the child
        // object, while the canvas becomes the handle for stopping it.
        Tweens.Alpha(fader, 1f, 0.2f).SetEase(Ease.Linear).SetTarget(canvas);
        t.Host.RunSeconds(0.1f);
        // Halfway through the 0.2 s fade alpha should be near 0.5; the wide range allows for a
        // frame or two either way.
        Assert.InRange(fader.Alpha, 0.3f, 0.7f);
        Assert.Equal(1, Tweens.Kill(canvas));
        float frozen = fader.Alpha;
        t.Host.RunSeconds(0.2f);
        Assert.Equal(frozen, fader.Alpha);
    }

    private sealed class Gauge : Component
    {
        public float Level;
        public readonly List<string> Log = new();
    }

    [Fact]
    public void TweenWithATarget_DrivesIt_AndRunsItsCompletionsInTheOrderAdded()
    {
        using var t = new TestHost();
        var gauge = new GameObject("gauge").AddComponent<Gauge>();
        Tweens.Value(gauge, 0f, 10f, 1f, static (g, v) => g.Level = v)
            .SetEase(Ease.Linear)
            .OnComplete(gauge, static g => g.Log.Add("first"))
            .OnComplete(() => gauge.Log.Add("plain"))
            .OnComplete(gauge, static g => throw new InvalidOperationException("broken"))
            .OnComplete(gauge, static g => g.Log.Add("last"));
        t.Host.RunSeconds(0.5f);
        Assert.InRange(gauge.Level, 4.8f, 5.2f);
        Assert.Empty(gauge.Log);
        t.Host.RunSeconds(0.6f);
        Assert.Equal(10f, gauge.Level);
        // A failing completion is logged and the others still run, each once.
        Assert.Equal(["first", "plain", "last"], gauge.Log);
        Assert.Equal(1, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void TweenWithATarget_EndsWithItsTarget()
    {
        using var t = new TestHost();
        var killed = new GameObject("killed").AddComponent<Gauge>();
        var byObject = new GameObject("by object").AddComponent<Gauge>();
        var destroyed = new GameObject("destroyed").AddComponent<Gauge>();
        // The three tweens are identical; they differ only in how they end: killed through the
        // component, killed through its GameObject, or left to a destroyed object.
        foreach (var g in new[] { killed, byObject, destroyed })
            Tweens.Value(g, 0f, 1f, 1f, static (c, v) => c.Level = v).OnComplete(g, static c => c.Log.Add("done"));
        t.Host.RunSeconds(0.2f);
        Assert.Equal(1, Tweens.Kill(killed));
        Assert.Equal(1, Tweens.Kill(byObject.GameObject));
        GameObject.Destroy(destroyed.GameObject);
        t.Host.RunSeconds(1.5f);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        // A tween that ran on would reach 1 and log "done", so a level below 0.5 with an empty log
        // shows that it stopped early.
        Assert.All(new[] { killed, byObject, destroyed }, g => Assert.True(g.Level < 0.5f && g.Log.Count == 0));
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void StartingAndRunningTweensWithATarget_AllocatesNothing()
    {
        using var t = new TestHost();
        var gauges = new Gauge[8];
        for (int i = 0; i < gauges.Length; i++) gauges[i] = new GameObject("gauge").AddComponent<Gauge>();
        // Warm-up frames let one-time allocations, such as growing collections and caching the
        // static delegates, happen before the measurement starts.
        for (int f = 0; f < 60; f++) Frame(f);
        // The counter covers this thread alone, so tests running in parallel do not disturb it,
        // and neither would allocations made on another thread be seen.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(0, t.Log.Count(LogLevel.Error));

        // A new tween every frame, each running a few frames and completing with its target.
        void Frame(int f)
        {
            // A 0.1 s tween lasts about six frames at 60 fps, so each of the eight gauges is
            // normally free again when its turn comes round.
            var g = gauges[f % gauges.Length];
            // Keep both lambdas static: a captured variable would allocate a closure on each call
            // and fail the test.
            Tweens.Value(g, 0f, 1f, 0.1f, static (c, v) => c.Level = v).SetEase(Ease.OutQuart).OnComplete(g, static c => c.Level = -1f);
            t.Frames(1);
        }
    }
}
