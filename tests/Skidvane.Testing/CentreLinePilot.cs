using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Testing;

/// <summary>
/// A route driver down the middle of the streets, for the near-miss missions: on the centre line it passes the cars
/// of both inner lanes, overtaken or oncoming, a body's width off their paint and inside their near-miss volumes,
/// while the outer lanes' cars keep clear of it. From the mission's start it runs on along the first street, then
/// roams the grid, at each crossing into the street ahead that holds the most traffic cars, as a player hunting
/// near-misses would.
/// </summary>
public sealed class CentreLinePilot(string name, float cruiseKmh, float cornerKmh) : MissionPilot(name)
{
    /// <summary>Metres from the start at which the car has crossed from its lane to the centre line.</summary>
    private const float MoveOverDistance = 30f;

    public RouteDriver? Driver { get; private set; }

    public override void TakeWheel(MissionRun run)
    {
        ImmutableArray<ImmutableArray<int>> route = run.Plan.Config.Route;
        (Vector2 from, Vector2 to) = run.Plan.Legs[0];
        var wander = new GridWander(from, route[0], route[1], run.City.Layout.Config.Roads.Pitch, run.City.Layout.Config.Roads.LineCount)
        {
            Busyness = CarsOnStreet,
        };
        Vector2 car = new(run.City.Car.Transform.Position.X, run.City.Car.Transform.Position.Z);
        Vector2 along = Vector2.Normalize(to - from);
        // The point on the centre line a little ahead of the car, then the street's far end.
        Vector2 onCentre = from + along * (Vector2.Dot(car - from, along) + MoveOverDistance);
        Driver = run.City.Car.AddComponent(new RouteDriver
        {
            Line = new DrivingLine([car, onCentre, to], loop: false),
            Extend = wander.Next,
            CruiseKmh = cruiseKmh,
            CornerKmh = cornerKmh,
            BacksOffWhenBlocked = true,
        });
    }

    /// <summary>A car this near to a street's centre line drives in one of its inner lanes.</summary>
    private const float InnerLanesHalfWidth = 5f;

    /// <summary>The traffic cars with near-miss volumes in the inner lanes of the street from one crossing to the next.</summary>
    private static int CarsOnStreet(Vector2 from, Vector2 to)
    {
        if (TrafficControl.instance is not { } traffic) return 0;
        Vector2 along = to - from;
        float length = along.Length();
        along /= length;
        int count = 0;
        foreach (Transform car in traffic.SpawnedTrafficCars)
        {
            if (!car.GameObject.ActiveInHierarchy) continue;
            Vector2 offset = new Vector2(car.Position.X, car.Position.Z) - from;
            float ahead = Vector2.Dot(offset, along), across = MathF.Abs(offset.X * along.Y - offset.Y * along.X);
            if (ahead > 0f && ahead < length && across < InnerLanesHalfWidth) count++;
        }
        return count;
    }
}

/// <summary>
/// An endless drive over the street grid from crossing to crossing, never off the grid or back the way it came: at
/// each it takes the way whose next street <see cref="Busyness"/> rates highest, straight on among equals, or, without
/// a rating, goes straight on twice as often as it turns.
/// </summary>
public sealed class GridWander
{
    private readonly Vector2 _origin;
    private readonly float _pitch;
    private readonly int _lineCount;
    private int _x, _z, _dx, _dz;
    private readonly List<(int Dx, int Dz)> _ways = new(4);

    /// <summary>How much a street, from one crossing to the next, is worth driving; unset: all are alike.</summary>
    public Func<Vector2, Vector2, int>? Busyness;

    /// <summary>
    /// A wander that has just driven from crossing <paramref name="from"/> (grid indices, on the ground at
    /// <paramref name="fromAt"/>) to <paramref name="at"/>, on a grid of <paramref name="lineCount"/> streets each way
    /// <paramref name="pitch"/> metres apart.
    /// </summary>
    public GridWander(Vector2 fromAt, ImmutableArray<int> from, ImmutableArray<int> at, float pitch, int lineCount)
    {
        _origin = fromAt - new Vector2(from[0], from[1]) * pitch;
        _pitch = pitch;
        _lineCount = lineCount;
        (_x, _z) = (at[0], at[1]);
        (_dx, _dz) = (Math.Sign(at[0] - from[0]), Math.Sign(at[1] - from[1]));
    }

    /// <summary>The centre of the next crossing.</summary>
    public Vector2? Next()
    {
        _ways.Clear();
        AddWay(_dx, _dz, 2);
        AddWay(_dz, -_dx, 1);
        AddWay(-_dz, _dx, 1);
        if (_ways.Count == 0) return null;
        (_dx, _dz) = Busyness is null ? _ways[Rng.Range(0, _ways.Count)] : Busiest();
        _x += _dx;
        _z += _dz;
        return At(_x, _z);
    }

    /// <summary>The first of the busiest ways: straight on comes first.</summary>
    private (int Dx, int Dz) Busiest()
    {
        Vector2 here = At(_x, _z);
        (int Dx, int Dz) best = _ways[0];
        int most = -1;
        foreach ((int dx, int dz) in _ways)
        {
            int cars = Busyness!(here, At(_x + dx, _z + dz));
            if (cars <= most) continue;
            most = cars;
            best = (dx, dz);
        }
        return best;
    }

    private Vector2 At(int x, int z) => _origin + new Vector2(x, z) * _pitch;

    private void AddWay(int dx, int dz, int weight)
    {
        if (_x + dx < 0 || _x + dx >= _lineCount || _z + dz < 0 || _z + dz >= _lineCount) return;
        for (int i = 0; i < weight; i++) _ways.Add((dx, dz));
    }
}
