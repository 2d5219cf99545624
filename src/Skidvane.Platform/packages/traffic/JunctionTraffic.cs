namespace Skidvane.Platform;

/// <summary>
/// Who may cross each junction of the current engine. A car about to cross asks every physics step, naming the
/// junction and the road end it arrives from; it may go when every car crossing now came from that same end and no
/// car from another end has been waiting longer. Road ends are compared by value, so a caller may name an end
/// together with its lane. Once let through it keeps its right of way until it leaves the
/// junction. A car that stops asking (recycled, taken away) is forgotten after <see cref="ForgetSeconds"/>, so a
/// lost car never blocks a junction for good. Junctions and road ends are whatever objects the caller keys them
/// by; every kind of traffic car that uses the same keys yields to the others.
/// </summary>
public sealed class JunctionTraffic
{
    public const float ForgetSeconds = 0.5f;

    private readonly Dictionary<object, List<Claim>> _junctions = new(ReferenceEqualityComparer.Instance);

    public static JunctionTraffic Current => GameEngine.Current.Services.GetOrAdd(static () => new JunctionTraffic());

    /// <summary>Whether <paramref name="car"/>, arriving from <paramref name="approach"/>, may cross the junction now.</summary>
    public bool MayCross(object junction, object approach, object car, float now)
    {
        if (!_junctions.TryGetValue(junction, out List<Claim>? claims)) _junctions[junction] = claims = new List<Claim>();
        claims.RemoveAll(c => now - c.Seen > ForgetSeconds);
        int mine = claims.FindIndex(c => ReferenceEquals(c.Car, car));
        if (mine < 0)
        {
            claims.Add(new Claim(car, approach, now, now, false));
            mine = claims.Count - 1;
        }
        Claim claim = claims[mine] with { Seen = now };
        if (!Equals(claim.Approach, approach)) claim = claim with { Approach = approach, Since = now, Crossing = false };
        if (!claim.Crossing)
        {
            bool blocked = false;
            foreach (Claim other in claims)
            {
                if (ReferenceEquals(other.Car, car) || Equals(other.Approach, approach)) continue;
                // Someone from another road is crossing, or has been waiting longer: give way.
                if (other.Crossing || other.Since < claim.Since) blocked = true;
            }
            claim = claim with { Crossing = !blocked };
        }
        claims[mine] = claim;
        return claim.Crossing;
    }

    /// <summary>The car has left the junction, or will not cross it after all.</summary>
    public void Leave(object junction, object car)
    {
        if (_junctions.TryGetValue(junction, out List<Claim>? claims)) claims.RemoveAll(c => ReferenceEquals(c.Car, car));
    }

    /// <summary>The car is taken out of play: it holds no junction any more.</summary>
    public void LeaveAll(object car)
    {
        foreach (List<Claim> claims in _junctions.Values) claims.RemoveAll(c => ReferenceEquals(c.Car, car));
    }

    /// <summary>Cars crossing the junction now (as last seen at <paramref name="now"/>).</summary>
    public int CrossingCount(object junction, float now) =>
        _junctions.TryGetValue(junction, out List<Claim>? claims) ? claims.Count(c => c.Crossing && now - c.Seen <= ForgetSeconds) : 0;

    private readonly record struct Claim(object Car, object Approach, float Since, float Seen, bool Crossing);
}
