using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The island drawn flat for the minimap and the big map: land and beach over the sea, lots, parks, buildings,
/// ponds and the roads on top, one map unit per metre. Land is sampled on a coarse grid and merged into runs, so
/// the whole map stays a few hundred rectangles.
/// </summary>
public static class CityMap
{
    private const float LandCell = 10f;

    public static readonly Rgba Beach = Rgba.FromHex("#8C8466");
    public static readonly Rgba Land = Rgba.FromHex("#3E5A3A");
    public static readonly Rgba Lot = Rgba.FromHex("#4A5058");
    public static readonly Rgba Park = Rgba.FromHex("#4F7A43");
    public static readonly Rgba Building = Rgba.FromHex("#6B7280");
    public static readonly Rgba Water = Rgba.FromHex("#2E7FB8");
    public static readonly Rgba Road = Rgba.FromHex("#C9CDD2");
    public static readonly Rgba Garage = Rgba.FromHex("#FF9F1C");

    public static IReadOnlyList<MapArea> Areas(CityPlan layout)
    {
        var areas = new List<MapArea>();
        AddGround(areas, layout, GroundKind.Beach, Beach, land: false);
        AddGround(areas, layout, GroundKind.Land, Land, land: true);
        foreach (LotPlan lot in layout.Lots) areas.Add(Area(lot.Bounds, lot.Kind == LotKind.Park ? Park : Lot));
        foreach (PondPlan pond in layout.Ponds) areas.Add(Area(pond.Area, Water));
        foreach (BuildingPlan building in layout.Buildings)
            areas.Add(Area(building.Footprint, building.IsGarage ? Garage : Building));
        foreach (GroundRect asphalt in layout.Asphalt.Concat(layout.Driveways)) areas.Add(Area(asphalt, Road));
        return areas;
    }

    /// <summary>Cells of one kind of ground (or, for the beach, of any dry ground), merged along each row into runs.</summary>
    private static void AddGround(List<MapArea> areas, CityPlan layout, GroundKind kind, Rgba color, bool land)
    {
        float reach = layout.Ground.WaterlineDistance + LandCell;
        int cells = (int)MathF.Ceiling(2f * reach / LandCell);
        for (int row = 0; row < cells; row++)
        {
            float z = -reach + row * LandCell;
            int runStart = -1;
            for (int column = 0; column <= cells; column++)
            {
                float x = -reach + column * LandCell;
                bool inside = column < cells && Matches(layout.Ground, x + LandCell / 2f, z + LandCell / 2f, kind, land);
                if (inside && runStart < 0) runStart = column;
                if (inside || runStart < 0) continue;
                float from = -reach + runStart * LandCell;
                areas.Add(Area(new GroundRect(from, z, x, z + LandCell), color));
                runStart = -1;
            }
        }
    }

    private static bool Matches(IslandGround ground, float x, float z, GroundKind kind, bool land) =>
        land ? ground.KindAt(x, z) == kind : ground.Height(x, z) > IslandGround.SeaLevel;

    private static MapArea Area(GroundRect r, Rgba color) => new(new Rect(r.MinX, r.MinZ, r.Width, r.Depth), color);
}
