using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The road graph the traffic package's cars drive: points along the middle of each lane, linked in the direction
/// of travel. A lane's last point links to the first points of the lanes it may turn into at a junction; a point
/// with no link is a dead end. Each point also keeps the direction its lane runs there.
/// </summary>
public sealed class LaneNetwork : ISpawnNetwork
{
    private readonly List<Vector3> _positions = new();
    private readonly List<List<int>> _next = new();
    private readonly Dictionary<int, JunctionEntry> _entries = new();

    public int Count => _positions.Count;

    public int Add(Vector3 position)
    {
        _positions.Add(position);
        _next.Add(new List<int>());
        return _positions.Count - 1;
    }

    public void Link(int from, int to)
    {
        if (from == to) throw new ArgumentException("A lane point cannot lead to itself.", nameof(to));
        if (!_next[from].Contains(to)) _next[from].Add(to);
    }

    public Vector3 Position(int node) => _positions[node];

    /// <summary>
    /// Marks the last point of a lane before a junction: a car leaving it crosses <paramref name="junction"/>, arriving
    /// from <paramref name="approach"/>, and waits there for its turn (<see cref="JunctionTraffic"/>).
    /// </summary>
    public void MarkJunctionEntry(int node, object junction, object approach) => _entries[node] = new JunctionEntry(junction, approach);

    /// <summary>The junction that a car leaving this point crosses, if any.</summary>
    public JunctionEntry? EntryAt(int node) => _entries.TryGetValue(node, out JunctionEntry entry) ? entry : null;

    public IReadOnlyList<int> Next(int node) => _next[node];

    /// <summary>Direction of travel at a point: toward its first next point, or on from the point before it.</summary>
    public Vector3 Heading(int node)
    {
        if (_next[node].Count > 0) return Vec.Normalized(Vec.Flat(_positions[_next[node][0]] - _positions[node]));
        for (int i = 0; i < _next.Count; i++)
            if (_next[i].Contains(node)) return Vec.Normalized(Vec.Flat(_positions[node] - _positions[i]));
        return Vec.Forward;
    }

    /// <summary>Points whose horizontal distance from <paramref name="centre"/> lies in [min, max].</summary>
    public void Within(Vector3 centre, float min, float max, List<int> found)
    {
        found.Clear();
        float min2 = min * min, max2 = max * max;
        for (int i = 0; i < _positions.Count; i++)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(_positions[i].X, _positions[i].Z), new Vector2(centre.X, centre.Z));
            if (d2 >= min2 && d2 <= max2 && _next[i].Count > 0) found.Add(i);
        }
    }
}

/// <summary>A junction and the road end a lane arrives at it from, as the traffic's junction registry knows them.</summary>
public readonly record struct JunctionEntry(object Junction, object Approach);
