/*
 * Checks when a component's hooks run and in what order, as its object is activated, disabled,
 * destroyed, paused or quit. Each test creates a TestHost before its objects, changes their state,
 * steps whole frames and compares the journal that the Probe components share. Clearing the
 * journal between steps leaves only the hooks caused by the next change. ActionComponent does the
 * opposite job: it runs a test's own code inside a frame hook, so a change can be made in the
 * middle of a frame.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class LifecycleTests
{
    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        // Journal is still null while AddComponent runs, so a hook called inside it would leave no
        // entry. Tests that assert Awake therefore deactivate the object before adding the probe.
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = label;
        return probe;
    }

    [Fact]
    public void ObjectCreatedInactive_RunsNothingUntilActivated_ThenAwakeEnableStartUpdateLate()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("late");
        go.SetActive(false);
        AddProbe(go, journal, "p");
        t.Frames(3);
        Assert.Empty(journal);

        go.SetActive(true);
        // No frame is stepped between SetActive and this assert, so Awake and OnEnable must run
        // inside the call itself. Start waits for the next frame.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, journal);

        journal.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "p:Start", "p:Update", "p:LateUpdate" }, journal);

        journal.Clear();
        // Both switches happen between two frames, yet each leaves its own hook: the pair is not
        // merged into "no change".
        go.SetActive(false);
        go.SetActive(true);
        t.Frames(1);
        // Awake and Start happen once in a component's life.
        Assert.Equal(new[] { "p:OnDisable", "p:OnEnable", "p:Update", "p:LateUpdate" }, journal);
    }

    [Fact]
    public void DisabledComponent_IsAwokenButNotEnabled_AndStartsOnlyWhenEnabled()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("obj");
        go.SetActive(false);
        var probe = AddProbe(go, journal, "p");
        // Switched off while the object is still asleep, so no OnEnable has run that an OnDisable
        // would have to answer.
        probe.Enabled = false;
        go.SetActive(true);
        t.Frames(2);
        Assert.Equal(new[] { "p:Awake" }, journal);

        journal.Clear();
        probe.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate" }, journal);
    }

    [Fact]
    public void ActivatingParent_WakesChildrenInHierarchyOrder_AndInactiveChildStaysAsleep()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var root = new GameObject("root");
        root.SetActive(false);
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        var sleeper = new GameObject("sleeper", root.Transform);
        // Its own flag is off, so activating the root cannot make it active in the hierarchy.
        sleeper.SetActive(false);
        AddProbe(root, journal, "root");
        AddProbe(a, journal, "a");
        AddProbe(b, journal, "b");
        AddProbe(sleeper, journal, "sleeper");

        root.SetActive(true);
        // The parent comes first, then the siblings in the order they were created. Each object
        // finishes its Awake and OnEnable before the next one begins.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable" }, journal);
        Assert.False(sleeper.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_WithDisableThenDestroy()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("doomed");
        var child = new GameObject("child", go.Transform);
        AddProbe(go, journal, "parent");
        AddProbe(child, journal, "child");
        // Gets the start-up hooks out of the way, so the journal then holds only the frame of the
        // destruction.
        t.Frames(1);
        journal.Clear();

        var killer = new GameObject("killer").AddComponent<ActionComponent>();
        // Called from an Update, in mid-frame, with the late hooks still to come.
        killer.OnUpdate = () => GameObject.Destroy(go);
        t.Frames(1);

        // The doomed object still ran its late frame in the frame it was destroyed.
        Assert.Contains("parent:LateUpdate", journal);
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        int lastLate = journal.LastIndexOf("parent:LateUpdate");
        // A missing OnDisable fails here too: IndexOf would give -1, while the Contains above has
        // shown that lastLate is at least 0.
        Assert.True(journal.IndexOf("parent:OnDisable") > lastLate);
        Assert.True(journal.IndexOf("child:OnDestroy") > journal.IndexOf("child:OnDisable"));
        Assert.Null(t.Host.Scenes.ActiveScene.Find("doomed"));
    }

    [Fact]
    public void NeverActivatedObject_GetsNoDestroyHook()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("never");
        go.SetActive(false);
        AddProbe(go, journal, "p");
        // OnDestroy is paired with Awake: an object that never woke is destroyed without any hook.
        GameObject.Destroy(go);
        t.Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.Empty(journal);
    }

    [Fact]
    public void ThrowingHook_IsLogged_AndTheFrameGoesOn()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var bad = new GameObject("bad").AddComponent<ActionComponent>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        AddProbe(new GameObject("good"), journal, "good");
        t.Frames(2);
        // One update in each of the two frames: the exception neither ends the frame nor stops the
        // frames after it.
        Assert.Equal(2, journal.Count(e => e == "good:Update"));
        Assert.True(t.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void ComponentEnabledDuringUpdate_StartsNextFrame_BeforeItsFirstUpdate()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var target = new GameObject("target");
        target.SetActive(false);
        var probe = AddProbe(target, journal, "p");
        probe.Enabled = false;
        target.SetActive(true);
        var trigger = new GameObject("trigger").AddComponent<ActionComponent>();
        // This runs again in the second frame, when the probe is already enabled. The second
        // journal has no OnEnable, so setting the same value again runs no hook.
        trigger.OnUpdate = () => probe.Enabled = true;
        t.Frames(1);
        // OnEnable comes in the frame of the change, but LateUpdate is held back as well, because
        // Start has not run yet.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, journal);
        journal.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "p:Start", "p:Update", "p:LateUpdate" }, journal);
    }

    [Fact]
    public void ApplicationPauseAndQuit_ReachRunningComponents()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        AddProbe(new GameObject("p"), journal, "p");
        t.Frames(1);
        journal.Clear();
        t.Backend.Focused = false;
        // Two frames without focus must give a single Pause: the hook marks the change and is not
        // repeated each frame.
        t.Frames(2);
        t.Backend.Focused = true;
        t.Frames(1);
        Assert.Equal(new[] { "p:Pause", "p:Resume" }, journal.Where(e => e is "p:Pause" or "p:Resume"));

        journal.Clear();
        t.Host.Quit();
        t.Frames(1);
        Assert.Contains("p:Quit", journal);
        Assert.True(t.Host.HasQuit);
    }
}

/// <summary>A component whose frame hooks run whatever a test gives it.</summary>
internal sealed class ActionComponent : Component
{
    /// <summary>
    /// A hook left null does nothing. The fields are read at each call, so a test may set or
    /// replace them after AddComponent.
    /// </summary>
    public Action? OnUpdate;
    public Action? OnLateUpdate;
    public Action? OnFixedUpdate;

    protected override void Update() => OnUpdate?.Invoke();
    protected override void LateUpdate() => OnLateUpdate?.Invoke();
    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();
}
