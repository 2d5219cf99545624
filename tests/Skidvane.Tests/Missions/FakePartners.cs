using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>A circuit race template whose standings hold a place the test chooses (no opponents, no waypoints).</summary>
internal static class FixedPlaceRace
{
    public static Template Template(int place) => new("CircuitRace", () =>
    {
        var race = new GameObject("CircuitRace");
        race.AddComponent(new RaceMain { Place = place });
        return race;
    });
}

/// <summary>Stands in for the police pursuit and records what the missions asked of it.</summary>
public sealed class FakePolice : Component, IMissionPolice
{
    public bool dontShowEscape { get; set; }
    public List<bool> Calls { get; } = new();
    public void PoliceActivating(bool activate) => Calls.Add(activate);

    protected override void Awake() => GameEngine.Current.Services.Set<IMissionPolice>(this);
}
