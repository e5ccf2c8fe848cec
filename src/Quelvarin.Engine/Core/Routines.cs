/*
 * Runs iterator bodies as routines that advance in slices between waits, each tied to an owning
 * Behaviour. Start runs a body up to its first wait; Step reads the yielded object, records the
 * wait in the Coroutine and puts it in the frame, end-of-frame or fixed list, or among the waiters
 * of another routine. ResumeFrame, ResumeEndOfFrame and ResumeFixed later go through their own
 * list and step what is due. Finish and Stop mark a routine done, take it off its owner and step
 * the routines that waited for it. Nothing here locks, so calls have to stay on one thread.
 */
namespace Quelvarin.Engine;

/// <summary>A wait whose end is decided by the waiter: resumes once <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given scaled seconds (stalls while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>
    /// The deadline is kept in the Coroutine, not here, so one instance can be yielded repeatedly
    /// or by several routines at once.
    /// </summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn (screen captures see the finished frame).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>
    /// Step recognises this wait by its type and reads nothing from it, so a shared instance is
    /// enough.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    /// <summary>
    /// ResumeFrame polls this from a later frame than the yield, so even a condition that is
    /// already true costs a frame. If it throws, the exception is logged and the routine ends.
    /// </summary>
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind;
    /// <summary>
    /// An absolute time on the clock that Kind selects. With Elapsed at 12.5, a wait of 2 seconds
    /// stores 14.5; if the routine resumes at 14.51, a second such wait stores 16.51, so overshoot
    /// is not made up.
    /// </summary>
    internal double Until;
    internal object? WaitObject;
    internal int YieldFrame;
    /// <summary>
    /// Set for a child started from a yielded IEnumerator, which Stop ends together with its
    /// parent. A yielded Coroutine is not recorded here, so it runs on when its waiter is stopped.
    /// </summary>
    internal Coroutine? NestedChild;
    internal List<Coroutine>? Waiters;

    public bool IsDone { get; internal set; }

    /// <summary>
    /// The kind tells where a waiting routine is filed: EndOfFrame and Fixed have their own lists,
    /// Child is in no list and relies on WakeWaiters, and the other waits share the frame list,
    /// where IsReady tests them.
    /// </summary>
    internal enum WaitKind
    {
        None,
        NextFrame,
        Scaled,
        Realtime,
        Custom,
        Task,
        EndOfFrame,
        Fixed,
        Child,
    }
}

