using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skidvane.Missions;

namespace Skidvane.Content;

/// <summary>
/// The mission points of the city, read from missions.json beside the builder (embedded in the assembly). Routes
/// run along the street grid: each is a list of grid crossings [x, z] (0 is the west or south street), and
/// consecutive crossings share a street. Rewards are coins and experience; targets mean what the mode says.
/// </summary>
public sealed class MissionConfig
{
    private const string ResourceSuffix = "content.missions.missions.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Where a point stands past the first crossing of its route, in metres.</summary>
    public float StartSetback { get; set; } = 32f;

    /// <summary>The point's zone: width across the lanes, height, length along the road.</summary>
    public float[] ZoneSize { get; set; } = [8f, 4f, 9f];

    /// <summary>A checkpoint gate's height and its zone's depth along the road.</summary>
    public float GateHeight { get; set; } = 7f;
    public float GateDepth { get; set; } = 3f;

    /// <summary>A radar zone's depth along the road.</summary>
    public float RadarDepth { get; set; } = 5f;

    public List<MissionPointConfig> Points { get; set; } = new();

    /// <summary>The circuit races, each a mission point at the start of a circuit of the racing data.</summary>
    public List<CircuitPointConfig> Circuits { get; set; } = new();

    public static MissionConfig LoadDefault()
    {
        Assembly assembly = typeof(MissionConfig).Assembly;
        string name = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.OrdinalIgnoreCase))
            ?? throw new InvalidOperationException("The mission data (missions.json) is missing from the game assembly.");
        using Stream stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads and checks the mission data; a bad one fails with a message that names the point and the fault.</summary>
    public static MissionConfig Parse(string json)
    {
        MissionConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<MissionConfig>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The mission data is not valid JSON: {e.Message}", e);
        }
        if (config is null) throw new InvalidDataException("The mission data is empty.");
        return config;
    }

    /// <summary>Checks the points against a street grid of <paramref name="lineCount"/> lines each way.</summary>
    public void Validate(int lineCount)
    {
        var ids = new HashSet<int>();
        foreach (CircuitPointConfig circuit in Circuits)
        {
            Require(ids.Add(circuit.RaceId), $"mission {circuit.RaceId}: raceId is used twice.");
            Require(circuit.Reward > 0 && circuit.TargetValue > 0f, $"mission {circuit.RaceId}: reward and targetValue must be positive.");
        }
        foreach (MissionPointConfig point in Points)
        {
            string who = $"mission {point.RaceId}";
            Require(ids.Add(point.RaceId), $"{who}: raceId is used twice.");
            Require(point.Reward > 0, $"{who}: reward must be positive.");
            Require(point.Mode == Mode.Radar || point.TargetValue > 0f, $"{who}: targetValue must be positive.");
            Require(point.Route.Count >= 2, $"{who}: a route needs at least two crossings.");
            for (int i = 0; i < point.Route.Count; i++)
            {
                int[] c = point.Route[i];
                Require(c.Length == 2 && c.All(v => v >= 0 && v < lineCount), $"{who}: crossing {i} must be [x, z] inside the {lineCount}×{lineCount} grid.");
                if (i == 0) continue;
                int[] p = point.Route[i - 1];
                Require((c[0] == p[0]) != (c[1] == p[1]), $"{who}: crossings {i - 1} and {i} do not share one street.");
            }
            Require(point.CheckpointSpacing > 0, $"{who}: checkpointSpacing must be at least 1 block.");
        }
    }

    private static void Require(bool condition, string message)
    {
        if (!condition) throw new InvalidDataException("The mission data is invalid: " + message);
    }
}

/// <summary>One mission point: its kind, its id, its route along the streets, its reward and target.</summary>
public sealed class MissionPointConfig
{
    public int RaceId { get; set; }
    public Mode Mode { get; set; }
    public int Reward { get; set; }
    public float TargetValue { get; set; }

    /// <summary>Street crossings [x, z]; the point stands on the first street, facing the second crossing.</summary>
    public List<int[]> Route { get; set; } = new();

    /// <summary>
    /// Blocks between checkpoints along the route (a checkpoint stands in the middle of a block). Points whose mode
    /// does not count checkpoints (pass-near, speed, free drift) and radars have none.
    /// </summary>
    public int CheckpointSpacing { get; set; } = 1;

    /// <summary>Where along the first street a radar stands, as a share of the street's length.</summary>
    public float RadarAt { get; set; } = 0.5f;

    public int Laps { get; set; } = 2;

    /// <summary>Whether this mode counts checkpoints.</summary>
    public bool HasCheckpoints => Mode is Mode.Sprint or Mode.Circuit or Mode.Drift or Mode.TimeLeft;
}

/// <summary>A circuit race: which circuit, its reward and the time allowed for the whole race.</summary>
public sealed class CircuitPointConfig
{
    public int RaceId { get; set; }
    public string Circuit { get; set; } = "";
    public int Reward { get; set; }
    public float TargetValue { get; set; }
}
