using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>
/// An endless drive round the island for soak runs: a <see cref="DrivingLine"/> along the traffic lanes that takes a
/// random way on at each junction and grows as a <see cref="RouteDriver"/> follows it.
/// </summary>
public sealed class LaneWander
{
    private readonly LaneNetwork _network;
    private int _node;

    private LaneWander(LaneNetwork network, int node)
    {
        _network = network;
        _node = node;
    }

    /// <summary>A wander from the lane point nearest ahead of a car; null when the network has none that leads on.</summary>
    public static (LaneWander Wander, DrivingLine Line)? From(LaneNetwork network, Vector3 position, Vector3 forward)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < network.Count; i++)
        {
            Vector3 d = network.Position(i) - position;
            if (network.Next(i).Count == 0 || Vector3.Dot(network.Heading(i), forward) < 0.5f) continue;
            float score = d.Length() + (Vector3.Dot(d, forward) < 0f ? 50f : 0f);
            if (score >= bestScore) continue;
            bestScore = score;
            best = i;
        }
        if (best < 0) return null;
        var wander = new LaneWander(network, best);
        return (wander, new DrivingLine([Ground(position), Ground(network.Position(best))], loop: false));
    }

    /// <summary>The next lane point, a random one of those the current point leads to; null at a dead end.</summary>
    public Vector2? Next()
    {
        IReadOnlyList<int> next = _network.Next(_node);
        if (next.Count == 0) return null;
        _node = next[Rng.Range(0, next.Count)];
        return Ground(_network.Position(_node));
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);
}
