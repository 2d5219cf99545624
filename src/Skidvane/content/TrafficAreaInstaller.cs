using Skidvane.Platform;
using Skidvane.Quality;

namespace Skidvane.Content;

/// <summary>Makes each traffic area volume of the built island cap the traffic about the player, at its planned cap.</summary>
public static class TrafficAreaInstaller
{
    public static void Install(Transform areas, CityPlan layout)
    {
        foreach (TrafficAreaConfig area in layout.TrafficAreas)
            if (areas.Find($"TrafficArea {area.Name}") is { } volume)
                volume.GameObject.AddComponent(new FTSAreaAmount { FTScurrentamount = area.Cap });
    }
}
