using Skidvane.Missions;

namespace Skidvane.Chase;

/// <summary>What the chase and the police pursuit say on the HUD and in the log.</summary>
public static class ChaseTexts
{
    public const string RaceTime = " RACE TIME";
    public const string PoliceFollowed = "THE POLICE FOLLOWED YOU!";
    public const string PoliceEscaped = "YOU ESCAPED FROM THE POLICE";
    public const string Busted = "BUSTED";
    public const string MustBeFaster = "YOU MUST BE FASTER";
    public const string EscapedLog = "ESCAPED !!!";
    public const string BustedLog = "BUSTED !!!";

    /// <summary>The instruction when the chase proper begins.</summary>
    public static string Follow(float raceTime) =>
        "<color=orange>Follow</color> this car during <color=orange>" + MissionTexts.General(raceTime) + " sec</color>, don't get left behind!";

    /// <summary>The distance to the chased car, in whole metres.</summary>
    public static string Distance(float metres) => MissionTexts.F0(metres) + "m";

    /// <summary>The result panel's line after a chase: the farthest the player fell behind.</summary>
    public static string MaxDistance(float metres) => "YOUR MAX DISTANCE: " + Distance(metres);
}
