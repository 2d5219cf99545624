using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// Takes the player's car into the traffic's turns at junctions: when it is about to drive into a junction, or queues
/// near one, it tells the junction so, and the traffic of the other roads waits until it is through, as it waits for
/// any car from another road. The player never waits itself, and the traffic ahead of it on its own road goes on.
/// </summary>
public sealed class PlayerRightOfWay : Component
{
    /// <summary>The player claims a junction it will reach within this many seconds…</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>…and this many metres, driving toward its centre.</summary>
    public const float NoticeDistance = 70f;

    /// <summary>Within this many metres of a junction it drives toward the player claims it however slowly it goes, as it creeps up a queue.</summary>
    public const float QueueDistance = 45f;

    /// <summary>A junction this near to the car's line of travel is the one ahead.</summary>
    public const float OnTheWay = 12f;

    /// <summary>Past the centre and this far from it, the player has left the junction.</summary>
    public const float ClearDistance = 15f;

    /// <summary>
    /// Below this speed, in metres per second, the player claims nothing and gives up a claim outside the junction:
    /// a car parked near a junction, or standing just past it, must not hold up the other roads for good.
    /// </summary>
    public const float StandingSpeed = 1f;

    public WaypointConnector[] Junctions = [];

    private Rigidbody? _body;
    private WaypointConnector? _claimed;
    private RoadApproach? _approach; // set with _claimed

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnDisable() => Release();

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        Vector3 position = Transform.Position, velocity = Vec.Flat(_body.Velocity);
        float speed = velocity.Length();
        if (_claimed is { } held)
        {
            Vector3 toCentre = Vec.Flat(held.Transform.Position - position);
            bool outside = toCentre.Length() > ClearDistance;
            bool leaving = outside && (Vector3.Dot(toCentre, velocity) <= 0f || speed < StandingSpeed);
            if (leaving || held.IsDestroyed) Release();
            else JunctionTraffic.Current.MayCross(held, _approach!, this, Time.GameTime, priority: true);
            return;
        }
        if (speed < StandingSpeed || JunctionAhead(position, velocity / speed, speed) is not { } junction) return;
        _claimed = junction;
        _approach = new RoadApproach(NearestEnd(junction, position), RoadApproach.AnyLane);
        JunctionTraffic.Current.MayCross(junction, _approach, this, Time.GameTime, priority: true);
    }

    private WaypointConnector? JunctionAhead(Vector3 position, Vector3 heading, float speed)
    {
        foreach (WaypointConnector junction in Junctions)
        {
            if (junction.IsDestroyed) continue;
            Vector3 toCentre = Vec.Flat(junction.Transform.Position - position);
            float ahead = Vector3.Dot(toCentre, heading);
            if (ahead <= 0f || ahead > NoticeDistance || (ahead > speed * NoticeSeconds && ahead > QueueDistance)) continue;
            if ((toCentre - heading * ahead).Length() <= OnTheWay) return junction;
        }
        return null;
    }

    /// <summary>The road end of the junction the car comes in by: the one nearest to it.</summary>
    private static Transform NearestEnd(WaypointConnector junction, Vector3 position) =>
        junction.ConnectPoint.MinBy(end => Vector3.DistanceSquared(end.Position, position)) ?? junction.Transform;

    private void Release()
    {
        if (_claimed is not null && GameEngine.HasCurrent) JunctionTraffic.Current.Leave(_claimed, this);
        _claimed = null;
    }
}
