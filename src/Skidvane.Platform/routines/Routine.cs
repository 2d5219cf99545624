/*
 * Holds the state of one routine, its stack of enumerators and its current wait, which
 * RoutineRunner fills in and reads to decide when to resume it.
 */
using System.Collections;

namespace Skidvane.Platform;

/// <summary>A running timed routine. Another routine can yield it to wait for its end.</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool KeepWaiting => IsRunning;

    internal object? Wait { get; set; }
    internal double Deadline { get; set; }
    internal bool DeadlineIsRealtime { get; set; }
    internal long YieldFrame { get; set; }

    /// <summary>
    /// Ends the routine at once, though the runner keeps it listed until its next Tick.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Wait = null;
    }
}
