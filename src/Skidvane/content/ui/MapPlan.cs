using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>One filled area of the map (a road, a block, the beach), in world metres: x east, y north (world z).</summary>
public readonly record struct MapArea(Rect World, Rgba Color);

/// <summary>
/// The city drawn flat for the minimap and the big map: coloured rectangles at world coordinates, one map unit per
/// metre, so the map moves and turns under a fixed player marker by moving and turning this object.
/// </summary>
public sealed class MapPlan : Graphic
{
    public MapPlan() => RaycastTarget = false;

    public IReadOnlyList<MapArea> Areas { get; set; } = [];

    protected override void BuildDrawCommands(UiDrawContext context)
    {
        foreach (MapArea area in Areas) context.AddQuad(area.World, area.Color * context.Color);
    }
}
