using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skidvane.Platform;

namespace Skidvane.Content;

public enum RacerStyle { Coupe, Muscle, Rally }

/// <summary>
/// The circuit races, read from circuits.json beside the builder (embedded in the assembly): each circuit is a
/// closed loop of grid junctions (column x, row z) driven in the listed order, with its laps and three opponents.
/// Distances are metres, speeds km/h.
/// </summary>
public sealed class CircuitConfig
{
    private const string ResourceSuffix = "content.racers.circuits.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public float RaceLine { get; set; } = 5.1f;
    public int LateralSpread { get; set; } = 3;
    public float WaypointSpacing { get; set; } = 30f;
    public int PassRadius { get; set; } = 12;
    public float CornerRadius { get; set; } = 14f;
    public int CornerSteps { get; set; } = 3;
    public float BrakeZoneLength { get; set; } = 42f;
    public float StartLineFromCorner { get; set; } = 70f;
    public bool RubberBand { get; set; } = true;
    public float AheadCoef { get; set; } = 0.7f;
    public List<CircuitData> Circuits { get; set; } = new();

    public static CircuitConfig LoadDefault()
    {
        Assembly assembly = typeof(CircuitConfig).Assembly;
        string name = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.OrdinalIgnoreCase))
            ?? throw new InvalidOperationException("The circuit data (circuits.json) is missing from the game assembly.");
        using Stream stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads and checks the circuit data; a bad file fails with a message that names the fault.</summary>
    public static CircuitConfig Parse(string json)
    {
        CircuitConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<CircuitConfig>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The circuit data is not valid JSON: {e.Message}", e);
        }
        if (config is null) throw new InvalidDataException("The circuit data is empty.");
        config.Validate();
        return config;
    }

    private void Validate()
    {
        if (CornerSteps < 1 || CornerRadius <= 0f || RaceLine <= 0f || WaypointSpacing <= 0f || PassRadius <= 0 || BrakeZoneLength <= 0f || StartLineFromCorner <= 0f)
            throw new InvalidDataException("The circuit data's distances must be positive.");
        if (Circuits.Count == 0) throw new InvalidDataException("The circuit data lists no circuit.");
        foreach (CircuitData circuit in Circuits)
        {
            string name = string.IsNullOrWhiteSpace(circuit.Name) ? throw new InvalidDataException("A circuit has no name.") : circuit.Name;
            if (circuit.Laps < 1) throw new InvalidDataException($"Circuit '{name}' must have at least one lap.");
            if (circuit.CornerSpeed <= 0f) throw new InvalidDataException($"Circuit '{name}' needs a positive corner speed.");
            if (circuit.Corners.Count < 4) throw new InvalidDataException($"Circuit '{name}' needs at least four corners to close a loop.");
            if (circuit.Corners.Any(c => c.Length != 2)) throw new InvalidDataException($"Circuit '{name}' has a corner that is not a pair [x, z].");
            if (circuit.Opponents.Count == 0) throw new InvalidDataException($"Circuit '{name}' has no opponent.");
            foreach (OpponentData opponent in circuit.Opponents)
                if (opponent.MaxSpeed <= 0f) throw new InvalidDataException($"Opponent '{opponent.Name}' of circuit '{name}' needs a positive top speed.");
        }
    }
}

public sealed class CircuitData
{
    public string Name { get; set; } = "";
    public int Laps { get; set; } = 2;
    public List<int[]> Corners { get; set; } = new();
    public float CornerSpeed { get; set; } = 45f;
    public List<OpponentData> Opponents { get; set; } = new();
}

public sealed class OpponentData
{
    public string Name { get; set; } = "";
    public RacerStyle Style { get; set; }
    public string Paint { get; set; } = "#CC3333";
    public string Trim { get; set; } = "#202020";
    public float MaxSpeed { get; set; } = 100f;

    public Rgba PaintColor => Rgba.FromHex(Paint);
    public Rgba TrimColor => Rgba.FromHex(Trim);
}
