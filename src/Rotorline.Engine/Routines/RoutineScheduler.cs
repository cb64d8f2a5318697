/*
 * Steps iterators as timed routines, where each yielded value decides which list a routine waits
 * in and when it resumes. Start runs a body at once up to its first wait. After that the three
 * Resume methods send their lists through Pass, which hands each ready routine to Advance to be
 * queued again or killed. Routine objects are pooled, so a generation number tells a stale handle
 * from a current one, and the Queued and Executing flags decide when an object may return to the
 * pool.
 */
using System.Collections;

namespace Rotorline.Engine;

internal enum RoutineWait
{
    None,
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
    OtherRoutine,
    EndOfFrame,
    FixedStep,
}

/// <summary>One running routine: a stack of iterators (nested routines on top) and what it waits for. Pooled.</summary>
internal sealed class Routine
{
    public readonly List<IEnumerator> Stack = new(4);
    public Component? Owner;
    public RoutineWait Wait;
    /// <summary>
    /// Measured on the game clock for GameSeconds and on the real-time clock for RealSeconds; other
    /// waits don't read it.
    /// </summary>
    public double WakeTime;
    public int YieldFrame;
    public Func<bool>? Condition;
    public RoutineHandle Awaited;
    /// <summary>
    /// Raised by Kill and kept on reuse, so a handle from an earlier run stops matching once this
    /// object serves another routine.
    /// </summary>
    public int Generation;
    public bool Alive;
    /// <summary>
    /// Set while a wait list holds this object, which must not enter the pool until Pass drops that
    /// entry.
    /// </summary>
    public bool Queued;
    public bool Executing;
}

