using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>A mission point as the city will build it.</summary>
public sealed class MissionPlan
{
    public required MissionPointConfig Config { get; init; }
    public required Pose Point { get; init; }

    /// <summary>The gates in driving order, each in the middle of a block, turned along the street.</summary>
    public List<Pose> Checkpoints { get; } = new();

    /// <summary>The radar's post beside the road; radar points only.</summary>
    public Pose? RadarPost { get; init; }

    /// <summary>The race a circuit point instantiates when it prepares the mission.</summary>
    public Template? MissionTemplate { get; init; }

    /// <summary>Laps of a circuit race, from its circuit; the other modes have none.</summary>
    public int? Laps { get; init; }

    /// <summary>The streets of the route, crossing to crossing, in driving order.</summary>
    public List<(Vector2 From, Vector2 To)> Legs { get; } = new();

    public Mode Mode => Config.Mode;
    public int RaceId => Config.RaceId;

    /// <summary>Length of the route along the streets from the point to the last checkpoint.</summary>
    public float RouteLength
    {
        get
        {
            float length = 0f;
            Vector3 at = Point.Position;
            foreach (Pose gate in Checkpoints)
            {
                length += MathF.Abs(gate.Position.X - at.X) + MathF.Abs(gate.Position.Z - at.Z);
                at = gate.Position;
            }
            return length;
        }
    }
}

/// <summary>Lays the mission points out on the planned street grid.</summary>
public static class MissionPlanner
{
    public static List<MissionPlan> Plan(CityPlan layout, MissionConfig config)
    {
        float[] lines = RoadPlanner.GridLines(layout.Config);
        config.ValidateOnGrid(lines.Length);
        RoadConfig roads = layout.Config.Roads;
        float lane = (roads.LaneOffsets[0] + roads.LaneOffsets[1]) * 0.5f;
        var plans = new List<MissionPlan>();

        foreach (MissionPointConfig point in config.Points)
        {
            var legs = point.Route.Zip(point.Route.Skip(1), (a, b) => (Cross(lines, a), Cross(lines, b))).ToList();
            (Vector2 from, Vector2 to) = legs[0];
            Vector2 along = Vector2.Normalize(to - from);
            float yaw = YawOf(along);
            Vector2 right = new(along.Y, -along.X);

            Pose pose;
            Pose? radarPost = null;
            if (point.Mode == Mode.Radar)
            {
                Vector2 at = Vector2.Lerp(from, to, point.RadarAt);
                pose = new Pose(OnRoad(layout, at), yaw);
                Vector2 post = at + right * (roads.HalfWidth + 1.2f);
                radarPost = new Pose(OnPavement(layout, post), yaw);
            }
            else
            {
                pose = new Pose(OnRoad(layout, from + along * config.StartSetback + right * lane), yaw);
            }

            var plan = new MissionPlan { Config = point, Point = pose, RadarPost = radarPost };
            plan.Legs.AddRange(legs);
            if (point.HasCheckpoints) AddCheckpoints(layout, plan, legs, roads.Pitch, point.CheckpointSpacing);
            plans.Add(plan);
        }
        return plans;
    }

    /// <summary>Block middles along the route; every <paramref name="spacing"/>-th holds a gate, and the last always does.</summary>
    private static void AddCheckpoints(CityPlan layout, MissionPlan plan, List<(Vector2 From, Vector2 To)> legs, float pitch, int spacing)
    {
        var middles = new List<Pose>();
        foreach ((Vector2 from, Vector2 to) in legs)
        {
            Vector2 along = Vector2.Normalize(to - from);
            int blocks = (int)MathF.Round(Vector2.Distance(from, to) / pitch);
            for (int k = 0; k < blocks; k++)
                middles.Add(new Pose(OnRoad(layout, from + along * (k + 0.5f) * pitch), YawOf(along)));
        }
        for (int i = 0; i < middles.Count; i++)
            if ((i + 1) % spacing == 0 || i == middles.Count - 1) plan.Checkpoints.Add(middles[i]);
    }

    /// <summary>The circuit points: each at its circuit's player start, with the circuit's checkpoints and race template.</summary>
    public static List<MissionPlan> PlanCircuits(MissionConfig config, IReadOnlyList<CircuitPlan> circuits, CircuitConfig racing)
    {
        var plans = new List<MissionPlan>();
        for (int i = 0; i < config.Circuits.Length; i++)
        {
            CircuitPointConfig point = config.Circuits[i];
            CircuitPlan circuit = circuits.FirstOrDefault(c => c.Name == point.Circuit)
                ?? throw new DataCheck(MissionConfig.FileName).Fault($"$.circuits[{i}].circuit", $"mission {point.RaceId}: no circuit is named '{point.Circuit}' in {CircuitConfig.FileName}");
            var settings = new MissionPointConfig
            {
                RaceId = point.RaceId,
                Mode = Mode.Circuit,
                Reward = point.Reward,
                TargetValue = point.TargetValue,
                Route = [],
            };
            var plan = new MissionPlan { Config = settings, Point = circuit.PlayerStart, MissionTemplate = CircuitTemplates.Create(circuit, racing), Laps = circuit.NbLapCircuit };
            plan.Checkpoints.AddRange(circuit.Checkpoints);
            plans.Add(plan);
        }
        return plans;
    }

    private static Vector2 Cross(float[] lines, ImmutableArray<int> crossing) => new(lines[crossing[0]], lines[crossing[1]]);

    /// <summary>Compass heading of a ground direction: 0 north, 90 east.</summary>
    public static float YawOf(Vector2 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private static Vector3 OnRoad(CityPlan layout, Vector2 p) => new(p.X, layout.RoadSurface(p.X, p.Y), p.Y);

    private static Vector3 OnPavement(CityPlan layout, Vector2 p) => new(p.X, layout.PavementSurface(p.X, p.Y), p.Y);
}
