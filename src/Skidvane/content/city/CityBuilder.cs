using System.Diagnostics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds scene 1, "City": plans the island from city.json and the seed, then creates it in short steps so that
/// a background load keeps the frame smooth. <see cref="Layout"/> describes what was built (roads, junctions,
/// garages, spawn points, sea volumes, object names) for the game code and the tests.
/// </summary>
public sealed class CityBuilder : ISceneBuilder
{
    /// <summary>A step hands control back to the frame once it has worked this long.</summary>
    private const double StepBudgetMilliseconds = 4.0;

    private readonly CityConfig? _givenConfig;
    private readonly int? _seed;

    /// <param name="config">The city data; the shipped city.json, read when the build starts, when null.</param>
    /// <param name="seed">The seed of the city's random choices; the data's own seed when null.</param>
    public CityBuilder(CityConfig? config = null, int? seed = null)
    {
        _givenConfig = config;
        _seed = seed;
    }

    public string Name => GameScenes.CityName;

    /// <summary>The plan of the city last built (null before the first build step).</summary>
    public CityPlan? Layout { get; private set; }

    public IEnumerable<float> Build()
    {
        CityConfig config = _givenConfig ?? CityConfig.LoadDefault();
        yield return 0.01f;
        CityPlan layout = CityPlanner.Begin(config, _seed ?? config.Seed);
        yield return 0.02f;
        foreach (Action stage in CityPlanner.Stages(layout))
        {
            stage();
            yield return 0.04f;
        }
        Layout = layout;

        var city = new GameObject(CityPlan.RootName);
        city.AddComponent(new CityAtmosphere { FogStart = config.Atmosphere.FogStart, FogEnd = config.Atmosphere.FogEnd });
        Material plain = Material.Lit(Rgba.White), facade = Material.Facade(Rgba.White);
        plain.Name = "City";
        facade.Name = "City Facades";
        var shapes = new CityShapes(config.Palette);
        var island = new IslandBuilder(layout, plain, city.Transform);
        var streets = new StreetBuilder(layout, plain, city.Transform);
        var lots = new LotBuilder(layout, shapes, plain, facade, city.Transform);
        var fixtures = new FixtureBuilder(layout, shapes, plain, city.Transform);

        var work = new List<Action>
        {
            island.BuildTerrainCollider,
            island.BuildSeaSurface,
            () => island.BuildSeaVolumes(city.Transform),
        };
        int tiles = island.TilesPerSide;
        for (int tx = 0; tx < tiles; tx++)
            for (int tz = 0; tz < tiles; tz++)
            {
                int x = tx, z = tz;
                work.Add(() => island.BuildTerrainTile(x, z));
            }
        foreach (RoadPlan road in layout.Roads) work.Add(() => streets.BuildRoad(road));
        work.Add(streets.BuildJunctions);
        for (int i = 0; i < layout.Lots.Count; i++)
        {
            int index = i;
            work.Add(() => lots.BuildLot(layout.Lots[index], index));
        }
        work.Add(() => lots.BuildVerges(city.Transform));
        var outskirts = new GameObject("Outskirts", city.Transform).Transform;
        foreach (GroundRect tile in OutskirtTiles(layout)) work.Add(() => lots.BuildOutskirtTile(tile, outskirts));
        const int propsPerStep = 60;
        for (int i = 0; i < layout.Props.Count; i += propsPerStep)
        {
            int from = i;
            work.Add(() => fixtures.BuildProps(from, propsPerStep));
        }
        work.Add(fixtures.BuildGarages);
        work.Add(fixtures.BuildSpawnPoints);
        work.Add(fixtures.BuildEmptyParents);
        work.Add(fixtures.BuildTrafficAreas);

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < work.Count; i++)
        {
            work[i]();
            if (clock.Elapsed.TotalMilliseconds < StepBudgetMilliseconds) continue;
            yield return 0.05f + 0.95f * (i + 1) / work.Count;
            clock.Restart();
        }
        yield return 1f;
    }

    /// <summary>Squares of open land around the city, each about one renderer cell, for trees and billboards.</summary>
    private static IEnumerable<GroundRect> OutskirtTiles(CityPlan layout)
    {
        const float size = 240f;
        float reach = layout.Config.Island.CoastDistance + layout.Config.Island.BeachWidth;
        int count = (int)MathF.Ceiling(2f * reach / size);
        for (int i = 0; i < count; i++)
            for (int j = 0; j < count; j++)
                yield return new GroundRect(-reach + i * size, -reach + j * size, -reach + (i + 1) * size, -reach + (j + 1) * size);
    }
}
