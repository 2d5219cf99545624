using System.Numerics;

namespace Skidvane.Platform;

/// <summary>A car's way across a junction on the ground (x east, y north): from where it enters to where it leaves.</summary>
public readonly record struct JunctionPath(Vector2 From, Vector2 To)
{
    /// <summary>Two ways straight on, side by side in opposite directions, that come nearer than this to each other meet.</summary>
    public const float Clearance = 3f;

    /// <summary>
    /// Any other two ways meet nearer than this: a car turns on a curve that bulges off the straight line from where
    /// it enters to where it leaves by up to a few metres, and a turn may end beside another car's lane.
    /// </summary>
    public const float TurnClearance = 7f;

    /// <summary>Whether two cars on these ways could meet: the ways cross, run close, or end on the same road.</summary>
    public bool Meets(JunctionPath other)
    {
        float apart = SegmentDistance(From, To, other.From, other.To);
        return apart < (Opposite(other) ? Clearance : TurnClearance);
    }

    /// <summary>Whether the two ways run in opposite directions, as straight on from opposite ends.</summary>
    private bool Opposite(JunctionPath other)
    {
        Vector2 a = To - From, b = other.To - other.From;
        return a.LengthSquared() > 1e-6f && b.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) < -0.95f;
    }

    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Intersect(a, b, c, d)) return 0f;
        return MathF.Min(MathF.Min(PointDistance(a, c, d), PointDistance(b, c, d)), MathF.Min(PointDistance(c, a, b), PointDistance(d, a, b)));
    }

    private static bool Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }

    private static float PointDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

/// <summary>
/// Who may cross each junction of the current engine. A car about to cross asks every physics step, naming the
/// junction, the road end it arrives from and, when it knows it, its way across; it may go when no car from
/// another end whose way meets its own is crossing now or has been waiting longer (cars going straight on from
/// opposite ends, or turning away from each other, go together; a car whose way is unknown meets every other).
/// Road ends are compared by value, so a caller may name an end together with its lane, or decide for itself which
/// others it may cross with (<see cref="IJunctionApproach"/>). Once let through a car keeps its right of way until
/// it leaves the junction. A car that stops asking (recycled, taken away) is forgotten after
/// <see cref="ForgetSeconds"/>, so a lost car never blocks a junction for good. Junctions and road ends are whatever
/// objects the caller keys them by; every kind of traffic car that uses the same keys yields to the others.
/// </summary>
public sealed class JunctionTraffic
{
    public const float ForgetSeconds = 0.5f;

    private readonly Dictionary<object, List<Claim>> _junctions = new(ReferenceEqualityComparer.Instance);

    public static JunctionTraffic Current => GameEngine.Current.Services.GetOrAdd(static () => new JunctionTraffic());

    /// <summary>
    /// Whether <paramref name="car"/>, arriving from <paramref name="approach"/> along <paramref name="path"/>, may cross
    /// the junction now. A car with <paramref name="priority"/> (the player's) never waits: it tells the others that it
    /// is coming, and the cars ahead of it on its own road go before it without waiting their turn.
    /// </summary>
    public bool MayCross(object junction, object approach, object car, float now, JunctionPath? path = null, bool priority = false)
    {
        if (!_junctions.TryGetValue(junction, out List<Claim>? claims)) _junctions[junction] = claims = new List<Claim>();
        // Loops rather than predicates: this runs for every car every step, and a capturing lambda is an allocation.
        for (int i = claims.Count - 1; i >= 0; i--)
            if (now - claims[i].Seen > ForgetSeconds) claims.RemoveAt(i);
        int mine = IndexOf(claims, car);
        if (mine < 0)
        {
            claims.Add(new Claim(car, approach, path, now, now, false, priority));
            mine = claims.Count - 1;
        }
        Claim claim = claims[mine] with { Seen = now, Priority = priority };
        if (!Equals(claim.Approach, approach)) claim = claim with { Approach = approach, Path = path, Since = now, Crossing = false };
        if (!claim.Crossing)
        {
            claim = claim with { Path = path };
            // The cars ahead of a car with priority, on its own road, go with it rather than wait their turn.
            bool escorted = false;
            foreach (Claim other in claims)
                escorted |= other.Priority && !ReferenceEquals(other.Car, car) && Shared(other.Approach, approach);
            bool blocked = false;
            foreach (Claim other in claims)
            {
                if (ReferenceEquals(other.Car, car) || Shared(other.Approach, approach) || !Meets(other.Path, path)) continue;
                // Someone from another road, in the way, is crossing or has been waiting longer: give way.
                if (other.Crossing || (other.Since < claim.Since && !escorted)) blocked = true;
            }
            claim = claim with { Crossing = priority || !blocked };
        }
        claims[mine] = claim;
        return claim.Crossing;
    }

    /// <summary>The car has left the junction, or will not cross it after all.</summary>
    public void Leave(object junction, object car)
    {
        if (_junctions.TryGetValue(junction, out List<Claim>? claims)) Remove(claims, car);
    }

    /// <summary>The car is taken out of play: it holds no junction any more.</summary>
    public void LeaveAll(object car)
    {
        foreach (List<Claim> claims in _junctions.Values) Remove(claims, car);
    }

    /// <summary>Cars crossing the junction now (as last seen at <paramref name="now"/>).</summary>
    public int CrossingCount(object junction, float now)
    {
        if (!_junctions.TryGetValue(junction, out List<Claim>? claims)) return 0;
        int crossing = 0;
        foreach (Claim claim in claims)
            if (claim.Crossing && now - claim.Seen <= ForgetSeconds) crossing++;
        return crossing;
    }

    private static int IndexOf(List<Claim> claims, object car)
    {
        for (int i = 0; i < claims.Count; i++)
            if (ReferenceEquals(claims[i].Car, car)) return i;
        return -1;
    }

    private static void Remove(List<Claim> claims, object car)
    {
        int at = IndexOf(claims, car);
        if (at >= 0) claims.RemoveAt(at);
    }

    /// <summary>Whether cars from two approaches may cross together: the same approach, or ones that say they share.</summary>
    private static bool Shared(object a, object b) =>
        a is IJunctionApproach shared ? shared.SharesWith(b) : Equals(a, b);

    private static bool Meets(JunctionPath? a, JunctionPath? b) => a is not { } p || b is not { } q || p.Meets(q);

    private readonly record struct Claim(object Car, object Approach, JunctionPath? Path, float Since, float Seen, bool Crossing, bool Priority);
}

/// <summary>An approach to a junction that cars from other, compatible approaches may cross together with.</summary>
public interface IJunctionApproach
{
    bool SharesWith(object other);
}
