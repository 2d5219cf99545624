using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Plans the whole city from its data and a seed; the same inputs always give the same layout.</summary>
public static class CityPlanner
{
    public static CityLayout Plan(CityConfig config, int seed)
    {
        config.Validate();
        var layout = new CityLayout(config, seed, new IslandGround(config, seed));
        var random = new Random(seed);
        RoadPlanner.Plan(layout);
        var lots = new LotPlanner(layout, random);
        lots.Plan();
        new DressingPlanner(layout, random, lots).Plan();
        PlanSea(layout);
        return layout;
    }

    /// <summary>
    /// Trigger volumes over all water deeper than half a metre: strips merged from a grid over the shallows
    /// around the coast, and four large boxes for the open sea beyond.
    /// </summary>
    private static void PlanSea(CityLayout layout)
    {
        IslandConfig island = layout.Config.Island;
        const float cell = 20f, minimumDepth = 0.5f;
        float top = IslandGround.SeaLevel + island.SeaVolumeTop, bottom = island.SeabedDepth - island.SeaVolumeDepth;
        float near = MathF.Ceiling((island.CoastDistance + island.BeachWidth + 2f * island.CoastWobble.Sum() + 40f) / cell) * cell;
        float far = island.SeaHalfSize;
        int cells = (int)(2f * near / cell);

        bool IsWater(float x0, float z0)
        {
            for (int i = 0; i <= 2; i++)
                for (int j = 0; j <= 2; j++)
                    if (layout.TerrainHeight(x0 + cell * i * 0.5f, z0 + cell * j * 0.5f) > IslandGround.SeaLevel - minimumDepth) return false;
            return true;
        }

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
