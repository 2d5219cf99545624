/*
 * Checks the built scene against the plan it came from, using one shared city that the tests only
 * read. The garage and spawn tests pair the children of a parent object with plan entries by
 * index, and both use AssertInLane for the position on the road. The sea test probes the trigger
 * volumes from both sides: points in the water must be inside one, points on dry ground inside
 * none. The last two tests measure the island's size and the slope of its roads.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>The objects the game looks up in the city: garage entrances, spawn points, parents and the sea.</summary>
public sealed class CityFixtureTests : IClassFixture<BuiltCity>
{
    private readonly BuiltCity _city;

    public CityFixtureTests(BuiltCity city)
    {
        _city = city;
        city.Enter();
    }

    [Fact]
    public void GarageEntrancesAreTheOnlyChildrenOfTheirParentInAFixedOrder()
    {
        List<Transform> entrances = _city.Children(CityPlan.GarageParentName).ToList();
        // The plan's own count is compared next, but that would also hold for a plan with too few
        // garages, hence this lower bound.
        Assert.True(entrances.Count >= 4, $"only {entrances.Count} garages");
        Assert.Equal(_city.Layout.Garages.Count, entrances.Count);
        for (int i = 0; i < entrances.Count; i++)
        {
            Transform entrance = entrances[i];
            Assert.Equal($"GaragePoint {i}", entrance.GameObject.Name);
            // The sibling index must equal the garage's index in the plan, because the next test
            // uses it to look up the garage's road.
            Assert.Equal(i, entrance.GetSiblingIndex());
            Assert.True(entrance.GameObject.GetComponent<BoxCollider>() is { IsTrigger: true }, "an entrance needs its trigger volume");
            // Compares the whole sequence, so an added, missing or reordered child fails as well.
            Assert.Equal(["Marker", "Door", "Spawn", "GarageSign"], entrance.Children.Select(c => c.GameObject.Name));
            Assert.NotNull(entrance.Find("Door")!.GameObject.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void AGarageSpawnIsInTheLaneInFrontOfItsDoorInsideTheEntranceVolume()
    {
        foreach (Transform entrance in _city.Children(CityPlan.GarageParentName))
        {
            Transform spawn = entrance.Find("Spawn")!;
            Transform door = entrance.Find("Door")!;
            Bounds volume = entrance.GameObject.GetComponent<BoxCollider>()!.Bounds;
            Vector3 p = spawn.Position;
            Assert.True(volume.Contains(p), $"{entrance.GameObject.Name}: the spawn is outside its volume");
            AssertInLane(spawn, _city.Layout.Road(_city.Layout.Garages[entrance.GetSiblingIndex()].RoadName));
            // The door looks at the street the car appears on, and the car drives along the kerb past it.
            Vector3 toSpawn = Vec.Normalized(Vec.Flat(p - door.Position));
            // A dot product above 0.7 allows the spawn to lie up to about 45 degrees to either
            // side of the door's facing.
            Assert.True(Vector3.Dot(door.Forward, toSpawn) > 0.7f, $"{entrance.GameObject.Name}: the door faces away from the street");
            // Near zero means that the car stands at right angles to the door, within about 0.6
            // degrees.
            Assert.True(MathF.Abs(Vector3.Dot(door.Forward, spawn.Forward)) < 0.01f);
        }
    }

    [Fact]
    public void FixedSpawnPointsFaceAlongTheirLaneOnAnOrdinaryRoad()
    {
        List<Transform> points = _city.Children(CityPlan.SpawnPointsParentName).ToList();
        Assert.Equal(_city.Layout.SpawnPoints.Count, points.Count);
        Assert.NotEmpty(points);
        for (int i = 0; i < points.Count; i++)
        {
            RoadPlan road = _city.Layout.Road(_city.Layout.SpawnPoints[i].RoadName);
            Assert.False(road.ChaseOnly);
            AssertInLane(points[i], road);
        }
    }

    /// <summary>On the asphalt, facing along the road, with the centre line on the driver's left (keeping right).</summary>
    private void AssertInLane(Transform spawn, RoadPlan road)
    {
        Vector3 p = spawn.Position;
        Assert.True(_city.Layout.IsOnAsphalt(p.X, p.Z), $"{spawn.GameObject.Name} at {p} is off the road");
        // The absolute value accepts both directions of travel, each within about 2.6 degrees; the
        // side of the road is checked below.
        Assert.True(MathF.Abs(Vector3.Dot(spawn.Forward, road.Forward)) > 0.999f, $"{spawn.GameObject.Name} does not face along {road.Name}");
        // The point on the centre line level with the spawn, so that the difference is purely
        // sideways. Road ends are Vector2, whose Y holds the world's Z.
        var axisPoint = road.Axis == RoadAxis.EastWest ? new Vector3(p.X, p.Y, road.Start.Y) : new Vector3(road.Start.X, p.Y, p.Z);
        // Signed by the car's heading: on a north-south road centred on x = 0, a car at x = 3 gets
        // 3 when facing north and -3 when facing south, which fails as the wrong side.
        float toRight = Vector3.Dot(p - axisPoint, spawn.Right);
        Assert.True(toRight > 2f && toRight < _city.Layout.Config.Roads.HalfWidth, $"{spawn.GameObject.Name} is not in a lane to the right of the centre line ({toRight:0.00})");
        Assert.InRange(p.Y - _city.Layout.RoadSurface(p.X, p.Z), 0.05f, 1f);
    }

    [Fact]
    public void TheGameFillsTheParentsTheIslandLeavesForIt()
    {
        Assert.Equal(_city.Points.Count, _city.Find("RacePointParent").Transform.ChildCount);
        // BuiltCity's public constructor passes no scene options, so 24 is the size of the default
        // traffic pool.
        Assert.Equal(24, _city.Find("TrafficCarsContainer").Transform.ChildCount);
    }

    [Fact]
    public void SeaVolumesAreTaggedTriggersThatSurroundTheIslandAndNeverCoverDryLand()
    {
        List<Transform> volumes = _city.Children(CityPlan.SeaParentName).ToList();
        Assert.NotEmpty(volumes);
        // The assertions inside the Select run when ToList enumerates it, once for each volume.
        List<Bounds> bounds = volumes.Select(v =>
        {
            Assert.Equal("Sea", v.GameObject.Tag);
            BoxCollider box = v.GameObject.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            return box.Bounds;
        }).ToList();
        Assert.Contains(bounds, b => b.Max.Y > IslandGround.SeaLevel);

        for (int i = 0; i < 144; i++)
        {
            // 144 directions make steps of 2.5 degrees, starting at +Z and turning towards +X.
            float angle = MathF.Tau * i / 144f;
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            // Walk out from the centre to the first point where the water is waist deep: that is the sea.
            float r = 500f;
            while (_city.Terrain.SampleHeight(direction * r) > IslandGround.SeaLevel - 1.5f) r += 5f;
            Vector3 wet = direction * r + Vec.Up * (IslandGround.SeaLevel - 0.2f);
            Assert.Contains(bounds, b => b.Contains(wet));
            // The volumes must also reach 900 m beyond the shore point, so that a car far out is
            // still in the sea.
            Vector3 farOut = direction * (r + 900f) + Vec.Up * (IslandGround.SeaLevel - 0.2f);
            Assert.Contains(bounds, b => b.Contains(farOut));
        }

        HeightField field = _city.Layout.Terrain;
        Vector3 origin = _city.Layout.TerrainOrigin;
        // Looks at every second sample in both directions, a quarter of the grid.
        for (int c = 0; c < field.Columns; c += 2)
            for (int row = 0; row < field.Rows; row += 2)
            {
                if (field[c, row] <= IslandGround.SeaLevel) continue;
                // Column and row become world X and Z through the origin and the cell size, while
                // the stored height is used as world Y as it is. The 0.3 lifts the point just
                // clear of the ground.
                var dry = new Vector3(origin.X + c * field.CellSize, field[c, row] + 0.3f, origin.Z + row * field.CellSize);
                Assert.DoesNotContain(bounds, b => b.Contains(dry));
            }
    }

    [Fact]
    public void TheIslandIsAboutOneAndAHalfKilometresAcrossWithItsCityOnDryLand()
    {
        float Extent(Vector3 axis)
        {
            // Walks outwards in 2 m steps and returns the first distance at which the ground is no
            // longer above the sea, so each side is measured up to 2 m too long.
            float r = 0f;
            while (_city.Terrain.SampleHeight(axis * r) > IslandGround.SeaLevel) r += 2f;
            return r;
        }
        Assert.InRange(Extent(Vec.Right) + Extent(Vec.Left), 1350f, 1700f);
        Assert.InRange(Extent(Vec.Forward) + Extent(Vec.Back), 1350f, 1700f);
        foreach (Vector2 corner in _city.Layout.CityBounds.Corners())
            Assert.True(_city.Terrain.SampleHeight(new Vector3(corner.X, 0f, corner.Y)) > IslandGround.SeaLevel + 1f);
    }

    [Fact]
    public void TheGroundHasGentleHillsAndRoadsStayDrivable()
    {
        List<float> heights = _city.Layout.Roads.SelectMany(r => r.Waypoints).Select(w => w.Y).ToList();
        Assert.True(heights.Max() - heights.Min() > 2f, "the streets are dead flat");
        foreach (RoadPlan road in _city.Layout.Roads)
            for (int i = 0; i + 1 < road.Waypoints.Count; i++)
            {
                Vector3 a = road.Waypoints[i], b = road.Waypoints[i + 1];
                // Rise over horizontal run: 1 m over 20 m gives 0.05 and passes, 1.5 m gives 0.075
                // and fails. Two waypoints on the same spot give NaN, which fails too.
                Assert.True(MathF.Abs(b.Y - a.Y) / Vec.Flat(b - a).Length() < 0.06f, $"{road.Name} is steeper than 6 % near waypoint {i}");
            }
    }
}
