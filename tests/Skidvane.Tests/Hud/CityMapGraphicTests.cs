/*
 * Checks the picture that CityMapGraphic.Paint makes from a list of map areas, and then how the
 * HUD uses it. Paint returns the picture together with the world rectangle it covers, and At needs
 * both to turn a world point into a pixel. The painting tests need no engine and compare sampled
 * colours and sizes. The minimap test runs a HudFixture, sets the areas on the live component,
 * runs a frame and searches the draw list for the painted picture.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Hud;

/// <summary>The city map painted once into a picture: what lands where, what is left bare, and how the HUD draws it.</summary>
public class CityMapGraphicTests
{
    /// <summary>
    /// The colours are opaque and differ from one another, so a sampled pixel tells which area was
    /// painted there last.
    /// </summary>
    private static readonly Rgba Land = Rgba.FromHex("#3C6E3C"), Road = Rgba.FromHex("#505A64"), Pond = Rgba.FromHex("#2A5C9E");

    /// <summary>The picture's colour at a world point (x east, y north).</summary>
    private static Rgba At(Picture picture, Rect world, float x, float y)
    {
        // Columns count from the west edge and rows from the north edge. In a world from -50 to 50
        // and -40 to 40 at a pixel a metre, the point (0, 25) falls in column 50, row 15. The
        // point must lie inside the world: x at the east edge would give a column one past the
        // row's end.
        int column = (int)MathF.Floor((x - world.X) / world.Width * picture.Width);
        int row = (int)MathF.Floor((world.YMax - y) / world.Height * picture.Height);
        // Pixels are stored row by row with four bytes each, in the order red, green, blue, alpha.
        int i = (row * picture.Width + column) * 4;
        return new Rgba(picture.Pixels[i] / 255f, picture.Pixels[i + 1] / 255f, picture.Pixels[i + 2] / 255f, picture.Pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Compares as bytes because a sampled colour has been through eight-bit storage and need not
    /// equal the original floats exactly.
    /// </summary>
    private static void AssertColour(Rgba expected, Rgba actual, string where) =>
        Assert.True(expected.ToBytes() == actual.ToBytes(), $"{where}: expected {expected}, got {actual}");

    [Fact]
    public void LaterAreasPaintOverEarlierOnesWithNorthAtTheTop()
    {
        // Order matters here: the land covers the whole block, so the street and the pond survive
        // only if they are painted after it.
        MapArea[] areas =
        [
            new(new Rect(-50f, -40f, 100f, 80f), Land),
            new(new Rect(-50f, 20f, 100f, 10f), Road), // a street along the north of the block
            new(new Rect(10f, -30f, 20f, 20f), Pond),  // a pond in its south-east
        ];
        (Picture picture, Rect world) = CityMapGraphic.Paint(areas);

        Assert.Equal((100, 80), (picture.Width, picture.Height)); // a pixel a metre
        AssertColour(Road, At(picture, world, 0f, 25f), "on the street");
        AssertColour(Pond, At(picture, world, 20f, -20f), "on the pond");
        AssertColour(Land, At(picture, world, -20f, -20f), "on the lawn");
        // The street lies in the top rows, the pond in the lower right.
        int RowOf(float y) => (int)((world.YMax - y) / world.Height * picture.Height);
        // The street spans y from 20 to 30, which is 10 to 20 metres below the north edge at 40,
        // hence rows 10 to 19. The pond's centre at y = -20 falls in row 60.
        Assert.InRange(RowOf(25f), 10, 19);
        Assert.InRange(RowOf(-20f), 55, 64);
        // The edge at y = 20 lies between two rows: 20.5 falls in row 19, the street's last, and
        // 19.5 in row 20, the first of lawn.
        AssertColour(Road, At(picture, world, 0f, 20.5f), "the street's southern edge");
        AssertColour(Land, At(picture, world, 0f, 19.5f), "just south of the street");
    }

    /// <summary>
    /// The two squares span a world from 0 to 40 on both axes, so (20, 20) is inside the picture
    /// but in neither area. Its colour must be the land's with zero alpha, not black.
    /// </summary>
    [Fact]
    public void PixelsNoAreaCoversAreClearInTheFirstAreasColour()
    {
        MapArea[] areas = [new(new Rect(0f, 0f, 10f, 10f), Land), new(new Rect(30f, 30f, 10f, 10f), Road)];
        (Picture picture, Rect world) = CityMapGraphic.Paint(areas);

        Rgba between = At(picture, world, 20f, 20f);
        Assert.Equal(0f, between.A);
        AssertColour(Land with { A = 0f }, between, "between the two");
        Assert.Equal(1f, At(picture, world, 5f, 5f).A);
    }

    public static TheoryData<string, float, float, float, float> Spans => new()
    {
        // name, west, south, east, north of everything painted
        { "a small town off the origin", -13.3f, 7.2f, 91.9f, 40.05f },
        { "an island", -3500f, -3500f, 3500f, 3500f },
        { "a long coast", -10_000f, -20f, 10_000f, 20f },
        { "just over the cap", 0f, 0f, 2049.3f, 11f },
        { "an odd size", -1234.567f, -891.01f, 6543.21f, 777.7f },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void ThePictureCoversEveryAreaAndStaysWithinTheLargestSide(string name, float west, float south, float east, float north)
    {
        // The first area fills the western half and the second only the southern part of the
        // eastern half. Together they reach all four edges while the north-east quarter stays
        // bare.
        MapArea[] areas =
        [
            new(new Rect(west, south, (east - west) * 0.5f, north - south), Land),
            new(new Rect((west + east) * 0.5f, south, (east - west) * 0.5f, (north - south) * 0.5f), Road),
        ];
        (Picture picture, Rect world) = CityMapGraphic.Paint(areas);

        // The east and north edges come from float sums and may fall short by rounding, so they
        // get a tolerance relative to the span, about 0.07 for the 7000 wide island. West and
        // south get none.
        Assert.True(world.X <= west && world.Y <= south && world.XMax >= east - 1e-5f * (east - west) && world.YMax >= north - 1e-5f * (north - south), $"{name}: {world}");
        Assert.InRange(picture.Width, 1, CityMapGraphic.MaxPictureSide);
        Assert.InRange(picture.Height, 1, CityMapGraphic.MaxPictureSide);
        // Pixels stay square, so the map is not stretched.
        Assert.Equal(world.Width / picture.Width, world.Height / picture.Height, 3);
    }

    [Fact]
    public void TheMinimapIsDrawnAsOnePicturedQuadHoweverManyAreasItHas()
    {
        using var hud = new HudFixture();
        var areas = new List<MapArea>();
        // Strips 4 wide are set 5 apart, which leaves a gap of 1 between neighbours.
        for (int i = 0; i < 40; i++) areas.Add(new MapArea(new Rect(-100f + i * 5f, -60f, 4f, 120f), i % 2 == 0 ? Road : Pond));
        CityMapGraphic minimap = hud.Controller.MiniMapPositionObject!.GetComponent<CityMapGraphic>()!;
        minimap.Areas = areas;
        hud.Engine.Frame(HudFixture.Frame);

        List<UiQuadCommand> quads = hud.Ui.BuildDrawList(new Vector2(1920f, 1080f)).Commands.OfType<UiQuadCommand>().ToList();
        // A quad in a plain area colour would mean that the areas are still drawn one by one.
        Assert.DoesNotContain(quads, q => q.Color == Road || q.Color == Pond);
        (Picture expected, Rect world) = CityMapGraphic.Paint(areas);
        UiQuadCommand map = Assert.Single(quads, q => q.Picture is { } p && p.Width == expected.Width && p.Height == expected.Height);
        // The test painted its own copy, so the contents are compared here; the checks further
        // down compare references to tell a kept picture from a repainted one.
        Assert.Equal(expected.Pixels, map.Picture!.Pixels);
        Assert.Equal(world.Width / world.Height, map.Bounds.Width / map.Bounds.Height, 3);

        // Painted once: the next frame draws the same picture; new areas paint a new one.
        hud.Engine.Frame(HudFixture.Frame);
        Assert.Contains(PicturedQuads(hud), q => ReferenceEquals(q.Picture, map.Picture));
        // A new list is assigned instead of changing the old one, and that assignment is what must
        // lead to a new picture.
        minimap.Areas = areas.Take(3).ToList();
        hud.Engine.Frame(HudFixture.Frame);
        Assert.DoesNotContain(PicturedQuads(hud), q => ReferenceEquals(q.Picture, map.Picture));
    }

    private static IEnumerable<UiQuadCommand> PicturedQuads(HudFixture hud) =>
        hud.Ui.BuildDrawList(new Vector2(1920f, 1080f)).Commands.OfType<UiQuadCommand>().Where(q => q.Picture is not null);
}
