using Skidvane.Content;

namespace Skidvane.Tests.Content;

/// <summary>
/// The game's data files read through the game's loader and laid on the city as the game lays them: the city plan,
/// the circuits on it and every mission point, circuit races included, and the chase's cars. A test edits a copy with <c>with</c>.
/// </summary>
internal sealed record GameContent(CityConfig City, MissionConfig Missions, CircuitConfig Circuits, CarCatalogue Cars, CarPalette Palette,
    ChaseConfig Chase, IReadOnlyDictionary<string, string> Texts)
{
    public static GameContent Shipped { get; } = Read(ContentLoader.ReadShipped);

    /// <summary>Reads every data file from <paramref name="textOf"/>, by file name.</summary>
    public static GameContent Read(Func<string, string> textOf)
    {
        Dictionary<string, string> texts = ContentLoader.ShippedFiles.Keys.ToDictionary(f => f, textOf);
        return new GameContent(
            ContentLoader.Parse<CityConfig>(texts[CityConfig.FileName]),
            ContentLoader.Parse<MissionConfig>(texts[MissionConfig.FileName]),
            ContentLoader.Parse<CircuitConfig>(texts[CircuitConfig.FileName]),
            ContentLoader.Parse<CarCatalogue>(texts[CarCatalogue.FileName]),
            ContentLoader.Parse<CarPalette>(texts[CarPalette.FileName]),
            ContentLoader.Parse<ChaseConfig>(texts[ChaseConfig.FileName]),
            texts);
    }

    /// <summary>Plans everything the data describes; a fault that only shows on the city's grid fails here.</summary>
    public Planned Plan()
    {
        CityPlan layout = CityPlanner.Plan(City, City.Seed);
        List<CircuitPlan> circuits = CircuitPlanner.PlanAll(layout, Circuits);
        List<MissionPlan> missions = MissionPlanner.Plan(layout, Missions);
        missions.AddRange(MissionPlanner.PlanCircuits(Missions, circuits, Circuits));
        return new Planned(layout, circuits, missions);
    }

    public sealed record Planned(CityPlan Layout, List<CircuitPlan> Circuits, List<MissionPlan> Missions);
}
