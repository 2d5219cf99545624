using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// How a car arrives at a junction: the road end it comes from and its lane there. Cars in the same lane of the same
/// end follow each other across; the two lanes of an end wait for each other, since one may turn across the other.
/// The player's car names no lane (<see cref="AnyLane"/>): the traffic ahead of it on its own road may go on.
/// </summary>
public sealed record RoadApproach(Transform End, int Lane) : IJunctionApproach
{
    public const int AnyLane = -1;

    public bool SharesWith(object other) =>
        other is RoadApproach o && o.End == End && (o.Lane == Lane || o.Lane == AnyLane || Lane == AnyLane);
}
