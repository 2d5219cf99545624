using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>
/// The standings of a circuit race: holds the opponents at the start line until the player has control, follows
/// the player along the race waypoints, computes the player's place every frame and tells each opponent whether it
/// leads or trails the player, which drives the opponents' rubber band.
/// </summary>
public sealed class RaceMain : Component
{
    /// <summary>Standing reported to an opponent: it is ahead of the player.</summary>
    public const int Ahead = 0;

    /// <summary>Standing reported to an opponent: it trails the player by a lap or by distance.</summary>
    public const int Behind = 1;

    /// <summary>Standing reported to an opponent: it trails the player by waypoints on the same lap.</summary>
    public const int BehindByWaypoints = 2;

    public List<AICarController> AllIA = new();
    public GameObject? WaypointContainer;
    public List<Transform> AllWaypoints = new();
    public int TotalLap = 1;
    public int NbLap;
    public int CurrentWaypoint;
    public int Place = 1;
    public bool MissionReady;
    public bool onceStartMission;
    public bool isFinnished;

    /// <summary>The player's car; the car assistant's car when not set.</summary>
    public Transform? PlayerCar;

    /// <summary>Whether the player's inputs drive the car; the vehicle controller's flag when not set.</summary>
    public Func<bool>? PlayerControlEnabled;

    protected override void Awake()
    {
        foreach (AICarController opponent in AllIA) opponent.IsWaiting = true;
        AllWaypoints = WaypointContainer is null ? new List<Transform>() : WaypointsContainer.Collect(WaypointContainer.Transform);
        isFinnished = false;
        NbLap = 1;
        CurrentWaypoint = 0;
    }

    /// <summary>Releases the opponents.</summary>
    public void StartMission()
    {
        onceStartMission = true;
        foreach (AICarController opponent in AllIA) opponent.IsWaiting = false;
    }

    /// <summary>Freezes the standings.</summary>
    public void MissionOK() => isFinnished = true;

    protected override void Update()
    {
        if (!MissionReady || isFinnished) return;
        Transform? player = PlayerCar ?? CarAssistant.instance?.Transform;
        if (player is null || AllWaypoints.Count == 0) return;

        if (!onceStartMission && HasControl()) StartMission();

        if (IsPassed(AllWaypoints[CurrentWaypoint], player.Position))
        {
            CurrentWaypoint++;
            if (CurrentWaypoint >= AllWaypoints.Count)
            {
                if (NbLap >= TotalLap)
                {
                    CurrentWaypoint = AllWaypoints.Count - 1;
                    isFinnished = true;
                    return;
                }
                NbLap++;
                CurrentWaypoint = 0;
            }
        }

        Vector3 target = AllWaypoints[CurrentWaypoint].Position;
        float playerDistance = Vector3.Distance(player.Position, target);
        int place = 1;
        foreach (AICarController opponent in AllIA)
        {
            int standing = Standing(opponent, playerDistance);
            if (standing == Ahead) place++;
            if (standing != opponent.isBehind) opponent.SetIsBehind(standing);
        }
        Place = place;
    }

    /// <summary>Where an opponent stands against the player: laps first, then waypoints, then distance to the same waypoint.</summary>
    private int Standing(AICarController opponent, float playerDistance)
    {
        int opponentLap = opponent.lap + 1;
        if (opponentLap > NbLap || opponent.IsFinnished) return Ahead;
        if (opponentLap < NbLap) return Behind;
        if (opponent.currentWaypoint > CurrentWaypoint) return Ahead;
        if (opponent.currentWaypoint < CurrentWaypoint) return BehindByWaypoints;
        float distance = Vector3.Distance(opponent.Transform.Position, AllWaypoints[CurrentWaypoint].Position);
        return distance < playerDistance ? Ahead : Behind;
    }

    /// <summary>A waypoint is passed once the player is level with it or beyond, seen along its forward axis on the ground.</summary>
    public static bool IsPassed(Transform waypoint, Vector3 player)
    {
        Vector2 forward = Utils.V3ToV2(waypoint.Forward);
        Vector2 toPlayer = Utils.V3ToV2(player - waypoint.Position);
        if (forward.Length() * toPlayer.Length() < 1e-15f) return true;
        return Vector2.Dot(forward, toPlayer) >= 0f;
    }

    private bool HasControl() =>
        PlayerControlEnabled?.Invoke() ?? CarAssistant.instance?.VehicleControl?.CanControl ?? false;
}
