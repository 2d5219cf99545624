using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>A position on the ground with the compass yaw (degrees) it faces.</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Vector3 Forward => Vector3.Transform(Vec.Forward, Rotation.Euler(0f, Yaw, 0f));
}

/// <summary>A trigger box before a corner, in which the opponents slow to <see cref="TargetSpeed"/> km/h.</summary>
public readonly record struct BrakeZonePlan(Pose Pose, Vector3 Size, float TargetSpeed);

/// <summary>A route arrow board across a junction, facing the oncoming racers; its chevrons flow into the turn.</summary>
public readonly record struct ArrowPlan(Pose Pose, bool TurnsRight);

/// <summary>
/// A circuit laid on the city's roads: the race waypoints in driving order (each facing along the route; the last
/// one is the start line), the brake zones, the arrows, the starting grid and the player's checkpoints. The
/// mission point of the circuit stands at <see cref="PlayerStart"/>; its checkpoints are <see cref="Checkpoints"/>.
/// </summary>
public sealed class CircuitPlan
{
    public required CircuitData Data { get; init; }
    public string Name => Data.Name;

    /// <summary>Laps of the race: the mission point's lap count and the opponents' own.</summary>
    public int NbLapCircuit => Data.Laps;

    public List<Pose> Waypoints { get; } = new();
    public List<BrakeZonePlan> BrakeZones { get; } = new();
    public List<ArrowPlan> Arrows { get; } = new();

    /// <summary>Starting places of the opponents, in the order of the circuit's opponent list.</summary>
    public List<Pose> Grid { get; } = new();
    public required Pose PlayerStart { get; init; }
    public required Pose StartLine { get; init; }

    /// <summary>
    /// The player's checkpoints for one lap: the start line first, one after each corner (and on the first leg where
    /// the start line is far from the next), the last just before the start line.
    /// </summary>
    public List<Pose> Checkpoints { get; } = new();

    /// <summary>Width of the carriageway, for checkpoint and brake-zone volumes that span it.</summary>
    public required float RoadWidth { get; init; }

    /// <summary>Length of one lap along the waypoints.</summary>
    public float LapLength
    {
        get
        {
            float length = 0f;
            for (int i = 0; i < Waypoints.Count; i++)
                length += Vector3.Distance(Waypoints[i].Position, Waypoints[(i + 1) % Waypoints.Count].Position);
            return length;
        }
    }
}
