using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>One filled area of the map (a road, a block, the beach), in world metres: x east, y north (world z).</summary>
public readonly record struct MapArea(Rect World, Rgba Color);

/// <summary>
/// The city drawn flat for the minimap and the big map: coloured rectangles at world coordinates, one map unit per
/// metre, so the map moves and turns under a fixed player marker by moving and turning this object. The areas are
/// painted once into a picture and drawn as a single quad: a thousand small rectangles a frame cost more than the
/// rest of the head-up display together.
/// </summary>
public sealed class CityMapGraphic : Graphic
{
    /// <summary>Picture pixels per metre: one screen pixel per metre on the minimap at 1080 lines.</summary>
    public const float PixelsPerMetre = 1f;

    /// <summary>The largest side of the picture, whatever the areas span.</summary>
    public const int MaxPictureSide = 2048;

    private IReadOnlyList<MapArea> _areas = [];
    private Picture? _picture;
    private Rect _pictureWorld;

    public CityMapGraphic() => RaycastTarget = false;

    public IReadOnlyList<MapArea> Areas
    {
        get => _areas;
        set
        {
            _areas = value;
            _picture = null;
        }
    }

    protected override void BuildDrawCommands(UiDrawContext context)
    {
        if (_areas.Count == 0) return;
        if (_picture is null) (_picture, _pictureWorld) = Paint(_areas);
        context.AddQuad(_pictureWorld, context.Color, _picture);
    }

    /// <summary>
    /// The areas painted in order (later ones on top) into a picture whose top row is the north edge; a pixel takes
    /// the colour of the last area holding its centre. Bare pixels are clear but carry the first area's colour, so
    /// that the edge of the map blends into what lies beneath instead of into black.
    /// </summary>
    public static (Picture Picture, Rect World) Paint(IReadOnlyList<MapArea> areas)
    {
        float minX = areas.Min(a => a.World.X), minY = areas.Min(a => a.World.Y);
        float maxX = areas.Max(a => a.World.XMax), maxY = areas.Max(a => a.World.YMax);
        float metresPerPixel = MathF.Max(1f / PixelsPerMetre, MathF.Max(maxX - minX, maxY - minY) / MaxPictureSide);
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / metresPerPixel));
        int height = Math.Max(1, (int)MathF.Ceiling((maxY - minY) / metresPerPixel));
        var world = new Rect(minX, maxY - height * metresPerPixel, width * metresPerPixel, height * metresPerPixel);

        var pixels = new byte[width * height * 4];
        Fill(pixels, 0, pixels.Length / 4, areas[0].Color with { A = 0f });
        foreach (MapArea area in areas)
        {
            // Columns and rows whose pixel centres fall inside the area; rows count down from the north edge.
            int c0 = Math.Max(0, (int)MathF.Ceiling((area.World.X - world.X) / metresPerPixel - 0.5f));
            int c1 = Math.Min(width, (int)MathF.Ceiling((area.World.XMax - world.X) / metresPerPixel - 0.5f));
            int r0 = Math.Max(0, (int)MathF.Ceiling((world.YMax - area.World.YMax) / metresPerPixel - 0.5f));
            int r1 = Math.Min(height, (int)MathF.Ceiling((world.YMax - area.World.Y) / metresPerPixel - 0.5f));
            for (int row = r0; row < r1; row++)
                if (c1 > c0) Fill(pixels, row * width + c0, c1 - c0, area.Color);
        }
        return (new Picture(width, height, pixels), world);
    }

    private static void Fill(byte[] pixels, int first, int count, Rgba color)
    {
        var (r, g, b, a) = color.ToBytes();
        Span<byte> span = pixels.AsSpan(first * 4, count * 4);
        for (int i = 0; i < span.Length; i += 4)
        {
            span[i] = r;
            span[i + 1] = g;
            span[i + 2] = b;
            span[i + 3] = a;
        }
    }
}
