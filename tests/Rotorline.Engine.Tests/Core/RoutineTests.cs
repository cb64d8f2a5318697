/*
 * Checks how routines started on a component wait, resume, nest, stop and fail. Each test creates
 * a host and a Runner, starts an iterator with StartRoutine and advances the host by frames or by
 * seconds. Flags and lists captured by the iterators show when each step ran. What an iterator
 * yields decides when it resumes: null means the next frame, a wait object its own condition, and
 * another iterator or a handle the end of that routine.
 */
using System.Collections;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: routines belong to a component, and this one adds no behaviour of its own.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// The smallest useful routine: it waits once and then reports. Passing null as the wait means
    /// one frame.
    /// </summary>
    private static IEnumerator WaitThen(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void GameSecondsStandStillAtTimeScaleZero_RealSecondsDoNot()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        bool game = false, real = false;
        t.Host.Time.TimeScale = 0f;
        runner.StartRoutine(WaitThen(new WaitForSeconds(1f), () => game = true));
        runner.StartRoutine(WaitThen(new WaitForSecondsRealtime(1f), () => real = true));

        // A little over the second waited for, so rounding to whole frames cannot decide the
        // result.
        t.Host.RunSeconds(1.1f);
        Assert.True(real);
        Assert.False(game);

        t.Host.Time.TimeScale = 1f;
        // No game time passed at scale 0, so the game wait still needs its full second here.
        t.Host.RunSeconds(1.1f);
        Assert.True(game);
    }

    [Fact]
    public void GameSecondsFollowTheTimeScale()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        bool done = false;
        t.Host.Time.TimeScale = 0.5f;
        runner.StartRoutine(WaitThen(new WaitForSeconds(1f), () => done = true));
        // At half speed, 1.9 s of running is 0.95 s of game time, just short of the wait. The
        // further 0.2 s brings it to 1.05 s.
        t.Host.RunSeconds(1.9f);
        Assert.False(done);
        t.Host.RunSeconds(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void EndOfFrameRoutines_RunAfterLateFrameHooks()
    {
        using var t = new TestHost();
        var order = new List<string>();
        var go = new GameObject("obj");
        var hooks = go.AddComponent<ActionComponent>();
        hooks.OnUpdate = () => order.Add("update");
        hooks.OnLateUpdate = () => order.Add("late");
        var runner = go.AddComponent<Runner>();
        // Runs the object's first frame before the order is recorded.
        t.Frames(1);
        order.Clear();

        IEnumerator EndOfFrame()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                order.Add("end");
            }
        }
        runner.StartRoutine(EndOfFrame());
        t.Frames(2);
        Assert.Equal(new[] { "update", "late", "end", "update", "late", "end" }, order);
    }

    [Fact]
    public void NextFrameRoutine_ResumesAfterFrameHooks_OnTheFollowingFrame()
    {
        using var t = new TestHost();
        var order = new List<string>();
        var go = new GameObject("obj");
        var hooks = go.AddComponent<ActionComponent>();
        var runner = go.AddComponent<Runner>();
        int frameStarted = -1;
        hooks.OnUpdate = () =>
        {
            order.Add("update " + t.Host.Time.FrameCount);
            if (frameStarted < 0)
            {
                frameStarted = t.Host.Time.FrameCount;
                // StartRoutine runs the first step at once, up to its first yield, so "started" is
                // noted in the same frame and inside this Update.
                runner.StartRoutine(Steps());
            }
        };
        IEnumerator Steps()
        {
            order.Add("started " + t.Host.Time.FrameCount);
            yield return null;
            order.Add("resumed " + t.Host.Time.FrameCount);
        }
        t.Frames(3);
        int f = frameStarted;
        // In frame f + 1 the update comes before "resumed": waiting routines continue after the
        // Update hooks.
        Assert.Equal(new[] { $"update {f}", $"started {f}", $"update {f + 1}", $"resumed {f + 1}", $"update {f + 2}" }, order);
    }

    [Fact]
    public void FixedStepWait_ResumesInsideThePhysicsStep()
    {
        using var t = new TestHost();
        var go = new GameObject("obj");
        var runner = go.AddComponent<Runner>();
        bool inStep = false;
        // The flag is read at the moment of resuming, so it is true only if that happens within a
        // physics step and not merely after one.
        runner.StartRoutine(WaitThen(WaitForFixedUpdate.Instance, () => inStep = t.Host.Time.InFixedStep));
        t.Host.RunSeconds(0.05f);
        Assert.True(inStep);
    }

    [Fact]
    public void UntilAndWhileConditions_AndNestedRoutines()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        int counter = 0;
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitUntil(() => counter >= 3);
            log.Add("inner " + counter);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer " + counter);
            yield return new WaitWhile(() => counter < 5);
            log.Add("while " + counter);
        }
        runner.StartRoutine(Outer());
        for (int i = 0; i < 8; i++)
        {
            // Raised before each frame, so the condition sees 1 in the first frame and 3 in the
            // third.
            counter++;
            t.Frames(1);
        }
        // Inner and outer both note 3: the outer routine goes on in the frame in which the nested
        // one ends, with no frame lost between them.
        Assert.Equal(new[] { "inner 3", "outer 3", "while 5" }, log);
    }

    [Fact]
    public void YieldingAHandle_WaitsForThatRoutine()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        var slow = runner.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => log.Add("slow")));
        IEnumerator Waiter()
        {
            // This waits for a routine that is already running; it does not start it a second
            // time.
            yield return slow;
            log.Add("waiter");
        }
        runner.StartRoutine(Waiter());
        t.Host.RunSeconds(1f);
        Assert.Equal(new[] { "slow", "waiter" }, log);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void StoppedRoutines_NeverResume(string how)
    {
        using var t = new TestHost();
        var go = new GameObject("runner");
        var runner = go.AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
        var handle = runner.StartRoutine(Tick());
        t.Frames(2);
        Assert.True(handle.IsRunning);
        switch (how)
        {
            case "handle": runner.StopRoutine(handle); break;
            case "all": runner.StopAllRoutines(); break;
            case "deactivate": go.SetActive(false); break;
            case "destroy": GameObject.Destroy(go); break;
        }
        // Destroy takes effect only at the end of a frame, so one more tick may still come. The
        // count is taken after this frame for that reason.
        t.Frames(1);
        int at = ticks;
        // Waking the object again must not revive routines that its deactivation stopped.
        if (how == "deactivate") go.SetActive(true);
        t.Frames(3);
        Assert.Equal(at, ticks);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void DisablingTheComponent_DoesNotStopItsRoutines()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        bool done = false;
        runner.StartRoutine(WaitThen(null, () => done = true));
        // Only deactivating the object stops its routines; the component's own switch leaves them
        // running.
        runner.Enabled = false;
        t.Frames(2);
        Assert.True(done);
    }

    [Fact]
    public void RoutineThatStopsItselfAndStartsAnother_KeepsTheNewOne()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Second()
        {
            yield return null;
            log.Add("second");
        }
        IEnumerator First()
        {
            yield return null;
            // The routine stops itself here, but its current step still runs on to the next yield.
            // The one started in that rest of the step must not be swept away by the stop.
            runner.StopAllRoutines();
            runner.StartRoutine(Second());
            yield return null;
            log.Add("first must not resume");
        }
        runner.StartRoutine(First());
        t.Frames(4);
        Assert.Equal(new[] { "second" }, log);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndEnds()
    {
        using var t = new TestHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        IEnumerator Bad()
        {
            yield return null;
            // Thrown after a yield, so the exception arises while the host steps a frame and not
            // inside StartRoutine.
            throw new InvalidOperationException("routine broke");
        }
        var handle = runner.StartRoutine(Bad());
        t.Frames(2);
        Assert.False(handle.IsRunning);
        Assert.True(t.Log.Contains(LogLevel.Error, "routine broke"));
    }

    [Fact]
    public void StartingOnAnInactiveObject_WarnsAndDoesNothing()
    {
        using var t = new TestHost();
        var go = new GameObject("asleep");
        var runner = go.AddComponent<Runner>();
        go.SetActive(false);
        bool ran = false;
        // The refused start still returns a handle, one that is not running, so callers can test
        // it without a null check.
        var handle = runner.StartRoutine(WaitThen(null, () => ran = true));
        t.Frames(2);
        Assert.False(ran);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
    }
}
