using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Plans the whole city from its data and a seed; the same inputs always give the same layout.</summary>
public static class CityPlanner
{
    public static CityPlan Plan(CityConfig config, int seed)
    {
        CityPlan layout = Begin(config, seed);
        foreach (Action stage in Stages(layout)) stage();
        return layout;
    }

    /// <summary>An empty layout with its ground; <see cref="Stages"/> fills it, a stage at a time.</summary>
    internal static CityPlan Begin(CityConfig config, int seed)
    {
        config.Validate();
        return new CityPlan(config, seed, new IslandGround(config, seed));
    }

    /// <summary>The planning in order, so that a background load can spread it over frames.</summary>
    internal static IEnumerable<Action> Stages(CityPlan layout)
    {
        var random = new Random(layout.Seed);
        var lots = new LotPlanner(layout, random);
        yield return () => RoadPlanner.Plan(layout);
        yield return lots.Plan;
        yield return new DressingPlanner(layout, random, lots).Plan;
        yield return () => PlanSea(layout);
    }

    /// <summary>
    /// Trigger volumes over the water: strips merged from a grid over the shallows
    /// around the coast, and four large boxes for the open sea beyond.
    /// </summary>
    private static void PlanSea(CityPlan layout)
    {
        IslandConfig island = layout.Config.Island;
        // A cell counts as sea when its centre is this deep; on the beach's slope its corners are then still under water.
        const float cell = 10f, minimumDepth = 0.6f;
        float top = IslandGround.SeaLevel + island.SeaVolumeTop, bottom = island.SeabedDepth - island.SeaVolumeDepth;
        float near = MathF.Ceiling((island.CoastDistance + island.BeachWidth + 2f * island.CoastWobble.Sum() + 40f) / cell) * cell;
        float far = island.SeaHalfSize;
        int cells = (int)(2f * near / cell);

        bool IsWater(float x0, float z0) => layout.TerrainHeight(x0 + cell * 0.5f, z0 + cell * 0.5f) < IslandGround.SeaLevel - minimumDepth;

        // Runs of water cells along x in each row, then rows with the same run stacked into one box.
        var open = new Dictionary<(int From, int To), int>(); // run → first row
        void Close((int From, int To) run, int firstRow, int endRow)
        {
            var min = new Vector3(-near + run.From * cell, bottom, -near + firstRow * cell);
            var max = new Vector3(-near + run.To * cell, top, -near + endRow * cell);
            layout.SeaVolumes.Add(new Bounds(min, max));
        }
        for (int row = 0; row <= cells; row++)
        {
            var runs = new HashSet<(int, int)>();
            if (row < cells)
            {
                int start = -1;
                for (int c = 0; c <= cells; c++)
                {
                    bool water = c < cells && IsWater(-near + c * cell, -near + row * cell);
                    if (water && start < 0) start = c;
                    if (!water && start >= 0) { runs.Add((start, c)); start = -1; }
                }
            }
            foreach (var (run, firstRow) in open.ToList())
                if (!runs.Contains(run)) { Close(run, firstRow, row); open.Remove(run); }
            foreach (var run in runs)
                open.TryAdd(run, row);
        }

        layout.SeaVolumes.Add(new Bounds(new Vector3(-far, bottom, -far), new Vector3(far, top, -near)));
        layout.SeaVolumes.Add(new Bounds(new Vector3(-far, bottom, near), new Vector3(far, top, far)));
        layout.SeaVolumes.Add(new Bounds(new Vector3(-far, bottom, -near), new Vector3(-near, top, near)));
        layout.SeaVolumes.Add(new Bounds(new Vector3(near, bottom, -near), new Vector3(far, top, near)));
    }
}
