/*
 * Steps coroutines, held as plain IEnumerator objects, by calling MoveNext and reading the yielded
 * value to learn when to step again. Start runs a routine at once up to its first wait, and
 * Advance then puts its handle in one of three lists: physics step, end of frame, or the frame
 * list for the other waits. Each Run method drains one list through RunList, which hands due
 * handles back to Advance to be queued again or ended. Stopping only marks a handle and empties
 * its stack; a handle still in a list stays there until the next pass drops it.
 */
using System.Collections;

namespace Crownhold.Engine.Core;

/// <summary>Runs routines at the frame points their waits name. Main thread only.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime runtime;
    /// <summary>
    /// Mixes several kinds of wait, so IsDue must test each handle on every pass; the other two
    /// lists come due as a whole.
    /// </summary>
    private readonly List<RoutineHandle> frameWaiting = [];
    private readonly List<RoutineHandle> endOfFrameWaiting = [];
    private readonly List<RoutineHandle> physicsWaiting = [];
    /// <summary>
    /// Shared by all passes, so a pass must not run inside another: clearing this list would break
    /// the outer foreach.
    /// </summary>
    private readonly List<RoutineHandle> swap = [];

    internal RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Handles that were stopped but not yet dropped by a pass are still counted.
    /// </summary>
    public int Count => frameWaiting.Count + endOfFrameWaiting.Count + physicsWaiting.Count;

    /// <summary>
    /// The code before the first yield has already run when the handle is returned, and a routine
    /// that never waits comes back with isRunning false.
    /// </summary>
    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner);
        handle.stack.Push(routine);
        if (!owner.isActiveAndEnabled)
        {
            // A routine cannot start on an inactive object; it is over at once.
            handle.isRunning = false;
            Log.Error($"Routine not started: '{owner.sceneObject?.name}' is inactive.");
            return handle;
        }

        Advance(handle);
        return handle;
    }

    /// <summary>
    /// A routine may stop itself this way: Advance looks at isRunning after MoveNext and leaves
    /// before it touches the emptied stack.
    /// </summary>
    internal void Stop(RoutineHandle handle)
    {
        if (!handle.isRunning)
        {
            return;
        }

        handle.isRunning = false;
        handle.stack.Clear();
    }

    internal void StopAllOf(Component owner)
    {
        StopIn(frameWaiting, owner);
        StopIn(endOfFrameWaiting, owner);
        StopIn(physicsWaiting, owner);
    }

    /// <summary>Phase 3: routines waiting for the physics step.</summary>
    internal void RunPhysicsStep() => RunList(physicsWaiting, RoutineKind.PhysicsStep);

    /// <summary>Phase 6: next-frame, seconds, real seconds, conditions and waits on other routines.</summary>
    internal void RunFrame() => RunList(frameWaiting, null);

    /// <summary>Phase 11: end-of-frame routines.</summary>
    internal void RunEndOfFrame() => RunList(endOfFrameWaiting, RoutineKind.EndOfFrame);

    /// <summary>
    /// Handles are marked but not removed, so the list does not change under the foreach; RunList
    /// drops them later.
    /// </summary>
    private static void StopIn(List<RoutineHandle> list, Component owner)
    {
        foreach (var h in list)
        {
            if (h.owner == owner)
            {
                h.isRunning = false;
                h.stack.Clear();
            }
        }
    }

    /// <summary>
    /// A null onlyKind means the frame list, where IsDue decides handle by handle. With any other
    /// value the whole list is resumed.
    /// </summary>
    private void RunList(List<RoutineHandle> list, RoutineKind? onlyKind)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Work on a copy so that routines re-queued during the pass wait for the next one.
        swap.Clear();
        swap.AddRange(list);
        list.Clear();
        foreach (var h in swap)
        {
            // A routine earlier in this pass may have stopped this one. Not adding it back is what
            // removes it.
            if (!h.isRunning)
            {
                continue;
            }

            if (onlyKind is null && !IsDue(h))
            {
                list.Add(h);
                continue;
            }

            Advance(h);
        }

        swap.Clear();
    }

    private bool IsDue(RoutineHandle h)
    {
        var t = runtime.time;
        // Keeps a wait from ending in the frame that made it: zero seconds yielded in frame 10
        // resume in frame 11 at the earliest.
        if (t.frameCount < h.notBeforeFrame)
        {
            return false;
        }

        // The small margin lets a clock that rounding left just short count as arrived: 2.99999995
        // passes for a resumeAt of 3.
        return h.kind switch
        {
            RoutineKind.NextFrame => true,
            RoutineKind.GameSeconds => t.time + 1e-7 >= h.resumeAt,
            RoutineKind.RealSeconds => t.realtime + 1e-7 >= h.resumeAt,
            RoutineKind.Until => SafeCondition(h),
            RoutineKind.Routine => h.waitingFor is null || !h.waitingFor.isRunning,
            _ => true,
        };
    }

    /// <summary>
    /// A throwing condition ends only its own routine, not the pass. False can therefore mean "not
    /// yet" or "failed", and Advance checks isRunning to tell them apart. A missing condition
    /// counts as met.
    /// </summary>
    private static bool SafeCondition(RoutineHandle h)
    {
        try
        {
            return h.condition?.Invoke() ?? true;
        }
        catch (Exception e)
        {
            Log.Error($"Routine condition of '{h.owner.sceneObject?.name}' failed: {e.Message}");
            h.isRunning = false;
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait and queues it where that wait resumes.</summary>
    private void Advance(RoutineHandle h)
    {
        // Goes round again, within the same frame, whenever the last step left nothing to wait
        // for.
        while (h.isRunning)
        {
            if (h.stack.Count == 0)
            {
                h.isRunning = false;
                return;
            }

            var top = h.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {h.owner.GetType().Name} on '{h.owner.sceneObject?.name}' failed: {e}");
                h.isRunning = false;
                h.stack.Clear();
                return;
            }

            // MoveNext may have stopped this very routine and cleared its stack, in which case the
            // Pop below would throw.
            if (!h.isRunning)
            {
                return;
            }

            if (!moved)
            {
                // The enumerator that yielded the finished one is now on top and goes on in the
                // same frame; an empty stack ends the routine.
                h.stack.Pop();
                continue;
            }

            var frame = runtime.time.frameCount;
            switch (top.Current)
            {
                case null:
                    Queue(h, RoutineKind.NextFrame, frame + 1);
                    return;
                case WaitSeconds seconds:
                    // Two seconds yielded at time 12.5 give a resumeAt of 14.5, on the clock the
                    // wait names.
                    h.resumeAt = seconds.realTime ? runtime.time.realtime + seconds.seconds : runtime.time.time + seconds.seconds;
                    Queue(h, seconds.realTime ? RoutineKind.RealSeconds : RoutineKind.GameSeconds, frame + 1);
                    return;
                case WaitUntilCondition until:
                    h.condition = until.condition;
                    // A condition already met costs no frame, so a loop that yields only such
                    // conditions never gives the frame back.
                    if (SafeCondition(h))
                    {
                        continue;
                    }

                    if (!h.isRunning)
                    {
                        return;
                    }

                    Queue(h, RoutineKind.Until, frame + 1);
                    return;
                case WaitMarker marker when marker == Wait.EndOfFrame:
                    // No notBeforeFrame is needed, as this list skips IsDue. A wait made before
                    // this frame's end-of-frame pass resumes in that pass.
                    h.kind = RoutineKind.EndOfFrame;
                    endOfFrameWaiting.Add(h);
                    return;
                case WaitMarker marker when marker == Wait.PhysicsStep:
                    h.kind = RoutineKind.PhysicsStep;
                    physicsWaiting.Add(h);
                    return;
                case IEnumerator nested:
                    // The outer enumerator stays underneath and is not stepped until the nested
                    // one is finished.
                    h.stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    if (!other.isRunning)
                    {
                        continue;
                    }

                    h.waitingFor = other;
                    Queue(h, RoutineKind.Routine, frame + 1);
                    return;
                default:
                    // Unknown values behave like a plain next-frame wait.
                    Queue(h, RoutineKind.NextFrame, frame + 1);
                    return;
            }
        }
    }

    private void Queue(RoutineHandle h, RoutineKind kind, int notBefore)
    {
        h.kind = kind;
        h.notBeforeFrame = notBefore;
        frameWaiting.Add(h);
    }
}
