using System.Numerics;

namespace Skidvane.Automation;

/// <summary>
/// A line through the streets for a computed driver, as corners on the ground plane (x east, y north): a loop that
/// closes back on its first corner (a lap), or an open line from its first corner to its last (a mission's legs, or
/// a wander that is extended as the car drives it).
/// </summary>
public sealed class DrivingLine
{
    private readonly List<Vector2> _corners;
    private readonly List<float> _distanceAt = [0f];

    public DrivingLine(IEnumerable<Vector2> corners, bool loop)
    {
        _corners = corners.ToList();
        IsLoop = loop;
        if (_corners.Count < 2) throw new ArgumentException("A driving line needs at least two corners.", nameof(corners));
        for (int i = 1; i < _corners.Count; i++) _distanceAt.Add(_distanceAt[^1] + Vector2.Distance(_corners[i - 1], _corners[i]));
        if (loop) _distanceAt.Add(_distanceAt[^1] + Vector2.Distance(_corners[^1], _corners[0]));
    }

    public bool IsLoop { get; }
    public IReadOnlyList<Vector2> Corners => _corners;

    /// <summary>The lap's length, or the distance from the first corner to the last.</summary>
    public float Length => _distanceAt[^1];

    private int LegCount => IsLoop ? _corners.Count : _corners.Count - 1;

    /// <summary>An open line grows by one corner.</summary>
    public void Append(Vector2 corner)
    {
        if (IsLoop) throw new InvalidOperationException("A loop does not grow.");
        _distanceAt.Add(_distanceAt[^1] + Vector2.Distance(_corners[^1], corner));
        _corners.Add(corner);
    }

    public Vector2 Corner(int index) => _corners[((index % _corners.Count) + _corners.Count) % _corners.Count];

    /// <summary>The point at a distance along the line: wrapping round a loop, held at the ends of an open line.</summary>
    public Vector2 PointAt(float distance)
    {
        float s = Clamp(distance);
        int leg = LegAt(s);
        Vector2 a = Corner(leg), b = Corner(leg + 1);
        float legLength = _distanceAt[leg + 1] - _distanceAt[leg];
        return legLength < 1e-6f ? a : a + (b - a) * ((s - _distanceAt[leg]) / legLength);
    }

    /// <summary>
    /// Distance along the line of the point nearest to <paramref name="p"/>. With <paramref name="near"/>, only
    /// legs within reach of that distance are searched, so a line that passes a place twice is not mistaken.
    /// </summary>
    public float Project(Vector2 p, float? near = null)
    {
        float best = 0f, bestDistance = float.MaxValue;
        for (int leg = 0; leg < LegCount; leg++)
        {
            if (near is { } n && !IsLoop && (_distanceAt[leg + 1] < n - SearchBehind || _distanceAt[leg] > n + SearchAhead)) continue;
            Vector2 a = Corner(leg), b = Corner(leg + 1);
            float legLength = _distanceAt[leg + 1] - _distanceAt[leg];
            if (legLength < 1e-6f) continue;
            float t = Math.Clamp(Vector2.Dot(p - a, (b - a) / legLength), 0f, legLength);
            float distance = Vector2.Distance(p, a + (b - a) / legLength * t);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = _distanceAt[leg] + t;
        }
        return best;
    }

    /// <summary>Distance from a point of the line to the next corner ahead (to the end, on the last leg of an open line).</summary>
    public float ToNextCorner(float distance)
    {
        float s = Clamp(distance);
        return _distanceAt[LegAt(s) + 1] - s;
    }

    /// <summary>The turn at the next corner ahead, in degrees; 0 where an open line ends.</summary>
    public float TurnAtNextCorner(float distance)
    {
        int leg = LegAt(Clamp(distance));
        if (!IsLoop && leg + 2 >= _corners.Count) return 0f;
        Vector2 inward = Corner(leg + 1) - Corner(leg), outward = Corner(leg + 2) - Corner(leg + 1);
        if (inward.LengthSquared() < 1e-6f || outward.LengthSquared() < 1e-6f) return 0f;
        float a = MathF.Atan2(inward.X, inward.Y), b = MathF.Atan2(outward.X, outward.Y);
        return MathF.Abs(Platform.Mathf.DeltaAngle(a * Platform.Mathf.Rad2Deg, b * Platform.Mathf.Rad2Deg));
    }

    private const float SearchBehind = 40f, SearchAhead = 120f;

    private int LegAt(float s)
    {
        int leg = 0;
        while (leg < LegCount - 1 && s >= _distanceAt[leg + 1]) leg++;
        return leg;
    }

    private float Clamp(float distance) => IsLoop ? ((distance % Length) + Length) % Length : Math.Clamp(distance, 0f, Length);
}
