/*
 * Drives routines written as iterators, each holding a stack of nested bodies. Start runs the body
 * at once through Step, which advances the top of the stack until it yields a wait, ends or
 * throws; Tick later asks Ready about each routine and steps it again. Endings go through Finish,
 * which also lowers the owner's RoutineCount. While _walking is above zero, finished routines stay
 * listed, and Tick removes them after the walk.
 */
using System.Collections;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Timing;

/// <summary>
/// Steps timed routines once per frame. A routine runs to its first wait when started, and
/// never resumes in the frame it began waiting. Routines stop with their component.
/// </summary>
public sealed class RoutineRunner(Clock clock, Log log)
{
    private readonly List<Routine> _running = [];
    private int _walking;
    private bool _needsCompact;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Counted and listed before the first step, because a body that ends at once goes through
        // Finish, which lowers the count and takes the routine off the list.
        owner.RoutineCount++;
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        // Backwards: outside a walk Finish removes the routine from the list.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner)) Finish(r);
        }
    }

    internal void Tick()
    {
        _walking++;
        var end = _running.Count;
        for (var i = 0; i < end; i++)
        {
            var r = _running[i];
            if (r.IsDone || !Ready(r)) continue;
            Step(r);
        }
        _walking--;
        if (_walking == 0 && _needsCompact)
        {
            _running.RemoveAll(static r => r.IsDone);
            _needsCompact = false;
        }
    }

    private bool Ready(Routine r)
    {
        if (r.WaitFrame == clock.FrameCount) return false;
        // When a routine finishes during a walk, one waiting on it resumes in the same frame if it
        // stands later in the list, otherwise in the next.
        return r.Waiting switch
        {
            null => true,
            WaitForSeconds => clock.Time + Clock.DueTolerance >= r.ResumeAt,
            WaitForSecondsRealtime => clock.UnscaledTime + Clock.DueTolerance >= r.ResumeAt,
            WaitUntil w => w.Condition(),
            IAwaitable a => a.IsDone,
            _ => true,
        };
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                log.Error($"routine of {r.Owner.GetType().Name} on {r.Owner.Node?.Path ?? "(detached)"} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                Finish(r);
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // A nested body starts in this same frame: the loop goes straight on to its first
                // MoveNext, and the parent continues once it is popped.
                r.Stack.Push(nested);
                continue;
            }
            r.Waiting = yielded;
            r.WaitFrame = clock.FrameCount;
            r.ResumeAt = yielded switch
            {
                WaitForSeconds w => clock.Time + w.Seconds,
                WaitForSecondsRealtime w => clock.UnscaledTime + w.Seconds,
                _ => 0,
            };
            return;
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.Stack.Clear();
        r.Waiting = null;
        r.Owner.RoutineCount--;
        // Removing during a walk would shift the list under Tick's index and make it skip a
        // routine.
        if (_walking > 0) _needsCompact = true;
        else _running.Remove(r);
    }
}
