/*
 * Checks the car bodies made by CarModelBuilder, the traffic cars and racers that share their
 * Paint and Detail layout, the text on licence plates, and the 2D profile geometry in
 * BodyGeometry. The car tests build an object, then find its parts by name under Body and compare
 * meshes, materials and positions. The plate and geometry tests call static functions directly.
 * xUnit creates the class anew for each test case, so every case has its own engine, which Dispose
 * releases.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Garage;

/// <summary>The one car look builder: the catalogue's bodies, the plate's letters, and the traffic and racers drawn by it.</summary>
public class CarLookTests : IDisposable
{
    private readonly GameEngine _engine = ContentEngine.Create();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One case per catalogue index, so a car added to the shipped catalogue is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Cars => new(Enumerable.Range(0, CarCatalogue.Shipped.Count));

    /// <summary>
    /// Makes a new paint material on each call and hands it back, so two bodies of the same index
    /// differ only in their paint object.
    /// </summary>
    private static CarBodyLook BodyOf(int index, out Material paint)
    {
        paint = Material.Lit(Rgba.FromHex("#336699"));
        return CarModelBuilder.BuildCarBody(new GameObject("Car").Transform, index, CarCatalogue.Shipped.Cars[index], CarPalette.Shipped, paint);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCarIsBuiltInItsOwnPaintWithHiddenBrakeLampsAndItsPlateOnItsBack(int index)
    {
        CarDefinition car = CarCatalogue.Shipped.Cars[index];
        CarBodyLook look = BodyOf(index, out Material paint);

        MeshRenderer painted = look.Body.Transform.Find("Paint")!.GetComponent<MeshRenderer>()!;
        // Compares references, not colours: the renderer must hold the caller's own material, so
        // that changing its colour later repaints the car.
        Assert.Same(paint, painted.Material);
        Assert.True(painted.CastBlobShadow);
        Assert.NotNull(look.Body.Transform.Find("Detail"));
        Assert.False(look.BrakeLights.ActiveSelf);
        Assert.Equal(car.Body.PlateHeight, look.PlatePosition.LocalPosition.Y, 4);
        Assert.Equal(0f, look.PlatePosition.LocalPosition.X);
        // The plate faces back from the body's rear face.
        Assert.True(look.PlatePosition.LocalPosition.Z < painted.Mesh!.Bounds.Min.Z + 0.3f, $"The plate stands at z {look.PlatePosition.LocalPosition.Z}.");
        Assert.Equal(car.Body.SpoilerMount, look.SpoilerPosition.LocalPosition);
    }

    [Fact]
    public void CarsOfOneShapeShareTheirMeshesWhateverTheirPaint()
    {
        CarBodyLook red = BodyOf(3, out Material redPaint), blue = BodyOf(3, out Material bluePaint);
        // Recoloured after both bodies are built, to show that a shared mesh does not carry the
        // paint with it.
        redPaint.Color = Rgba.FromHex("#CC2222");

        Assert.Same(Mesh(red, "Paint"), Mesh(blue, "Paint"));
        Assert.Same(Mesh(red, "Detail"), Mesh(blue, "Detail"));
        Assert.NotEqual(redPaint.Color, bluePaint.Color);
        // A different catalogue index must give a different mesh; without this check, one mesh
        // used for all cars would pass.
        Assert.NotSame(Mesh(BodyOf(4, out _), "Paint"), Mesh(red, "Paint"));
    }

    [Fact]
    public void TrafficAndRacersAreDrawnByTheSameBuilderInTheirOwnPaint()
    {
        GameObject saloon = TrafficCarTemplates.PoolCar(TrafficBodyKind.Saloon, Rgba.FromHex("#2E5DA8"), 0).Instantiate();
        GameObject white = TrafficCarTemplates.PoolCar(TrafficBodyKind.Saloon, Rgba.FromHex("#E7E3DA"), 1).Instantiate();
        AICarControllerLook(out GameObject racer);

        // Two colours of one traffic kind must share a single mesh, with the colour held by each
        // car's material.
        Assert.Same(saloon.Transform.Find("Body/Paint")!.GetComponent<MeshRenderer>()!.Mesh, white.Transform.Find("Body/Paint")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(Rgba.FromHex("#2E5DA8"), saloon.Transform.Find("Body/Paint")!.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.NotNull(racer.Transform.Find("Body/Detail"));
        Assert.Equal(Rgba.FromHex("#D8342B"), racer.Transform.Find("Body/Paint")!.GetComponent<MeshRenderer>()!.Material.Color);
        (Vector3 size, _) = TrafficBodies.Dimensions(TrafficBodyKind.Saloon);
        Bounds bounds = saloon.Transform.Find("Body/Paint")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.Equal(size.Z, bounds.Size.Z, 1);
        // The paint mesh must reach the stated height and may rise at most 0.03 above it.
        Assert.InRange(bounds.Max.Y, size.Y, size.Y + 0.03f);
    }

    /// <summary>
    /// Builds a racer from fixed opponent data and hands out its GameObject; the paint given here
    /// is the colour the test looks for.
    /// </summary>
    private static void AICarControllerLook(out GameObject racer) =>
        racer = RacerCarBuilder.Build(new OpponentData { Name = "Vortex", Style = RacerStyle.Coupe, Paint = "#D8342B", Trim = "#1E1E22" }, null).GameObject;

    private static Mesh Mesh(CarBodyLook look, string part) => look.Body.Transform.Find(part)!.GetComponent<MeshRenderer>()!.Mesh!;

    /// <summary>
    /// Letters are raised to capitals, unsupported characters are dropped and the rest is cut to
    /// eight: "sk1d-van3x" has ten characters and keeps "SK1D-VAN". Blank or null input gives an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("ZPL 2021", "ZPL 2021")]
    [InlineData("sk1d-van3x", "SK1D-VAN")]
    [InlineData("é#!AB", "AB")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    public void APlateTakesCapitalsDigitsSpacesAndDashesUpToEight(string? typed, string shown)
    {
        Assert.Equal(shown, PlateGlyphs.Clean(typed));
    }

    [Fact]
    public void APlatesTextIsDotsOnAFaceLookingBackwardAndAWiderTextIsWider()
    {
        Mesh one = PlateGlyphs.Build("1", LicencePlate.TextHeight, Rgba.White)!;
        Mesh eight = PlateGlyphs.Build("ZPL 2021", LicencePlate.TextHeight, Rgba.White)!;

        Assert.InRange(eight.Bounds.Size.Y, LicencePlate.TextHeight * 0.95f, LicencePlate.TextHeight);
        Assert.True(eight.Bounds.Size.X > 6 * one.Bounds.Size.X);
        Assert.True(eight.Bounds.Size.Z < 0.01f);
        // Blank text gives no mesh at all, so callers must be ready for null.
        Assert.Null(PlateGlyphs.Build("  ", LicencePlate.TextHeight, Rgba.White));
    }

    /// <summary>
    /// Each array lists x, y pairs. The first two are the same square in opposite directions, and
    /// both count as convex. The third is dented at (0.5, 0.2), the fourth has (1, 0) on the line
    /// between its neighbours, and the last has only two points.
    /// </summary>
    public static TheoryData<float[], bool> Polygons => new()
    {
        { [0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f], true },
        { [0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f], true },
        { [0f, 0f, 1f, 0f, 0.5f, 0.2f, 1f, 1f, 0f, 1f], false },
        { [0f, 0f, 1f, 0f, 2f, 0f, 1f, 1f], false },
        { [0f, 0f, 1f, 1f], false },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void AProfileIsConvexOnlyWhenItTurnsOneWayRoundWithNoThreePointsInALine(float[] points, bool convex)
    {
        Assert.Equal(convex, BodyGeometry.IsConvex(Points(points)));
    }

    [Fact]
    public void TheEndsOfAProfileAtAHeightAndItsPartsInsideAnotherAreFound()
    {
        Vector2[] body = Points([-2f, 0.3f, 2f, 0.3f, 2f, 0.6f, 1f, 0.9f, -2f, 0.9f]);

        Assert.Equal((2f, -2f), (BodyGeometry.FrontAt(body, 0.45f)!.Value, BodyGeometry.RearAt(body, 0.45f)!.Value));
        // Height 0.75 is halfway up the slope from (2, 0.6) to (1, 0.9), so the front lies at x =
        // 1.5. Height 1.2 is above the top edge at 0.9 and gives null.
        Assert.Equal(1.5f, BodyGeometry.FrontAt(body, 0.75f)!.Value, 4);
        Assert.Null(BodyGeometry.FrontAt(body, 1.2f));
        // The circle reaches down to 0.34 - 0.4 = -0.06, below the body's floor at 0.3, so the
        // clipped arch must stop at that floor and still be convex.
        Vector2[] arch = BodyGeometry.Inside(BodyGeometry.Circle(new Vector2(1.3f, 0.34f), 0.4f, 16), body);
        Assert.True(BodyGeometry.IsConvex(arch));
        Assert.All(arch, p => Assert.True(p.Y >= 0.3f - 1e-4f && p.X <= 2f + 1e-4f));
        Vector2[] grown = BodyGeometry.Grown(body, 0.01f);
        // Growing by 0.01 moves each edge outward by that much: the rear from -2 to -2.01 and the
        // top from 0.9 to 0.91.
        Assert.Equal(-2.01f, grown.Min(p => p.X), 3);
        Assert.Equal(0.91f, grown.Max(p => p.Y), 3);
    }

    /// <summary>
    /// Reads the flat list as pairs, x at 2i and y at 2i + 1.
    /// </summary>
    private static Vector2[] Points(float[] xy) => [.. Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1]))];
}
