/*
 * Judges a headless soak run while it is going on and prints the verdict's figures at the end.
 * Sample runs after each frame: it adds up simulation times and lets the overlap and spawn watcher
 * look, then about twice a second checks positions, cars through Watch and CheckGround,
 * pedestrians through CheckGround alone. Those checks only raise counters and print a line when
 * something goes wrong. Failed and Report read the counters once the run has ended, while the city
 * still exists.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.TrafficRun;

/// <summary>
/// Watches every traffic car and pedestrian during a soak run: a car that stays within 3 m of one place for more
/// than 20 s of game time is stuck; one more than a metre under the ground, or over the sea, is lost. Every frame
/// it also counts traffic cars cutting into each other and cars put into play near the player or in its way.
/// </summary>
public sealed class SoakWatch(Skidvane.Testing.CityHarness scene)
{
    public const float StuckSeconds = 20f;
    public const float StuckRadius = 3f;

    /// <summary>
    /// Where each car last settled, since when, and whether that stop was already counted. Entries
    /// are never removed, so the count is the number of different cars ever watched.
    /// </summary>
    private readonly Dictionary<Transform, (Vector3 Anchor, float Since, bool Reported)> _anchors = new();
    /// <summary>
    /// Holds what is lost right now, so one spell counts once however many samples it lasts.
    /// </summary>
    private readonly HashSet<Transform> _lost = new();
    private float _nextSample;
    private int _stuck, _belowGround, _inSea, _samples, _maxPackage, _maxPedestrians;
    private double _simulationTotal;
    private readonly Skidvane.Automation.FrameStatistics _simulation = new();
    private long _frames;
    private readonly Skidvane.Testing.TrafficWatch _traffic = new(scene);

    public const float NearSpawn = 40f;

    public bool Failed => _stuck > 0 || _belowGround > 0 || _inSea > 0 || Log.Errors.Count > 0 || _traffic.Overlaps > 0 || NearSpawns > 0 || SpawnsAhead > 0;

    private int NearSpawns => _traffic.Spawns.Count(s => s.Distance < NearSpawn);
    private int SpawnsAhead => _traffic.Spawns.Count(s => s.InLaneAhead);

    public void Sample(FrameTiming timing)
    {
        _frames++;
        _simulationTotal += timing.SimulationMs;
        _simulation.Add(timing.SimulationMs);
        // Must stay above the early return, or overlaps between two position samples would be
        // missed.
        _traffic.Sample();
        float now = Time.GameTime;
        if (now < _nextSample) return;
        Skidvane.Content.CityTraffic traffic = scene.Traffic;
        _nextSample = now + 0.5f;
        _samples++;
        _maxPackage = Math.Max(_maxPackage, traffic.Spawner.ActiveCars.Count);
        _maxPedestrians = Math.Max(_maxPedestrians, traffic.Crowd.Walking.Count);
        IEnumerable<Transform> cars = traffic.Manager.SpawnedTrafficCars.Concat(traffic.Spawner.ActiveCars.Select(c => c.Transform));
        foreach (Transform car in cars.Where(c => c.GameObject.ActiveInHierarchy)) Watch(car, now);
        foreach (Transform walker in traffic.Crowd.Walking.Select(p => p.Transform)) CheckGround(walker);
    }

    private void Watch(Transform car, float now)
    {
        Vector3 p = car.Position;
        // Distance is measured from the anchor, not the last sample, so a slowly creeping car
        // still gets a new anchor once it is over 3 m away. Anchored at 100 s, a car is still fine
        // at 120 s and stuck at 120.5 s.
        if (!_anchors.TryGetValue(car, out var a) || Vector3.Distance(a.Anchor, p) > StuckRadius) _anchors[car] = (p, now, false);
        else if (!a.Reported && now - a.Since > StuckSeconds)
        {
            _stuck++;
            _anchors[car] = a with { Reported = true };
            Console.WriteLine($"  stuck: {car.Name} at {p} since {a.Since:0} s");
        }
        CheckGround(car);
    }

    private void CheckGround(Transform t)
    {
        Vector3 p = t.Position;
        float ground = scene.Layout.TerrainHeight(p.X, p.Z);
        bool sea = ground < 0f;
        // Both heights must be undercut, so a road below the terrain is no fault: with terrain at
        // 5 and road at 2, a car at 1.5 passes and one at 0.9 is below.
        bool below = p.Y < ground - 1f && p.Y < scene.Layout.RoadSurface(p.X, p.Z) - 1f;
        if ((sea || below) && _lost.Add(t))
        {
            if (sea) _inSea++;
            else _belowGround++;
            Console.WriteLine($"  {(sea ? "over the sea" : "below ground")}: {t.Name} at {p}");
        }
        else if (!sea && !below) _lost.Remove(t);
    }

    public void Report(TextWriter output, Skidvane.Automation.RouteDriver pilot)
    {
        output.WriteLine($"Soak: {Time.GameTime:0} s of game time, {_frames} frames, mean simulation {_simulationTotal / Math.Max(1, _frames):0.00} ms per frame, p99 {_simulation.Percentile(99):0.00} ms");
        output.WriteLine($"  player drove {pilot.Travelled / 1000f:0.0} km ({pilot.Rescues} times put back on its lane)");
        output.WriteLine($"  cars watched {_anchors.Count}, package cars up to {_maxPackage}, pedestrians up to {_maxPedestrians}, samples {_samples}");
        output.WriteLine($"  stuck over {StuckSeconds:0} s: {_stuck}; below ground: {_belowGround}; over the sea: {_inSea}; error lines: {Log.Errors.Count}");
        var spawns = _traffic.Spawns;
        // Min throws on an empty list, so 0.0 m is printed when nothing was spawned.
        output.WriteLine($"  spawns: pool {spawns.Count(s => s.Pool)}, package {spawns.Count(s => !s.Pool)}; within {NearSpawn:0} m of the player: pool {spawns.Count(s => s.Pool && s.Distance < NearSpawn)}, package {spawns.Count(s => !s.Pool && s.Distance < NearSpawn)}; in the player's lane ahead within {Skidvane.Testing.TrafficWatch.AheadReach:0} m: {SpawnsAhead}; nearest spawn {(spawns.Count > 0 ? spawns.Min(s => s.Distance) : 0f):0.0} m");
        output.WriteLine($"  traffic overlaps: {_traffic.Overlaps} (deepest {_traffic.DeepestOverlap:0.00} m), nearest two cars {_traffic.NearestPair:0.0} m apart");
        // Overlap notes come first and can use up all ten lines.
        foreach (string note in _traffic.OverlapNotes.Concat(_traffic.SpawnNotes).Take(10)) output.WriteLine("    " + note);
        foreach (string error in Log.Errors.Take(10)) output.WriteLine("    " + error);
    }
}
