using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>The running circuit race for the state dump: the player's place and lap, and each opponent's laps and waypoint.</summary>
public static class RaceState
{
    /// <summary>The live race, or null when no circuit template is in the scene.</summary>
    public static object? Read()
    {
        RaceMain? race = GameObject.FindObjectOfType<RaceMain>();
        if (race is null) return null;
        return new
        {
            Place = race.Place,
            Lap = race.NbLap,
            race.TotalLap,
            Waypoint = race.CurrentWaypoint,
            Released = race.onceStartMission,
            Finished = race.isFinnished,
            Opponents = race.AllIA.Select(o => new { o.GameObject.Name, Laps = o.lap, Waypoint = o.currentWaypoint, Finished = o.IsFinnished, SpeedKmh = o.Speed }).ToArray(),
        };
    }
}
