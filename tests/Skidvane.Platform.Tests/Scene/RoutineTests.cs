/*
 * Checks coroutines and scheduled calls, both owned by a component and advanced by the engine's
 * frames. A test starts a routine or schedules a delegate on an empty Host, runs a known number of
 * frames, and reads a journal or counter to see how far the work got. Time scale, cancellation,
 * deactivation, destruction and exceptions are each shown to hold up or end that work.
 */
using System.Collections;

namespace Skidvane.Platform.Tests.Scene;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Yields the given waits in turn and journals each resumption, so "after 1" means that the
    /// second wait has ended. A lone null argument would be taken as the array itself and fail on
    /// Length, so plain one-frame waits are passed here together with another argument.
    /// </summary>
    private static IEnumerator Steps(List<string> journal, params object?[] waits)
    {
        journal.Add("begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"after {i}");
        }
    }

    [Fact]
    public void ARoutineRunsToItsFirstWaitAtOnceAndWaitsAtLeastOneFrame()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var host = new GameObject().AddComponent(new Host());
        host.StartCoroutine(Steps(journal, null, new WaitForSeconds(0f)));
        // StartCoroutine itself runs the body as far as the first yield, before any frame.
        Assert.Equal(new[] { "begin" }, journal);
        engine.Frame(0.02f);
        Assert.Equal(new[] { "begin", "after 0" }, journal);
        // A wait of zero seconds still costs a frame; otherwise "after 1" would have appeared
        // together with "after 0".
        engine.Frame(0.02f);
        Assert.Equal(new[] { "begin", "after 0", "after 1" }, journal);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var engine = new GameEngine();
        var scaled = new List<string>();
        var real = new List<string>();
        var host = new GameObject().AddComponent(new Host());
        host.StartCoroutine(Steps(scaled, new WaitForSeconds(1f)));
        host.StartCoroutine(Steps(real, new WaitForSecondsRealtime(1f)));
        engine.Time.TimeScale = 0f;
        // These frames add up to 2 s of real time but no scaled time, so only the realtime wait
        // can end.
        engine.RunFrames(120, 1f / 60f);
        Assert.DoesNotContain("after 0", scaled);
        Assert.Contains("after 0", real);

        engine.Time.TimeScale = 1f;
        // Sixty frames would land right on the 1 s limit, where rounding could decide the result;
        // the extra one passes it clearly.
        engine.RunFrames(61, 1f / 60f);
        Assert.Contains("after 0", scaled);
    }

    [Fact]
    public void NestedRoutinesWaitUntilAndWaitingOnAnotherRoutine()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        bool gate = false;
        var host = new GameObject().AddComponent(new Host());

        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return new WaitUntil(() => gate);
            journal.Add("inner done");
        }

        IEnumerator Outer()
        {
            // Yielding a bare IEnumerator runs it as a nested routine, and Outer resumes only
            // after Inner has ended.
            yield return Inner();
            journal.Add("outer resumed");
        }

        Routine outer = host.StartCoroutine(Outer());
        var waiter = new List<string>();
        // The waiter yields the Routine handle, so it resumes when a routine that was started
        // separately has finished.
        host.StartCoroutine(Steps(waiter, outer));
        engine.RunFrames(5, 0.02f);
        Assert.Equal(new[] { "inner" }, journal);
        gate = true;
        // Three frames leave room for the gate to be seen and for the end to pass from Inner to
        // Outer and on to the waiter.
        engine.RunFrames(3, 0.02f);
        Assert.Equal(new[] { "inner", "inner done", "outer resumed" }, journal);
        Assert.False(outer.IsRunning);
        Assert.Contains("after 0", waiter);
    }

    [Fact]
    public void ARoutineStopsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        var engine = new GameEngine();
        var first = new List<string>();
        var second = new List<string>();
        var a = new GameObject("a").AddComponent(new Host());
        var parent = new GameObject("parent");
        var b = new GameObject("b", parent.Transform).AddComponent(new Host());
        // Each routine has two one-frame waits, so four frames would have brought it to its end
        // had it not been stopped.
        Routine ra = a.StartCoroutine(Steps(first, null, null));
        Routine rb = b.StartCoroutine(Steps(second, null, null));

        // One routine ends through its parent's deactivation, the other through destruction of its
        // own object.
        parent.SetActive(false);
        GameObject.Destroy(a.GameObject);
        engine.RunFrames(4, 0.02f);
        Assert.Equal(new[] { "begin" }, first);
        Assert.Equal(new[] { "begin" }, second);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);

        // Reactivating the parent must not resume a routine that was stopped; it would have to be
        // started again.
        parent.SetActive(true);
        engine.RunFrames(3, 0.02f);
        Assert.Equal(new[] { "begin" }, second);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnded()
    {
        var engine = new GameEngine();
        var host = new GameObject("host").AddComponent(new Host());

        IEnumerator Failing()
        {
            // The wait moves the exception out of StartCoroutine and into a frame, where the
            // engine has to catch it, log it with the host's name and end the routine.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        Routine r = host.StartCoroutine(Failing());
        engine.RunFrames(2, 0.02f);
        Assert.False(r.IsRunning);
        Assert.Contains(Log.Errors, e => e.Contains("broken step") && e.Contains("'host'"));
    }

    [Fact]
    public void ScheduledCallsRunOnScaledTimeRepeatAndCancel()
    {
        var engine = new GameEngine();
        var host = new GameObject().AddComponent(new Host());
        int once = 0, repeated = 0, cancelled = 0;
        // A named local function is used because Invoke, IsInvoking and CancelInvoke must be given
        // equal delegates; lambdas written out separately would not match.
        void Cancelled() => cancelled++;
        host.Invoke(() => once++, 0.5f);
        host.InvokeRepeating(() => repeated++, 0.1f, 0.2f);
        host.Invoke(Cancelled, 0.3f);
        Assert.True(host.IsInvoking(Cancelled));
        host.CancelInvoke(Cancelled);
        Assert.False(host.IsInvoking(Cancelled));

        engine.RunFrames(24, 0.02f); // 0.48 s
        Assert.Equal(0, once);
        engine.RunFrames(2, 0.02f); // 0.52 s
        Assert.Equal(1, once);
        Assert.Equal(3, repeated); // at 0.1, 0.3 and 0.5 s
        Assert.Equal(0, cancelled);

        // At time scale zero, 2 s of frames must not bring the repeating call's next turn, due at
        // 0.7 s, any closer.
        engine.Time.TimeScale = 0f;
        engine.RunFrames(100, 0.02f);
        Assert.Equal(3, repeated);

        engine.Time.TimeScale = 1f;
        // Without an argument this drops whatever the host still has scheduled, here the repeating
        // call, so another second of running time adds nothing.
        host.CancelInvoke();
        engine.RunFrames(50, 0.02f);
        Assert.Equal(3, repeated);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void ScheduledCallsEndWithTheirOwner()
    {
        var engine = new GameEngine();
        var host = new GameObject().AddComponent(new Host());
        int calls = 0;
        host.Invoke(() => calls++, 0.1f);
        GameObject.Destroy(host.GameObject);
        // This covers 0.4 s, well past the 0.1 s at which the call would have run.
        engine.RunFrames(20, 0.02f);
        Assert.Equal(0, calls);
    }
}
