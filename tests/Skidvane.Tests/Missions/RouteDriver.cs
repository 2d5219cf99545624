using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>
/// A computed driver for the real car: it follows a line through the streets by steering at a point ahead on the
/// line, holds a cruising speed, and brakes early enough to take each corner at a corner speed. A skilled driver
/// cruises flat out; a careless one never pushes past a gentle speed.
/// </summary>
internal sealed class RouteDriver(MissionCity city, IReadOnlyList<Vector3> line, float cruiseKmh, float cornerKmh)
{
    private const float BrakingMetresPerSecondSquared = 6f;
    private int _segment;

    /// <summary>The driving line of a route: from the point, along the right-hand lanes, round each corner, to the end.</summary>
    public static List<Vector3> LineOf(MissionPlan plan, float lane)
    {
        var line = new List<Vector3> { plan.Point.Position };
        for (int i = 0; i + 1 < plan.Legs.Count; i++)
        {
            Vector2 inRight = RightOf(plan.Legs[i]), outRight = RightOf(plan.Legs[i + 1]);
            Vector2 corner = plan.Legs[i].To + (inRight + outRight) * lane;
            line.Add(new Vector3(corner.X, plan.Point.Position.Y, corner.Y));
        }
        (Vector2 from, Vector2 to) = plan.Legs[^1];
        Vector2 end = to - Vector2.Normalize(to - from) * 12f + RightOf(plan.Legs[^1]) * lane;
        line.Add(new Vector3(end.X, plan.Point.Position.Y, end.Y));
        return line;
    }

    private static Vector2 RightOf((Vector2 From, Vector2 To) leg)
    {
        Vector2 along = Vector2.Normalize(leg.To - leg.From);
        return new Vector2(along.Y, -along.X);
    }

    /// <summary>One physics step of driving; false once the end of the line is reached.</summary>
    public bool Step()
    {
        Vector3 car = city.Car.Transform.Position;
        float speed = city.Vehicle.Speed;
        while (_segment < line.Count - 2 && Progress(car) > 0.999f) _segment++;
        if (_segment == line.Count - 2 && Progress(car) >= 1f) return false;

        Vector3 target = PointAhead(car, 8f + speed / 3.6f * 0.55f);
        Vector3 forward = city.Car.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z), wanted = MathF.Atan2(target.X - car.X, target.Z - car.Z);
        float error = Angle180((wanted - heading) * 180f / MathF.PI);
        float steer = Math.Clamp(error / 28f, -1f, 1f);

        float toCorner = Flat(line[_segment + 1] - car).Length();
        float cornerMs = cornerKmh / 3.6f;
        float allowed = _segment + 1 < line.Count - 1
            ? MathF.Sqrt(cornerMs * cornerMs + 2f * BrakingMetresPerSecondSquared * MathF.Max(0f, toCorner - 6f)) * 3.6f
            : cruiseKmh;
        float goal = MathF.Min(cruiseKmh, allowed);
        float throttle = speed < goal - 2f ? 1f : speed < goal ? 0.35f : 0f;
        float brake = speed > goal + 4f ? Math.Clamp((speed - goal) / 20f, 0.3f, 1f) : 0f;
        city.Devices = new DriverDevices(false, false, false, false, false, steer, throttle, brake, false);
        return true;
    }

    /// <summary>How far along the current segment the car is, 0 at its start and 1 at its end.</summary>
    private float Progress(Vector3 car)
    {
        Vector3 a = line[_segment], b = line[_segment + 1];
        Vector3 ab = Flat(b - a);
        return Vector3.Dot(Flat(car - a), ab) / ab.LengthSquared();
    }

    private Vector3 PointAhead(Vector3 car, float distance)
    {
        int segment = _segment;
        Vector3 from = line[segment] + Flat(line[segment + 1] - line[segment]) * Math.Clamp(Progress(car), 0f, 1f);
        while (true)
        {
            Vector3 to = line[segment + 1];
            float left = Flat(to - from).Length();
            if (distance <= left || segment + 2 >= line.Count) return from + Vector3.Normalize(Flat(to - from) + new Vector3(0f, 1e-6f, 0f)) * MathF.Min(distance, left);
            distance -= left;
            from = to;
            segment++;
        }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static float Angle180(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
