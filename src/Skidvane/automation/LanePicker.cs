using System.Numerics;

namespace Skidvane.Automation;

/// <summary>A traffic car as a driver sees it on the ground: where it is and how it moves (x east, y north).</summary>
public readonly record struct SeenCar(Vector2 Position, Vector2 Velocity);

/// <summary>
/// The lane of a driver who passes traffic: it keeps to its line's own lane, and when a slower car there is near
/// enough to brake for, moves over to the nearest lane beside the line (<see cref="Offsets"/>, where
/// <see cref="MayPass"/> allows it all along the pass) that no car holds beside it, none ahead is too near to brake
/// for, no car of the other way comes too soon and none behind is closing fast; it moves back once its own lane is
/// clear beside and ahead, or at once when the other way's traffic comes.
/// </summary>
public sealed class LanePicker
{
    /// <summary>A car this near along the line, ahead or behind, is beside the driver.</summary>
    public const float Beside = 10f;

    /// <summary>Seconds of clear road a lane of the other way must give before the driver moves into it.</summary>
    public const float OncomingSeconds = 4f;

    /// <summary>A car centred this near to a lane's line is in that lane.</summary>
    public const float LaneHalfWidth = 2.4f;

    /// <summary>
    /// A standing car centred this near to a lane's line is in its way: one left askew after a knock, or half into a
    /// junction, reaches into the lane from further off than a car driving along it.
    /// </summary>
    public const float StandingLaneHalfWidth = 3.2f;

    /// <summary>Where the driver may move to, in metres to the right of its line (negative: to the left).</summary>
    public float[] Offsets = [4.8f, -5.52f, -10.32f];

    /// <summary>Where the driver may drive out of its own lane: road, away from junctions. Everywhere when unset.</summary>
    public Func<Vector2, bool>? MayPass;

    /// <summary>Braking the driver plans with, in m/s².</summary>
    public float Deceleration = 6f;

    /// <summary>
    /// Whether the driver goes round a car that stands in its lane near a corner when it stands behind it itself: a
    /// car waiting at a junction for the player would otherwise wait with it for ever. Off, it always keeps to its
    /// lane for a corner.
    /// </summary>
    public bool GoesRoundStandingCars;

    /// <summary>A car slower than this, in m/s, stands.</summary>
    private const float Standstill = 1f;

    /// <summary>A standing car this far ahead along the line, or nearer, is the one the driver stands behind.</summary>
    private const float StandingBehind = 14f;

    /// <summary>The lane the driver wants, in metres right of its line; 0 is its own.</summary>
    public float Wanted { get; private set; }

    /// <summary>It left its lane near a corner to go round a standing car, and keeps out until its lane is free.</summary>
    private bool _goingRound;

    /// <summary>The nearest car of the lane <paramref name="offset"/> right of the line, from <paramref name="behind"/> to <paramref name="ahead"/> metres along it.</summary>
    public static (float Along, float Speed)? Nearest(DrivingLine line, float here, IReadOnlyList<SeenCar> cars, float offset, float behind, float ahead)
    {
        (float Along, float Speed)? nearest = null;
        for (int i = 0; i < cars.Count; i++)
        {
            SeenCar car = cars[i];
            if (InLane(line, here, car, offset) is not { } seen || seen.Along < -behind || seen.Along > ahead) continue;
            if (nearest is null || seen.Along < nearest.Value.Along) nearest = seen;
        }
        return nearest;
    }

    /// <summary>
    /// The speed at which the driver can still stop <paramref name="gap"/> metres behind the car ahead, as that car goes
    /// on, in the lane it is in (<paramref name="offset"/> right of the line) and the lane it is heading for.
    /// </summary>
    public float SafeSpeed(DrivingLine line, float here, IReadOnlyList<SeenCar> cars, float offset, float gap, float reach)
    {
        return MathF.Min(SafeBehind(line, here, cars, offset, gap, reach), SafeBehind(line, here, cars, Wanted, gap, reach));
    }

    private float SafeBehind(DrivingLine line, float here, IReadOnlyList<SeenCar> cars, float lane, float gap, float reach)
    {
        if (Nearest(line, here, cars, lane, 0f, reach) is not { } ahead) return float.PositiveInfinity;
        float lead = MathF.Max(0f, ahead.Speed);
        return MathF.Sqrt(lead * lead + 2f * Deceleration * MathF.Max(0f, ahead.Along - gap));
    }

