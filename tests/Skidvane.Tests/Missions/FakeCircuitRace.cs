using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>Stands in for a circuit's race standings, with a place the test chooses.</summary>
public sealed class FakeCircuitRace : Component, ICircuitRace
{
    public int TotalLap { get; set; } = 1;
    public bool MissionReady { get; set; }
    public int Place { get; set; } = 1;
    public int OpponentCount { get; set; } = 3;

    public static Template Template(int place) => new("CircuitRace", () =>
    {
        var race = new GameObject("CircuitRace");
        race.AddComponent(new FakeCircuitRace { Place = place });
        return race;
    });
}

/// <summary>Stands in for the police pursuit and records what the missions asked of it.</summary>
public sealed class FakePolice : Component, IMissionPolice
{
    public bool dontShowEscape { get; set; }
    public List<bool> Calls { get; } = new();
    public void PoliceActivating(bool activate) => Calls.Add(activate);
}
