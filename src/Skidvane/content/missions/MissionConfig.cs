using System.Collections.Immutable;
using Skidvane.Missions;

namespace Skidvane.Content;

/// <summary>
/// The mission points of the city, read from missions.json beside the builder. Routes run along the street grid:
/// each is a list of grid crossings [x, z] (0 is the west or south street), and consecutive crossings share a
/// street. Rewards are coins and experience; targets mean what the mode says.
/// </summary>
public sealed record MissionConfig : IContentFile
{
    public static string FileName => "missions.json";

    /// <summary>The shipped missions.</summary>
    public static MissionConfig LoadDefault() => ContentLoader.Load<MissionConfig>();

    /// <summary>Where a point stands past the first crossing of its route, in metres.</summary>
    public required float StartSetback { get; init; }

    /// <summary>The point's zone: width across the lanes, height, length along the road.</summary>
    public required ImmutableArray<float> ZoneSize { get; init; }

    /// <summary>A checkpoint gate's height and its zone's depth along the road.</summary>
    public required float GateHeight { get; init; }
    public required float GateDepth { get; init; }

    /// <summary>A radar zone's depth along the road.</summary>
    public required float RadarDepth { get; init; }

    public required ImmutableArray<MissionPointConfig> Points { get; init; }

    /// <summary>The circuit races, each a mission point at the start of a circuit of the racing data.</summary>
    public required ImmutableArray<CircuitPointConfig> Circuits { get; init; }

    public void Validate()
    {
        var check = new DataCheck(FileName);
        check.Require(ZoneSize.Length == 3 && ZoneSize.All(v => v > 0f), "$.zoneSize", "must be three positive sizes [width, height, length]");
        check.Require(StartSetback > 0f && GateHeight > 0f && GateDepth > 0f && RadarDepth > 0f, "$", "startSetback, gateHeight, gateDepth and radarDepth must be positive");

        var ids = new HashSet<int>();
        for (int i = 0; i < Points.Length; i++)
        {
            MissionPointConfig point = Points[i];
            string path = $"$.points[{i}]";
            string who = $"mission {point.RaceId}";
            check.Require(ids.Add(point.RaceId), path + ".raceId", $"{who}: raceId is used twice");
            check.Require(point.Mode != Mode.Circuit, path + ".mode", $"{who}: circuit races are listed under circuits");
            check.Require(point.Reward > 0, path + ".reward", $"{who}: reward must be positive");
            check.Require(point.Mode == Mode.Radar || point.TargetValue > 0f, path + ".targetValue", $"{who}: targetValue must be positive");
            check.Require(point.RadarAt is > 0f and < 1f, path + ".radarAt", $"{who}: radarAt must be a share of the street between 0 and 1");
            check.Require(point.CheckpointSpacing > 0, path + ".checkpointSpacing", $"{who}: checkpointSpacing must be at least 1 block");
            check.Require(point.Route.Length >= 2, path + ".route", $"{who}: a route needs at least two crossings");
            for (int c = 0; c < point.Route.Length; c++)
            {
                ImmutableArray<int> here = point.Route[c];
                check.Require(here.Length == 2, $"{path}.route[{c}]", $"{who}: crossing {c} must be a pair [x, z]");
                if (c == 0) continue;
                ImmutableArray<int> before = point.Route[c - 1];
                check.Require((here[0] == before[0]) != (here[1] == before[1]), $"{path}.route[{c}]", $"{who}: crossings {c - 1} and {c} do not share one street");
            }
        }
        for (int i = 0; i < Circuits.Length; i++)
        {
            CircuitPointConfig circuit = Circuits[i];
            string path = $"$.circuits[{i}]";
            string who = $"mission {circuit.RaceId}";
            check.Require(ids.Add(circuit.RaceId), path + ".raceId", $"{who}: raceId is used twice");
            check.Require(circuit.Reward > 0 && circuit.TargetValue > 0f, path, $"{who}: reward and targetValue must be positive");
        }
    }

    /// <summary>Checks the routes against the city's street grid of <paramref name="lineCount"/> lines each way.</summary>
    public void ValidateOnGrid(int lineCount)
    {
        var check = new DataCheck(FileName);
        for (int i = 0; i < Points.Length; i++)
            for (int c = 0; c < Points[i].Route.Length; c++)
                check.Require(Points[i].Route[c].All(v => v >= 0 && v < lineCount), $"$.points[{i}].route[{c}]",
                    $"mission {Points[i].RaceId}: crossing {c} must be [x, z] inside the {lineCount}×{lineCount} grid");
    }
}

/// <summary>One mission point: its kind, its id, its route along the streets, its reward and target.</summary>
public sealed record MissionPointConfig
{
    public required int RaceId { get; init; }
    public required Mode Mode { get; init; }
    public required int Reward { get; init; }

    /// <summary>What the mode counts to; a radar has none.</summary>
    public float TargetValue { get; init; }

    /// <summary>Street crossings [x, z]; the point stands on the first street, facing the second crossing.</summary>
    public required ImmutableArray<ImmutableArray<int>> Route { get; init; }

    /// <summary>
    /// Blocks between checkpoints along the route (a checkpoint stands in the middle of a block). Points whose mode
    /// does not count checkpoints (pass-near, speed, free drift) and radars have none.
    /// </summary>
    public int CheckpointSpacing { get; init; } = 1;

    /// <summary>Where along the first street a radar stands, as a share of the street's length.</summary>
    public float RadarAt { get; init; } = 0.5f;

    /// <summary>Whether this mode counts checkpoints.</summary>
    public bool HasCheckpoints => Mode is Mode.Sprint or Mode.Circuit or Mode.Drift or Mode.TimeLeft;
}

/// <summary>A circuit race: which circuit, its reward and the time allowed for the whole race.</summary>
public sealed record CircuitPointConfig
{
    public required int RaceId { get; init; }
    public required string Circuit { get; init; }
    public required int Reward { get; init; }
    public required float TargetValue { get; init; }
}
