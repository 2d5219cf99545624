using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// Where a pool car stands when it is placed on a waypoint: the lane point right of its way of travel, facing
/// along that way. It is the same point the car's follow marker gives for that waypoint, lane and way.
/// </summary>
public readonly record struct LaneSpot(Vector3 Position, Vector3 Forward)
{
    public static LaneSpot Of(Transform waypoint, bool oppositeWay, float lineOffset)
    {
        Vector3 euler = waypoint.EulerAngles;
        if (oppositeWay) euler.Y += 180f;
        Quaternion way = Rotation.Euler(euler);
        return new LaneSpot(waypoint.Position + Rotation.Rotate(way, new Vector3(lineOffset, 0f, 0f)), Rotation.Rotate(way, Vec.Forward));
    }

    /// <summary>Whether a body centred at <paramref name="centre"/> lies within the given distances along and across the lane.</summary>
    public bool IsHeldBy(Vector3 centre, float alongLane, float acrossLane)
    {
        Vector3 offset = Vec.Flat(centre - Position);
        Vector3 along = Vec.Normalized(Vec.Flat(Forward));
        float ahead = Vector3.Dot(offset, along);
        return MathF.Abs(ahead) < alongLane && (offset - along * ahead).Length() < acrossLane;
    }
}
