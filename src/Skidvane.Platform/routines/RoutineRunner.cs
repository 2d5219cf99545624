/*
 * Keeps a list of running routines and moves each one forward from wait to wait. Start adds a
 * routine and advances it straight away to its first wait; after that, each Tick asks Ready
 * whether the wait is over and, if so, calls Advance, which runs the enumerator stack and records
 * the next wait through SetWait. Stopping merely marks a routine, and Tick removes the marked ones
 * at its end, so the list keeps its entries while it is being walked.
 */
using System.Collections;

namespace Skidvane.Platform;

/// <summary>
/// Resumes timed routines once a frame after the updates. A routine always waits at least one frame at a
/// yield; nested enumerators run in place; routines end with their object's deactivation or destruction.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{owner.GameObject?.Name}' is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _running)
            if (r.Owner == owner) r.Stop();
    }

    public void StopAll(GameObject go)
    {
        foreach (Routine r in _running)
            if (r.Owner.GameObject == go) r.Stop();
    }

    internal void Tick()
    {
        // Indexed because a resumed body may start routines, which append to the list; those are
        // reached in this same pass, but their YieldFrame holds them back.
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsRunning && r.Owner.IsDestroyed) r.Stop();
            else if (r.IsRunning && Ready(r)) Advance(r);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(Routine r)
    {
        // A routine that yielded in frame 10 is not ready before frame 11, even when its wait has
        // zero length.
        if (_engine.Time.FrameCount <= r.YieldFrame) return false;
        return r.Wait switch
        {
            null => true,
            WaitForSeconds or WaitForSecondsRealtime =>
                (r.DeadlineIsRealtime ? _engine.Time.RealtimeSinceStartup : _engine.Time.GameTime) >= r.Deadline,
            IYieldInstruction instruction => !instruction.KeepWaiting,
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.Owner.GameObject?.Name}' ({r.Owner.GetType().Name}) failed: {e}");
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack, so popping below
            // would throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // The nested enumerator starts in this same loop, and once it ends its parent
                // resumes without a frame in between.
                r.Stack.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
        if (r.Stack.Count == 0) r.Stop();
    }

    private void SetWait(Routine r, object? wait)
    {
        r.Wait = wait;
        r.YieldFrame = _engine.Time.FrameCount;
        switch (wait)
        {
            case WaitForSeconds scaled:
                r.DeadlineIsRealtime = false;
                r.Deadline = _engine.Time.GameTime + scaled.Seconds;
                break;
            case WaitForSecondsRealtime real:
                r.DeadlineIsRealtime = true;
                r.Deadline = _engine.Time.RealtimeSinceStartup + real.Seconds;
                break;
        }
    }
}
