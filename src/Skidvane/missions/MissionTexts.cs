using System.Globalization;
using Skidvane.Core;

namespace Skidvane.Missions;

/// <summary>What the ready panel, the mission information and the result line say, and the number formats they use.</summary>
public static class MissionTexts
{
    public const string Go = "GO!";
    public const string Start = "START";
    public const string Lap = "LAP";
    public const string Finish = "FINISH";
    public const string Complete = "MISSION COMPLETE";
    public const string Failed = "MISSION FAILED";
    public const string MissedCheckpoint = "YOU MISSED THE CHECKPOINT";
    public const string Canceled = "MISSION CANCELED";
    public const string DriftMore = "YOU SHOULD DRIFT MORE";
    public const string Kmh = " km/h";

    /// <summary>The start greetings, chosen uniformly, in this order.</summary>
    public static readonly string[] Greetings = ["Hey! ", "Hello! ", "Ready? ", "Go! "];

    /// <summary>The shown speed factor of the required speed for a car whose speed factor is above 1.</summary>
    public const float SpeedDescriptionBoost = 1.07f;

    /// <summary>The ready panel's description; <see cref="Mode.Speed"/> names the speed for the current car.</summary>
    public static string Description(Mode mode, float targetValue, float carItemSpeed) => mode switch
    {
        Mode.Sprint => "Drive to the <color=orange>destination goal</color> as fast as possible.",
        Mode.Circuit => "Complete the <color=orange>circuit</color>, and get the first place!",
        Mode.Drift => "Make <color=orange>drifts</color> and reach the score before the <color=orange>finish line.</color>",
        Mode.TimeLeft => "Get <color=orange>additional time</color> at each checkpoint.",
        Mode.PassNear => "You must <color=orange>pass near</color> the vehicles in traffic.",
        Mode.Radar => "You must pass <color=orange>as fast as</color> you can.",
        Mode.Speed => "Reach <color=orange>" + F0((carItemSpeed > 1f ? targetValue * SpeedDescriptionBoost : targetValue) * Config.SpeedCOEF)
                      + " km/h</color> before <color=orange>time is up.</color>",
        Mode.DriftFree => "Freely make <color=orange>drifts</color> and reach the score before <color=orange>time is up.</color>",
        _ => "",
    };

    /// <summary>Minutes and seconds, the seconds rounded to whole ones (59.6 s reads 0:60). Below zero reads 0:00.</summary>
    public static string Clock(float seconds)
    {
        // The last frame of a count-down can go a hair below zero; "-1:-00" would flash up for that frame.
        float t = MathF.Max(0f, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", MathF.Floor(t / 60f), t % 60f);
    }

    /// <summary>Rounded to the nearest whole number, halves to even, written as a number.</summary>
    public static string Rounded(float value) => General(MathF.Round(value, MidpointRounding.ToEven) + 0f); // + 0 turns −0 into 0

    public static string General(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string General(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string F0(float value) => value.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>A game speed as the player reads it.</summary>
    public static string ShownSpeed(float gameSpeed) => F0(gameSpeed * Config.SpeedCOEF) + Kmh;

    /// <summary>The instruction after a radar measurement.</summary>
    public static string RadarInstruction(float measuredSpeed)
    {
        string head = "<color=orange>" + F0(measuredSpeed * Config.SpeedCOEF);
        if (measuredSpeed > 120f) return head + "</color> km/h, are you serious ? The police are chasing you !";
        if (measuredSpeed > 90f) return head + "</color> km/h, it's a bit fast. The police are chasing you !";
        return head + "</color> km/h, I know you can go faster...";
    }
}