    /// <param name="desired">The speed the driver would go at with the road to itself: a car slower than that is one to pass.</param>
    public void Update(DrivingLine line, float here, float speed, float desired, IReadOnlyList<SeenCar> cars, bool cornerNear, float reach)
    {
        if (cornerNear && !(_goingRound && Wanted != 0f))
        {
            bool standing = GoesRoundStandingCars && speed < Standstill && Nearest(line, here, cars, 0f, 0f, StandingBehind) is { Speed: < Standstill };
            float round = standing ? NearestUsable(line, here, speed, cars) : float.NaN;
            _goingRound = !float.IsNaN(round);
            Wanted = _goingRound ? round : 0f;
            return;
        }
        // Back home as soon as the own lane allows, and at once when the other way's traffic comes up this lane or the
        // pass would run on into a junction: then the driver brakes to drop in behind what it was passing.
        if (Wanted != 0f && (HomeIsFree(line, here, desired, cars, reach) || OncomingTooSoon(line, here, speed, cars, Wanted) || !OnRoad(line, here, Wanted)))
        {
            Wanted = 0f;
            _goingRound = false;
            return;
        }
        if (Nearest(line, here, cars, Wanted, 0f, reach) is not { } ahead || ahead.Speed >= desired - 1f) return;
        if (ahead.Along > Braking(speed, ahead.Speed) + 40f) return;
        float best = NearestUsable(line, here, speed, cars);
        if (!float.IsNaN(best)) Wanted = best;
    }

    /// <summary>The nearest usable lane to the one the driver is in; NaN when there is none. A few lanes at most, so a search beats sorting them.</summary>
    private float NearestUsable(DrivingLine line, float here, float speed, IReadOnlyList<SeenCar> cars)
    {
        float best = float.NaN;
        foreach (float offset in Offsets)
        {
            if (offset == Wanted || (!float.IsNaN(best) && MathF.Abs(offset - Wanted) >= MathF.Abs(best - Wanted))) continue;
            if (Usable(line, here, speed, cars, offset)) best = offset;
        }
        return best;
    }

    /// <summary>
    /// Whether the driver's own lane is worth going back to: nothing beside it there, and nothing ahead slower than it
    /// would go within its reach.
    /// </summary>
    private static bool HomeIsFree(DrivingLine line, float here, float desired, IReadOnlyList<SeenCar> cars, float reach)
    {
        for (int i = 0; i < cars.Count; i++)
        {
            SeenCar car = cars[i];
            if (InLane(line, here, car, 0f) is not { } seen) continue;
            if (MathF.Abs(seen.Along) <= Beside) return false;
            if (seen.Along > 0f && seen.Along <= reach && seen.Speed < desired - 1f) return false;
        }
        return true;
    }

    private static bool OncomingTooSoon(DrivingLine line, float here, float speed, IReadOnlyList<SeenCar> cars, float offset)
    {
        for (int i = 0; i < cars.Count; i++)
            if (InLane(line, here, cars[i], offset) is { Along: > 0f, Speed: < 0f } seen && seen.Along < (speed - seen.Speed) * OncomingSeconds) return true;
        return false;
    }

    private bool Usable(DrivingLine line, float here, float speed, IReadOnlyList<SeenCar> cars, float offset)
    {
        if (!OnRoad(line, here, offset)) return false;
        for (int i = 0; i < cars.Count; i++)
        {
            SeenCar car = cars[i];
            if (InLane(line, here, car, offset) is not { } seen) continue;
            float along = seen.Along, u = seen.Speed;
            if (MathF.Abs(along) <= Beside) return false;
            if (along > 0f && u >= 0f && along - Beside < Braking(speed, u)) return false;
            if (along > 0f && u < 0f && along < (speed - u) * OncomingSeconds) return false;
            if (along < 0f && u > speed + 1f && along > -4f * Beside) return false;
        }
        return true;
    }

    /// <summary>Metres the driver needs to slow from its speed to another's.</summary>
    private float Braking(float speed, float to) => speed <= to ? 0f : (speed * speed - MathF.Max(0f, to) * MathF.Max(0f, to)) / (2f * Deceleration);

    private bool OnRoad(DrivingLine line, float here, float offset)
    {
        if (MayPass is null || offset == 0f) return true;
        for (float ahead = 0f; ahead <= 30f; ahead += 10f)
            if (!MayPass(line.PointAt(here + ahead) + RightOf(line, here + ahead) * offset)) return false;
        return true;
    }

    /// <summary>Where a car is along the line and how fast it moves along it, if it is in the lane.</summary>
    private static (float Along, float Speed)? InLane(DrivingLine line, float here, SeenCar car, float offset)
    {
        float at = line.Project(car.Position, here);
        float halfWidth = car.Velocity.LengthSquared() < Standstill * Standstill ? StandingLaneHalfWidth : LaneHalfWidth;
        if (Vector2.Distance(car.Position, line.PointAt(at) + RightOf(line, at) * offset) > halfWidth) return null;
        float along = at - here;
        if (line.IsLoop && along < -line.Length / 2f) along += line.Length;
        Vector2 tangent = line.PointAt(at + 1f) - line.PointAt(at - 1f);
        float speed = tangent.LengthSquared() < 1e-6f ? 0f : Vector2.Dot(car.Velocity, Vector2.Normalize(tangent));
        return (along, speed);
    }

    /// <summary>The ground direction to the right of the line at a distance along it.</summary>
    public static Vector2 RightOf(DrivingLine line, float distance)
    {
        Vector2 along = line.PointAt(distance + 1f) - line.PointAt(distance - 1f);
        if (along.LengthSquared() < 1e-6f) return Vector2.Zero;
        along = Vector2.Normalize(along);
        return new Vector2(along.Y, -along.X);
    }
}
