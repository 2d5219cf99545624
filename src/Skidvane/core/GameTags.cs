namespace Skidvane.Core;

/// <summary>Scene tags the game tests, exactly as the scenes set them.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string TrafficCar = "TrafficCar";
    public const string ComboTrigger = "ComboTrigger";
    public const string CheckPoint = "CheckPoint";
    public const string Sea = "Sea";
    public const string Waypoint = "Waypoint";
    public const string WaypointAIChase = "WaypointAIChase";
    public const string RigidKine = "RigidKine";
}