/// <summary>Resumes the routines of one host at the frame points their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly Host host;
    /// <summary>
    /// Each list has an empty spare that takes its place during a resume pass. Routines filed while
    /// the pass runs land in the other list, so they are not visited twice and the two buffers are
    /// reused.
    /// </summary>
    private List<Coroutine> frameList = new();
    private List<Coroutine> frameSpare = new();
    private List<Coroutine> endList = new();
    private List<Coroutine> endSpare = new();
    private List<Coroutine> fixedList = new();
    private List<Coroutine> fixedSpare = new();

    public RoutineScheduler(Host host)
    {
        this.host = host;
    }

    /// <summary>
    /// Stopped routines still count until their list's next pass drops them; routines waiting for
    /// another routine do not count.
    /// </summary>
    public int WaitingCount => frameList.Count + endList.Count + fixedList.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Coroutine(owner, body);
        owner.Routines ??= new List<Coroutine>(2);
        owner.Routines.Add(routine);
        // The first slice runs inside this call, so a body that never has to wait is already done
        // when the caller gets the handle.
        Step(routine);
        return routine;
    }

    public void Stop(Coroutine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        // Must come before stopping the child: that wakes the child's waiters, and this routine,
        // being one of them, would otherwise be stepped again.
        routine.IsDone = true;
        routine.Owner.Routines?.Remove(routine);
        if (routine.NestedChild != null)
        {
            Stop(routine.NestedChild);
        }

        WakeWaiters(routine);
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list == null || list.Count == 0)
        {
            return;
        }

        // The count is read anew on each pass because the list changes underneath: stopping a
        // nested child removes it, and a woken waiter may start routines on this owner.
        while (list.Count > 0)
        {
            var routine = list[^1];
            list.RemoveAt(list.Count - 1);
            routine.IsDone = true;
            if (routine.NestedChild != null)
            {
                Stop(routine.NestedChild);
            }

            WakeWaiters(routine);
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition (after the updates).</summary>
    public void ResumeFrame()
    {
        var active = frameList;
        frameList = frameSpare;
        var frame = host.Time.FrameCount;
        for (var i = 0; i < active.Count; i++)
        {
            var routine = active[i];
            if (routine.IsDone)
            {
                continue;
            }

            if (!OwnerAlive(routine))
            {
                Stop(routine);
                continue;
            }

            // A routine that yielded at frame 10 is refiled by a pass at frame 10 without testing
            // its wait, and can resume at frame 11 at the earliest.
            if (routine.YieldFrame >= frame || !IsReady(routine))
            {
                frameList.Add(routine);
                continue;
            }

            Step(routine);
        }

        active.Clear();
        frameSpare = active;
    }

    /// <summary>
    /// There is no YieldFrame test here, so a wait yielded earlier in a frame ends in that same
    /// frame's pass.
    /// </summary>
    public void ResumeEndOfFrame()
    {
        var active = endList;
        endList = endSpare;
        for (var i = 0; i < active.Count; i++)
        {
            var routine = active[i];
            if (routine.IsDone)
            {
                continue;
            }

            if (!OwnerAlive(routine))
            {
                Stop(routine);
                continue;
            }

            Step(routine);
        }

        active.Clear();
        endSpare = active;
    }

    /// <summary>
    /// Each call resumes the whole list whatever the frame number, so two fixed steps within a
    /// frame advance a looping routine twice.
    /// </summary>
    public void ResumeFixed()
    {
        var active = fixedList;
        fixedList = fixedSpare;
        for (var i = 0; i < active.Count; i++)
        {
            var routine = active[i];
            if (routine.IsDone)
            {
                continue;
            }

            if (!OwnerAlive(routine))
            {
                Stop(routine);
                continue;
            }

            Step(routine);
        }

        active.Clear();
        fixedSpare = active;
    }

    /// <summary>
    /// A routine whose owner fails this test is stopped for good at its list's next pass, not
    /// paused until the owner is enabled again.
    /// </summary>
    private static bool OwnerAlive(Coroutine routine) => !routine.Owner.IsDestroyed && routine.Owner.EffectivelyEnabled;

    private bool IsReady(Coroutine routine)
    {
        switch (routine.Kind)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.Scaled:
                return host.Time.Elapsed >= routine.Until;
            case Coroutine.WaitKind.Realtime:
                return host.Time.UnscaledElapsed >= routine.Until;
            case Coroutine.WaitKind.Task:
                // Also true for a faulted or cancelled task, whose exception is not raised here;
                // the body has to inspect the task itself.
                return ((Task)routine.WaitObject!).IsCompleted;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return !((CustomYieldInstruction)routine.WaitObject!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"A wait of a routine of {routine.Owner.GetType().Name} failed");
                    Finish(routine);
                    // ResumeFrame refiles the finished routine on false, and the next pass drops
                    // it through IsDone.
                    return false;
                }

            default:
                return true;
        }
    }

    /// <summary>Runs a routine until its next wait, then files it under that wait.</summary>
    private void Step(Coroutine routine)
    {
        while (!routine.IsDone)
        {
            bool moved;
            try
            {
                moved = routine.Body.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.GameObject?.Name}' failed");
                Finish(routine);
                return;
            }

            if (routine.IsDone)
            {
                // Stopped from inside its own body.
                return;
            }

            if (!moved)
            {
                Finish(routine);
                return;
            }

            routine.NestedChild = null;
            routine.WaitObject = null;
            // Stamped at each yield, so the frame test in ResumeFrame counts from the latest wait.
            routine.YieldFrame = host.Time.FrameCount;
            var yielded = routine.Body.Current;
            switch (yielded)
            {
                case null:
                    routine.Kind = Coroutine.WaitKind.NextFrame;
                    frameList.Add(routine);
                    return;
                case WaitForSeconds w:
                    routine.Kind = Coroutine.WaitKind.Scaled;
                    routine.Until = host.Time.Elapsed + w.Seconds;
                    frameList.Add(routine);
                    return;
                case WaitForSecondsRealtime w:
                    routine.Kind = Coroutine.WaitKind.Realtime;
                    routine.Until = host.Time.UnscaledElapsed + w.Seconds;
                    frameList.Add(routine);
                    return;
                case WaitForEndOfFrame:
                    routine.Kind = Coroutine.WaitKind.EndOfFrame;
                    endList.Add(routine);
                    return;
                case WaitForFixedUpdate:
                    routine.Kind = Coroutine.WaitKind.Fixed;
                    fixedList.Add(routine);
                    return;
                case CustomYieldInstruction custom:
                    routine.Kind = Coroutine.WaitKind.Custom;
                    routine.WaitObject = custom;
                    frameList.Add(routine);
                    return;
                case Task task:
                    // A finished task takes no frame: the loop advances the body again at once.
                    if (task.IsCompleted)
                    {
                        continue;
                    }

                    routine.Kind = Coroutine.WaitKind.Task;
                    routine.WaitObject = task;
                    frameList.Add(routine);
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    routine.Kind = Coroutine.WaitKind.Child;
                    (other.Waiters ??= new List<Coroutine>(1)).Add(routine);
                    return;
                case IEnumerator nested:
                    // The child shares the owner and runs its first slice here; if that already
                    // ends it, the parent goes on in the same call.
                    var child = Start(routine.Owner, nested);
                    if (child.IsDone)
                    {
                        continue;
                    }

                    routine.Kind = Coroutine.WaitKind.Child;
                    routine.NestedChild = child;
                    (child.Waiters ??= new List<Coroutine>(1)).Add(routine);
                    return;
                default:
                    // Anything else waits one frame.
                    routine.Kind = Coroutine.WaitKind.NextFrame;
                    frameList.Add(routine);
                    return;
            }
        }
    }

    /// <summary>
    /// Unlike Stop, this leaves NestedChild alone, since a routine gets here only when it is no
    /// longer waiting for a child.
    /// </summary>
    private void Finish(Coroutine routine)
    {
        routine.IsDone = true;
        routine.Owner.Routines?.Remove(routine);
        WakeWaiters(routine);
    }

    /// <summary>A routine that waited for an ended (or stopped) routine goes on.</summary>
    private void WakeWaiters(Coroutine routine)
    {
        var waiters = routine.Waiters;
        if (waiters == null)
        {
            return;
        }

        // Detached before the loop, with IsDone already set by the callers, so a waiter that
        // yields this routine again passes straight through instead of joining the list being
        // enumerated.
        routine.Waiters = null;
        foreach (var waiter in waiters)
        {
            if (!waiter.IsDone && waiter.Kind == Coroutine.WaitKind.Child)
            {
                Step(waiter);
            }
        }
    }
}
