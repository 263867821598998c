/*
 * Drives tasks written as iterators, each a stack so that a yielded iterator runs inside its
 * parent. Start runs a task at once up to its first wait; the two resume passes then pick up tasks
 * whose wait is over. Advance turns each yielded value into a wait kind plus a deadline, condition
 * or awaited task, and IsReady tests that later. Stopping a task leaves a null slot in the shared
 * list, and Compact, which shifts indexes, must therefore run outside the resume passes.
 */
using System.Collections;

namespace PetRoom.Engine;

/// <summary>Runs the frame-spread tasks of one world. Steady-state stepping allocates nothing.</summary>
internal sealed class TaskScheduler
{
    private readonly World _world;
    private readonly List<Coroutine?> _running = [];
    /// <summary>
    /// Number of null slots in _running, so the live count is the list length minus this.
    /// </summary>
    private int _stopped;

    public TaskScheduler(World world)
    {
        _world = world;
    }

    public int RunningCount => _running.Count - _stopped;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        // The task is listed before its first step so that Stop can find its slot if that step
        // ends it. A routine that never waits is already done when Start returns.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        // Set even while the task is in the middle of its own step; Advance checks it after
        // MoveNext and abandons the task.
        co.IsDone = true;
        var i = _running.IndexOf(co);
        if (i >= 0) { _running[i] = null; _stopped++; }
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            // Matches the very iterator object passed to Start: calling the iterator method again
            // gives a different object, and a nested iterator does not match.
            if (co is not null && co.Owner == owner && co.Routine == routine) Stop(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co is not null && co.Owner == owner) Stop(co);
        }
    }

    /// <summary>Resumes every task whose wait is over (the phase after Update).</summary>
    public void ResumeAfterUpdate() => ResumeWhere(endOfFrame: false);

    /// <summary>Resumes tasks waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame() => ResumeWhere(endOfFrame: true);

    /// <summary>Drops stopped entries; run once a frame so indexes stay stable while resuming.</summary>
    public void Compact()
    {
        if (_stopped == 0) return;
        _running.RemoveAll(static c => c is null);
        _stopped = 0;
    }

    private void ResumeWhere(bool endOfFrame)
    {
        var frame = _world.Time.FrameCount;
        // Tasks started while resuming join from the next frame on, never in the pass that created them.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co is null || co.IsDone) continue;
            // A task whose owner cannot run just now is held, not ended, unless the owner is
            // destroyed. Its deadline is a fixed clock time, so a wait can run out while the task
            // is held.
            if (!co.Owner.CanRunTasks)
            {
                if (co.Owner.IsDestroyed) Stop(co);
                continue;
            }
            // Splits the work between the two passes: end-of-frame waits resume only in the late
            // pass, all other waits only in the one after Update.
            if (endOfFrame != (co.Wait == Coroutine.WaitKind.EndOfFrame)) continue;
            if (frame < co.EarliestFrame) continue;
            if (!IsReady(co)) continue;
            Advance(co);
        }
    }

    /// <summary>
    /// A task wait also ends when the awaited task was stopped or failed, since both set IsDone. If
    /// the awaited task sits earlier in the list and ends during this pass, its waiter can resume
    /// in the same pass; if later, the waiter sees it next frame.
    /// </summary>
    private bool IsReady(Coroutine co) => co.Wait switch
    {
        Coroutine.WaitKind.GameSeconds => _world.Time.GameTimeAsDouble >= co.Deadline,
        Coroutine.WaitKind.RealSeconds => _world.Time.RealtimeSinceStartupAsDouble >= co.Deadline,
        Coroutine.WaitKind.Until => co.Condition!(),
        Coroutine.WaitKind.While => !co.Condition!(),
        Coroutine.WaitKind.Task => co.Awaited!.IsDone,
        _ => true,
    };

    /// <summary>Runs the task until its next wait, descending into nested iterators.</summary>
    private void Advance(Coroutine co)
    {
        var frame = _world.Time.FrameCount;
        while (!co.IsDone)
        {
            bool moved;
            try
            {
                moved = co.Top.MoveNext();
            }
            #pragma warning disable CA1031 // a task is component code: its fault ends that task, not the frame
            catch (Exception ex)
            #pragma warning restore CA1031
            {
                Log.Error($"[Engine] Task of {co.Owner.GetType().Name} on {SafeName(co.Owner)} failed: {ex.Message}\n{ex}");
                // A fault in a nested iterator ends the whole task; the parent iterators are not
                // resumed.
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // Only the innermost iterator has ended. Its parent carries on in the same frame,
                // and the task is done once the stack is empty.
                co.Pop();
                if (co.Depth == 0)
                {
                    Stop(co);
                    return;
                }
                continue;
            }
            var current = co.Top.Current;
            // The default for the waits below: a yield in frame 10 resumes in frame 11 at the
            // earliest, even for a wait of zero seconds.
            co.EarliestFrame = frame + 1;
            co.Condition = null;
            co.Awaited = null;
            switch (current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.GameSeconds;
                    // Counts from the game time at the start of this frame: yielding 0.5 seconds
                    // at 2.0 is due at 2.5. The real-time case reads the clock at the moment of
                    // the yield instead.
                    co.Deadline = _world.Time.GameTimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = Coroutine.WaitKind.RealSeconds;
                    co.Deadline = _world.Time.RealtimeSinceStartupAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    // Yielded before this frame's end-of-frame pass: resume in it; yielded during it: the next one.
                    co.EarliestFrame = _world.Phase < FramePhase.EndOfFrame ? frame : frame + 1;
                    return;
                case WaitUntil w:
                    co.Wait = Coroutine.WaitKind.Until;
                    co.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    co.Wait = Coroutine.WaitKind.While;
                    co.Condition = w.Condition;
                    return;
                case Coroutine other:
                    // Awaiting a finished task costs no frame; the loop steps straight on.
                    if (other.IsDone) continue;
                    co.Wait = Coroutine.WaitKind.Task;
                    co.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator takes its first step in this same frame, on the next
                    // turn of the loop.
                    co.Push(nested);
                    continue;
                default:
                    // A yielded value of any other type, such as a number, waits one frame just as
                    // null does.
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.Name;
}
