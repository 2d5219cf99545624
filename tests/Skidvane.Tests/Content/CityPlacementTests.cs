/*
 * Checks the built scene against the plan it was laid out from and against the height functions of
 * pavement, road and terrain. Building tests read either the box colliders found under the lots or
 * the planned footprints, while loose props are first counted against the plan and then measured
 * in the scene. Trees and billboards are compared from the plan with the terrain alone. The tests
 * share one city through the class fixture, and the constructor enters it before a test body runs.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>Where things stand in the built city: off the roads, on the ground, nothing floating.</summary>
public sealed class CityPlacementTests : IClassFixture<BuiltCity>
{
    private readonly BuiltCity _city;

    public CityPlacementTests(BuiltCity city)
    {
        _city = city;
        // xUnit makes a new instance for each test but keeps the fixture, so the same city is
        // entered again every time.
        city.Enter();
    }

    /// <summary>
    /// Evaluated lazily: each enumeration walks the lots again, so a test that needs both a count
    /// and a loop takes a list first.
    /// </summary>
    private IEnumerable<BoxCollider> BuildingColliders =>
        _city.Children("Lots").SelectMany(lot => lot.Find("Buildings")!.GameObject.GetComponents<BoxCollider>());

    [Fact]
    public void NoBuildingStandsOnARoadOrADriveway()
    {
        List<BoxCollider> colliders = BuildingColliders.ToList();
        // Without this count, a building that lost its collider would simply be missing from the
        // loop and go unnoticed.
        Assert.Equal(_city.Layout.Buildings.Count, colliders.Count);
        List<GroundRect> paved = _city.Layout.Asphalt.Concat(_city.Layout.Driveways).ToList();
        foreach (BoxCollider building in colliders)
        {
            Bounds b = building.Bounds;
            var footprint = new GroundRect(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
            // The footprint is drawn in by 5 cm, so a wall that only touches the edge of a road or
            // driveway does not count as standing on it.
            Assert.DoesNotContain(paved, road => road.Overlaps(footprint.Inflate(-0.05f)));
        }
    }

    [Fact]
    public void BuildingsDoNotOverlapEachOtherAndStayInsideTheirLotBehindThePavement()
    {
        List<BuildingPlan> buildings = _city.Layout.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            // Exactly one lot must contain the building's centre; none or two fail here, before
            // the corners are measured against that lot's interior.
            LotPlan lot = Assert.Single(_city.Layout.Lots, l => l.Bounds.Contains(buildings[i].Footprint.CenterX, buildings[i].Footprint.CenterZ));
            foreach (Vector2 corner in buildings[i].Footprint.Corners())
                Assert.True(lot.Interior.Contains(corner.X, corner.Y), $"building {i} reaches onto the pavement");
            // Starting at i + 1 compares each pair once and never a building with itself.
            for (int j = i + 1; j < buildings.Count; j++)
                Assert.False(buildings[i].Footprint.Overlaps(buildings[j].Footprint), $"buildings {i} and {j} overlap");
        }
    }

    [Fact]
    public void BuildingsReachBelowTheGroundAllRoundAndRiseAboveIt()
    {
        foreach (BoxCollider building in BuildingColliders)
        {
            Bounds b = building.Bounds;
            // The surface height depends on x and z, so the four corners and the centre are
            // sampled separately. Where the ground is at 2 m, the collider must start below 1.9 m
            // and end above 6 m.
            foreach (var (x, z) in new[] { (b.Min.X, b.Min.Z), (b.Max.X, b.Min.Z), (b.Min.X, b.Max.Z), (b.Max.X, b.Max.Z), (b.Center.X, b.Center.Z) })
            {
                float ground = _city.Layout.PavementSurface(x, z);
                Assert.True(b.Min.Y < ground - 0.1f, $"a building floats at ({x:0}, {z:0})");
                Assert.True(b.Max.Y > ground + 4f, $"a building is sunk at ({x:0}, {z:0})");
            }
        }
    }

    [Fact]
    public void LoosePropsAreTaggedSolidAndStandOnTheSurfaceBeneathThem()
    {
        List<Transform> props = _city.Children(CityPlan.PropsParentName).ToList();
        Assert.Equal(_city.Layout.Props.Count, props.Count);
        // Each kind must occur in the plan, or the checks below could pass without covering it.
        foreach (PropKind kind in Enum.GetValues<PropKind>())
            Assert.Contains(_city.Layout.Props, p => p.Kind == kind);
        foreach (Transform prop in props)
        {
            Assert.Equal("RigidKine", prop.GameObject.Tag);
            Assert.True(prop.GameObject.GetComponent<BoxCollider>() is { IsTrigger: false }, $"{prop.GameObject.Name} has no solid collider");
            Assert.False(prop.GameObject.GetComponent<MeshRenderer>()!.IsStatic, $"{prop.GameObject.Name} is merged into the static city and could never move");
            Vector3 p = prop.Position;
            // The expected height comes from the road surface on asphalt and from the pavement
            // surface elsewhere; the prop must match it to three decimals.
            float surface = _city.Layout.IsOnAsphalt(p.X, p.Z) ? _city.Layout.RoadSurface(p.X, p.Z) : _city.Layout.PavementSurface(p.X, p.Z);
            Assert.Equal(surface, p.Y, 3);
            Assert.True(p.Y >= _city.Terrain.SampleHeight(p) - 0.05f, $"{prop.GameObject.Name} is below the ground");
            Assert.DoesNotContain(_city.Layout.Buildings, b => b.Footprint.Inflate(0.3f).Contains(p.X, p.Z));
        }
    }

    [Fact]
    public void LampPostsAndBinsKeepOffTheCarriagewayAndConesKeepOffTheLanes()
    {
        // With the second lane offset at 7.56 m, a cone must stand at least 8.76 m from the road's
        // axis.
        float outerLaneEdge = _city.Layout.Config.Roads.LaneOffsets[1] + 1.2f;
        foreach (PropPlan prop in _city.Layout.Props)
        {
            bool onRoad = _city.Layout.Asphalt.Any(a => a.Contains(prop.Position.X, prop.Position.Z));
            if (prop.Kind != PropKind.Cone)
            {
                Assert.False(onRoad, $"{prop.Kind} at {prop.Position} stands on the road");
                continue;
            }
            // Single throws unless exactly one road's asphalt holds the cone, so a cone where two
            // roads overlap fails too. The lookup relies on Asphalt holding each road's rectangle
            // at that road's Index.
            RoadPlan road = _city.Layout.Roads.Single(r => _city.Layout.Asphalt[r.Index].Contains(prop.Position.X, prop.Position.Z));
            // Start is a ground-plane vector whose Y carries world Z. An east-west road runs along
            // X, so its sideways distance is measured in Z.
            float fromAxis = road.Axis == RoadAxis.EastWest ? MathF.Abs(prop.Position.Z - road.Start.Y) : MathF.Abs(prop.Position.X - road.Start.X);
            Assert.InRange(fromAxis, outerLaneEdge, _city.Layout.Config.Roads.HalfWidth);
        }
    }

    [Fact]
    public void TreesAndBillboardsOfTheOpenLandArePlantedInTheTerrain()
    {
        GroundRect city = _city.Layout.CityBounds;
        // Only trees outside the city bounds are compared with the bare terrain.
        foreach (TreePlan tree in _city.Layout.Trees.Where(t => !city.Contains(t.Position.X, t.Position.Z)))
        {
            Assert.Equal(_city.Terrain.SampleHeight(tree.Position), tree.Position.Y, 2);
            Assert.True(tree.Position.Y > IslandGround.SeaLevel + 0.5f, $"a tree at {tree.Position} stands in the water");
        }
        foreach (BillboardPlan board in _city.Layout.Billboards.Where(b => !city.Contains(b.Position.X, b.Position.Z)))
            Assert.Equal(_city.Terrain.SampleHeight(board.Position), board.Position.Y, 2);
    }

    [Fact]
    public void TheCityIsDrawnWithAModestNumberOfStaticRenderers()
    {
        List<MeshRenderer> renderers = _city.Engine.Services.Get<RenderWorld>().Renderers.ToList();
        int statics = renderers.Count(r => r.IsStatic);
        // The lower bound matters as well: it keeps the check on the next line from passing over
        // an empty set.
        Assert.InRange(statics, 50, 1500);
        Assert.All(renderers.Where(r => r.IsStatic), r => Assert.InRange(r.Mesh!.VertexCount, 1, MeshBuilder.MaxVerticesPerChunk));
    }
}
