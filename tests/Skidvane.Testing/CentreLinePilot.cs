using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>
/// A route driver down the middle of the streets, for the near-miss missions: on the centre line it passes the cars
/// of both inner lanes, overtaken or oncoming, a body's width off their paint and inside their near-miss volumes,
/// while the outer lanes' cars keep clear of it. From the mission's start it runs on along the first street, then
/// roams the grid, mostly straight on, turning at random.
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
        var wander = new GridWander(from, route[0], route[1], run.City.Layout.Config.Roads.Pitch, run.City.Layout.Config.Roads.LineCount);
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
            RescuesWhenStuck = true,
        });
    }
}

/// <summary>
/// An endless drive over the street grid from crossing to crossing: at each it goes straight on twice as often as it
/// turns, and never off the grid or back the way it came.
/// </summary>
public sealed class GridWander
{
    private readonly Vector2 _origin;
    private readonly float _pitch;
    private readonly int _lineCount;
    private int _x, _z, _dx, _dz;
    private readonly List<(int Dx, int Dz)> _ways = new(4);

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
        (_dx, _dz) = _ways[Rng.Range(0, _ways.Count)];
        _x += _dx;
        _z += _dz;
        return _origin + new Vector2(_x, _z) * _pitch;
    }

    private void AddWay(int dx, int dz, int weight)
    {
        if (_x + dx < 0 || _x + dx >= _lineCount || _z + dz < 0 || _z + dz >= _lineCount) return;
        for (int i = 0; i < weight; i++) _ways.Add((dx, dz));
    }
}
