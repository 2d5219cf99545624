/*
 * Keeps a list of delayed calls and, on each Tick, makes those whose due time has come. Schedule
 * and Cancel may be called from inside such a call, since Tick walks a copy of the list.
 * Cancelling sets a flag that Tick checks before each call, and flagged entries leave the list at
 * its end.
 */
namespace Skidvane.Platform;

/// <summary>Scheduled calls on scaled time (<c>Invoke</c>, <c>InvokeRepeating</c>), cancelled with their owner.</summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = new();

    internal Scheduler(GameEngine engine) => _engine = engine;

    internal void Schedule(Component owner, Action method, float delay, float repeat) =>
        _entries.Add(new Entry(owner, method, _engine.Time.GameTime + MathF.Max(0f, delay), repeat));

    internal void Cancel(Component owner, Action? method)
    {
        foreach (Entry e in _entries)
            if (e.Owner == owner && (method is null || e.Method.Equals(method))) e.Cancelled = true;
    }

    internal bool IsScheduled(Component owner, Action? method) =>
        _entries.Any(e => !e.Cancelled && e.Owner == owner && (method is null || e.Method.Equals(method)));

    internal void Tick()
    {
        double now = _engine.Time.GameTime;
        foreach (Entry e in _entries.ToArray())
        {
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Updated before the call, so a repeating call that throws keeps its schedule. Late
            // repeats are made up one per Tick: due at 1.0 with repeat 0.5 and reached at 2.2, it
            // next falls due at 1.5 and runs again on the next Tick.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Method();
            }
            catch (Exception ex)
            {
                Log.Error($"Scheduled call on '{e.Owner.GameObject?.Name}' ({e.Owner.GetType().Name}) failed: {ex}");
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, Action method, double due, float repeat)
    {
        public Component Owner { get; } = owner;
        public Action Method { get; } = method;
        public double Due { get; set; } = due;
        public float Repeat { get; } = repeat;
        public bool Cancelled { get; set; }
    }
}
