using System.Collections.Immutable;
using Skidvane.Platform;

namespace Skidvane.Content;

public enum RacerStyle { Coupe, Muscle, Rally }

/// <summary>
/// The circuit races, read from circuits.json beside the builder: each circuit is a closed loop of grid junctions
/// (column x, row z) driven in the listed order, with its laps and three opponents. Distances are metres, speeds km/h.
/// </summary>
public sealed record CircuitConfig : IContentFile
{
    public static string FileName => "circuits.json";

    /// <summary>The shipped circuits.</summary>
    public static CircuitConfig LoadDefault() => ContentLoader.Load<CircuitConfig>();

    /// <summary>How far right of the road's axis the race line runs.</summary>
    public required float RaceLine { get; init; }

    /// <summary>How far, at most, an opponent aims to either side of a waypoint.</summary>
    public required int LateralSpread { get; init; }
    public required float WaypointSpacing { get; init; }
    public required int PassRadius { get; init; }
    public required float CornerRadius { get; init; }
    public required int CornerSteps { get; init; }
    public required float BrakeZoneLength { get; init; }
    public required float StartLineFromCorner { get; init; }

    /// <summary>
    /// The longest stretch of streets between two of the player's checkpoints: twenty seconds without a checkpoint
    /// lose the race, so each must be within reach of the last at a pace a good driver holds through the corners.
    /// </summary>
    public required float CheckpointGap { get; init; }

    /// <summary>Whether an opponent that is far ahead of the player slows down, and to which share of its speed.</summary>
    public required bool RubberBand { get; init; }
    public required float AheadCoef { get; init; }

    public required ImmutableArray<CircuitData> Circuits { get; init; }

    public void Validate()
    {
        var check = new DataCheck(FileName);
        check.Require(RaceLine > 0f && WaypointSpacing > 0f && PassRadius > 0 && CornerRadius > 0f && BrakeZoneLength > 0f && StartLineFromCorner > 0f && CheckpointGap > 0f,
            "$", "raceLine, waypointSpacing, passRadius, cornerRadius, brakeZoneLength, startLineFromCorner and checkpointGap must be positive");
        check.Require(CornerSteps >= 1, "$.cornerSteps", "must be at least 1");
        check.Require(LateralSpread >= 0, "$.lateralSpread", "must not be negative");
        check.Require(AheadCoef is > 0f and <= 1f, "$.aheadCoef", "must be a share of the speed between 0 and 1");
        check.Require(Circuits.Length > 0, "$.circuits", "the data lists no circuit");
        for (int i = 0; i < Circuits.Length; i++)
        {
            CircuitData circuit = Circuits[i];
            string path = $"$.circuits[{i}]";
            check.Require(!string.IsNullOrWhiteSpace(circuit.Name), path + ".name", "a circuit needs a name");
            string who = $"circuit '{circuit.Name}'";
            check.Require(!Circuits.Take(i).Any(c => c.Name == circuit.Name), path + ".name", $"{who} is listed twice");
            check.Require(circuit.Laps >= 1, path + ".laps", $"{who} must have at least one lap");
            check.Require(circuit.CornerSpeed > 0f, path + ".cornerSpeed", $"{who} needs a positive corner speed");
            check.Require(circuit.Corners.Length >= 4, path + ".corners", $"{who} needs at least four corners to close a loop");
            for (int c = 0; c < circuit.Corners.Length; c++)
                check.Require(circuit.Corners[c].Length == 2, $"{path}.corners[{c}]", $"{who} has a corner that is not a pair [x, z]");
            check.Require(circuit.Opponents.Length > 0, path + ".opponents", $"{who} has no opponent");
            for (int o = 0; o < circuit.Opponents.Length; o++)
            {
                OpponentData opponent = circuit.Opponents[o];
                string at = $"{path}.opponents[{o}]";
                string racer = $"opponent '{opponent.Name}' of {who}";
                check.Require(!circuit.Opponents.Take(o).Any(other => other.Name == opponent.Name), at + ".name", $"{racer} is listed twice");
                check.Require(opponent.MaxSpeed > 0f, at + ".maxSpeed", $"{racer} needs a positive top speed");
                check.Require(Rgba.TryParseHex(opponent.Paint, out _), at + ".paint", $"'{opponent.Paint}' is not a colour");
                check.Require(Rgba.TryParseHex(opponent.Trim, out _), at + ".trim", $"'{opponent.Trim}' is not a colour");
            }
        }
    }
}

public sealed record CircuitData
{
    public required string Name { get; init; }
    public required int Laps { get; init; }

    /// <summary>The loop's junctions [x, z] in driving order; the race starts on the leg from the first to the second.</summary>
    public required ImmutableArray<ImmutableArray<int>> Corners { get; init; }

    /// <summary>The speed the opponents brake to before each corner.</summary>
    public required float CornerSpeed { get; init; }
    public required ImmutableArray<OpponentData> Opponents { get; init; }
}

/// <summary>A computer-driven car: its name, body style, colours and top speed.</summary>
public sealed record OpponentData
{
    public required string Name { get; init; }
    public RacerStyle Style { get; init; }
    public string Paint { get; init; } = "#CC3333";
    public string Trim { get; init; } = "#202020";
    public float MaxSpeed { get; init; } = 100f;

    public Rgba PaintColor => Rgba.FromHex(Paint);
    public Rgba TrimColor => Rgba.FromHex(Trim);
}