/// <summary>
/// Runs the timed routines of components. Routines resume at fixed points of the frame:
/// after a physics step, after the frame hooks, and at the end of the frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _fixed = new();
    private readonly Stack<Routine> _pool = new();

    internal RoutineScheduler(GameHost host)
    {
        _host = host;
    }

    /// <summary>Routines alive right now, for diagnostics and benchmarks.</summary>
    public int RunningCount { get; private set; }

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.GameObject.IsLive || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is not active in a scene.");
            return default;
        }
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Owner = owner;
        r.Alive = true;
        r.Wait = RoutineWait.None;
        r.Stack.Add(body);
        owner.RoutineCount++;
        RunningCount++;
        // Taken before the first step: a body that ends without waiting is killed inside Advance,
        // which raises the generation. A handle made afterwards would match the object's next run
        // instead.
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        var r = handle.Routine;
        if (r is { Alive: true }) Kill(r);
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        KillOwned(_frame, owner);
        KillOwned(_endOfFrame, owner);
        KillOwned(_fixed, owner);
        // A routine that is running right now is in no list.
        KillOwned(_executing, owner);
    }

    /// <summary>
    /// Works as a stack, because a body may start another routine, whose first step then runs
    /// inside this one's.
    /// </summary>
    private readonly List<Routine> _executing = new();

    internal void StopAllOnObject(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    private void KillOwned(List<Routine> list, Component owner)
    {
        // Kill only marks a queued entry dead and leaves it for Pass to drop, so the indexes hold
        // while this loops.
        for (int i = 0; i < list.Count && owner.RoutineCount > 0; i++)
        {
            var r = list[i];
            if (r.Alive && r.Owner == owner) Kill(r);
        }
    }

    private void Kill(Routine r)
    {
        r.Alive = false;
        // Makes existing handles stale at once, so routines waiting on this one see it as no
        // longer running.
        r.Generation++;
        if (r.Owner != null) r.Owner.RoutineCount--;
        RunningCount--;
        r.Owner = null;
        r.Condition = null;
        // A routine stopped from inside its own step is cleaned up when that step returns.
        if (!r.Executing) Release(r);
    }

    private void Release(Routine r)
    {
        // Disposing runs the finally blocks that a stopped iterator is suspended in, the outermost
        // iterator first.
        for (int i = 0; i < r.Stack.Count; i++) (r.Stack[i] as IDisposable)?.Dispose();
        r.Stack.Clear();
        // A queued object is still referenced by its list. Pooled now, it could be handed to a new
        // routine that the old entry would then resume too early.
        if (!r.Queued) _pool.Push(r);
    }

    /// <summary>Frame step: routines waiting for a frame, game or real seconds, a condition or another routine.</summary>
    internal void ResumeFrame() => Pass(_frame);

    internal void ResumeEndOfFrame() => Pass(_endOfFrame);

    internal void ResumeFixed() => Pass(_fixed);

    private void Pass(List<Routine> list)
    {
        // Only entries present at the start are visited, so a routine that queues itself again
        // here waits for the next pass.
        int count = list.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            if (!r.Alive)
            {
                // Kill has already disposed the iterators; with the list entry dropped, the object
                // can be reused.
                r.Queued = false;
                _pool.Push(r);
                continue;
            }
            if (!IsReady(r))
            {
                list[write++] = r;
                continue;
            }
            r.Queued = false;
            Advance(r);
        }
        // Routines queued while the pass ran sit after the old entries; move them down.
        int added = list.Count - count;
        // With 4 old entries, 2 of them kept, and 1 added, the entry at index 4 moves to index 2
        // and the last 2 slots are cut.
        for (int k = 0; k < added; k++) list[write + k] = list[count + k];
        list.RemoveRange(write + added, list.Count - (write + added));
    }

    private bool IsReady(Routine r)
    {
        var clock = _host.Time;
        switch (r.Wait)
        {
            case RoutineWait.EndOfFrame:
            case RoutineWait.FixedStep:
                return true;
        }
        // These waits last at least until a later frame, so even a wait of 0 seconds yielded in
        // frame 10 resumes no earlier than frame 11.
        if (clock.FrameCount <= r.YieldFrame) return false;
        switch (r.Wait)
        {
            case RoutineWait.NextFrame: return true;
            case RoutineWait.GameSeconds: return clock.Time >= r.WakeTime;
            case RoutineWait.RealSeconds: return clock.RealtimeSinceStartup >= r.WakeTime;
            case RoutineWait.Until: return Check(r, expected: true);
            case RoutineWait.While: return Check(r, expected: false);
            // Also true when the awaited routine was stopped or failed, not just when it finished.
            case RoutineWait.OtherRoutine: return !r.Awaited.IsRunning;
            default: return true;
        }
    }

    private bool Check(Routine r, bool expected)
    {
        try
        {
            return r.Condition!() == expected;
        }
        catch (Exception ex)
        {
            // Logged before Kill, which clears the owner whose name is reported.
            _host.Log.Error($"A routine's wait condition on '{r.Owner?.GameObject.Name}' failed: {ex}");
            Kill(r);
            // The dead entry stays queued after this, and the next pass over the list returns it
            // to the pool.
            return false;
        }
    }

    /// <summary>Runs the routine until it waits again or ends.</summary>
    private void Advance(Routine r)
    {
        var clock = _host.Time;
        while (true)
        {
            if (!r.Alive) return;
            // Kept in a local because a body that stops itself clears r.Owner, and the error
            // message still needs the name.
            var owner = r.Owner!;
            var top = r.Stack[^1];
            bool more;
            object? current;
            r.Executing = true;
            _executing.Add(r);
            try
            {
                more = top.MoveNext();
                current = more ? top.Current : null;
            }
            catch (Exception ex)
            {
                _host.Log.Error($"A routine on '{owner.GameObject.Name}' ({owner.GetType().Name}) failed: {ex}");
                more = false;
                current = null;
                // Executing is still set, so Kill leaves the release to the check after the
                // finally block. A body that stopped itself before throwing is already dead and
                // must not be counted down twice.
                if (r.Alive) Kill(r);
            }
            finally
            {
                r.Executing = false;
                _executing.RemoveAt(_executing.Count - 1);
            }
            if (!r.Alive)
            {
                Release(r);
                return;
            }
            if (!more)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    Kill(r);
                    return;
                }
                // The outer iterator carries on in the same call, so the end of a nested routine
                // costs no extra frame.
                continue;
            }

            r.YieldFrame = clock.FrameCount;
            switch (current)
            {
                case null:
                    Queue(r, RoutineWait.NextFrame, _frame);
                    return;
                case WaitForSeconds w:
                    // Yielding 2 seconds at game time 5 gives 7, and the routine resumes in the
                    // first frame pass at or past that time.
                    r.WakeTime = clock.Time + w.Seconds;
                    Queue(r, RoutineWait.GameSeconds, _frame);
                    return;
                case WaitForSecondsRealtime w:
                    r.WakeTime = clock.RealtimeSinceStartup + w.Seconds;
                    Queue(r, RoutineWait.RealSeconds, _frame);
                    return;
                case WaitForEndOfFrame:
                    Queue(r, RoutineWait.EndOfFrame, _endOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Queue(r, RoutineWait.FixedStep, _fixed);
                    return;
                case WaitUntil u:
                    r.Condition = u.Condition;
                    Queue(r, RoutineWait.Until, _frame);
                    return;
                case WaitWhile w:
                    r.Condition = w.Condition;
                    Queue(r, RoutineWait.While, _frame);
                    return;
                case IEnumerator nested:
                    // The nested iterator becomes the top of the stack and takes its first step
                    // immediately.
                    r.Stack.Add(nested);
                    continue;
                case RoutineHandle other:
                    // A finished or default handle leaves nothing to wait for, so the body
                    // continues without losing a frame.
                    if (!other.IsRunning) continue;
                    r.Awaited = other;
                    Queue(r, RoutineWait.OtherRoutine, _frame);
                    return;
                default:
                    // Any other yielded object, such as a number, counts as a wait for the next
                    // frame.
                    Queue(r, RoutineWait.NextFrame, _frame);
                    return;
            }
        }
    }

    /// <summary>
    /// Callers set the wake time, condition or awaited handle first, since IsReady reads them
    /// according to the wait stored here.
    /// </summary>
    private static void Queue(Routine r, RoutineWait wait, List<Routine> list)
    {
        r.Wait = wait;
        r.Queued = true;
        list.Add(r);
    }

    internal void Clear()
    {
        _frame.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
        _executing.Clear();
        RunningCount = 0;
    }
}
