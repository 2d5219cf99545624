using Skidvane.Missions;

namespace Skidvane.Testing;

/// <summary>
/// The pilots a mission is judged by: a good line that should win it in full traffic and a careless one that should
/// lose it, for every mode.
/// </summary>
public static class MissionPilots
{
    /// <summary>Flat out on the straights, braking properly for the corners, passing the traffic in its way.</summary>
    public static MissionPilot Good(Mode mode) => mode switch
    {
        Mode.Circuit => new LinePilot("racing line, passing", run => run.CircuitLine(), 230f, 48f, overtakes: true, passAt: run => run.CircuitPassingLanes()),
        Mode.Speed => new LinePilot("flat out down the straight, passing", run => run.RouteLine(), 320f, 48f, overtakes: true),
        Mode.Radar => new LinePilot("flat out at the radar, passing", run => run.RadarLine(), 230f, 48f, overtakes: true),
        Mode.PassNear => new CentreLinePilot("roaming down the centre line, grazing both inner lanes", 150f, 48f),
        Mode.Drift => new DriftPilot("drifting from slide to slide along the route", roams: false),
        Mode.DriftFree => new DriftPilot("drifting from slide to slide through the streets", roams: true),
        _ => new LinePilot("flat out on the route, passing", run => run.RouteLine(), 230f, 48f, overtakes: true),
    };

    /// <summary>Never beyond a gentle speed and queueing behind the traffic.</summary>
    public static MissionPilot Careless(Mode mode) => mode switch
    {
        Mode.Circuit => new LinePilot("gentle racing line, queueing", run => run.CircuitLine(), 55f, 30f, overtakes: false),
        Mode.Speed => new LinePilot("steady 100 km/h down the straight", run => run.RouteLine(), 100f, 30f, overtakes: false),
        Mode.Radar => new LinePilot("within the limit at the radar", run => run.RadarLine(), 60f, 30f, overtakes: false),
        _ => new LinePilot("gentle on the route, queueing", run => run.RouteLine(), 55f, 30f, overtakes: false),
    };
}
