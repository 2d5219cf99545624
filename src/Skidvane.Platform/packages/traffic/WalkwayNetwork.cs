using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The paths pedestrians walk: points along the pavements joined both ways, and crossings over the road at
/// junctions, which a pedestrian takes only when no car is near.
/// </summary>
public sealed class WalkwayNetwork : ISpawnNetwork
{
    private readonly List<Vector3> _positions = new();
    private readonly List<List<(int To, bool Crossing)>> _links = new();

    public int Count => _positions.Count;

    public int Add(Vector3 position)
    {
        _positions.Add(position);
        _links.Add(new List<(int, bool)>());
        return _positions.Count - 1;
    }

    /// <summary>Joins two points both ways; a crossing leads over a road.</summary>
    public void Link(int a, int b, bool crossing = false)
    {
        if (a == b) throw new ArgumentException("A walkway point cannot lead to itself.", nameof(b));
        if (_links[a].Any(l => l.To == b)) return;
        _links[a].Add((b, crossing));
        _links[b].Add((a, crossing));
    }

    public Vector3 Position(int node) => _positions[node];

    public IReadOnlyList<(int To, bool Crossing)> Links(int node) => _links[node];

    public bool IsCrossing(int a, int b) => _links[a].Any(l => l.To == b && l.Crossing);

    public int Nearest(Vector3 point)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _positions.Count; i++)
        {
            float d = Vector3.DistanceSquared(_positions[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Points with a link whose horizontal distance from <paramref name="centre"/> lies in [min, max].</summary>
    public void Within(Vector3 centre, float min, float max, List<int> found)
    {
        found.Clear();
        float min2 = min * min, max2 = max * max;
        for (int i = 0; i < _positions.Count; i++)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(_positions[i].X, _positions[i].Z), new Vector2(centre.X, centre.Z));
            if (d2 >= min2 && d2 <= max2 && _links[i].Count > 0) found.Add(i);
        }
    }
}
