/*
 * Compares the city with fixed text at three levels of detail: counts per kind, a few readable
 * positions, and hashes of everything. PlanLines turns the plan into lines of text, Descendants
 * and SceneLine do the same for the built objects, and Digest hashes the lines in the order they
 * arrive. The Text overloads format the coordinates and sizes, so their rounding decides how small
 * a change goes unnoticed. The counts and positions help to locate a change that the hashes can
 * only report.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>
/// The shipped city as its seed builds it. Saved games point into it (the stored spawn point is a garage's index)
/// and the missions and circuits are laid on its streets, so the same data and seed must give the same city: the
/// counts, a few positions and a digest of the whole plan and scene are fixed here. A deliberate change of the
/// city's data or builders updates these numbers in the same commit.
/// </summary>
public sealed class CityFingerprintTests : IClassFixture<BuiltCity>
{
    private readonly BuiltCity _city;

    public CityFingerprintTests(BuiltCity city)
    {
        _city = city;
        // xUnit constructs this class anew for each test but the fixture only once, so the shared
        // city's engine is entered again before every test.
        city.Enter();
    }

    [Fact]
    public void TheShippedSeedPlansTheSameNumberOfEveryKindOfPiece()
    {
        CityPlan layout = _city.Layout;
        // Checked first because under another seed the numbers below would differ for that reason
        // alone.
        Assert.Equal(7, layout.Seed);
        Assert.Equal(
            "roads 124, junctions 72, lots 53, buildings 498, garages 5, spawns 8, props 779, trees 530, billboards 55, ponds 1, sea 86",
            $"roads {layout.Roads.Count}, junctions {layout.Junctions.Count}, lots {layout.Lots.Count}, buildings {layout.Buildings.Count}, " +
            $"garages {layout.Garages.Count}, spawns {layout.SpawnPoints.Count}, props {layout.Props.Count}, trees {layout.Trees.Count}, " +
            $"billboards {layout.Billboards.Count}, ponds {layout.Ponds.Count}, sea {layout.SeaVolumes.Count}");
    }

    [Fact]
    public void AFewPiecesStandWhereTheyAlwaysStood()
    {
        CityPlan layout = _city.Layout;
        // Taking the first and the last entry of a list catches a change in the order of the
        // pieces as well as in their places.
        Assert.Equal("(-497.734,-496.739) 23.834", Text(layout.Buildings[0].Footprint.Center) + " " + Text(layout.Buildings[0].TopY));
        Assert.Equal("(497.619,313.194) 19.303", Text(layout.Buildings[^1].Footprint.Center) + " " + Text(layout.Buildings[^1].TopY));
        Assert.Equal("(-232.560,7.315,-150.000) 180.000", Text(layout.Garages[0].SpawnPosition) + " " + Text(layout.Garages[0].SpawnYaw));
        Assert.Equal("(522.240,7.463,-15.000) 180.000", Text(layout.SpawnPoints[^1].Position) + " " + Text(layout.SpawnPoints[^1].Yaw));
        Assert.Equal("(-405.349,4.104,-146.300) Bench", Text(layout.Props[0].Position) + " " + layout.Props[0].Kind);
        Assert.Equal("(327.088,7.685,-682.378) 3.608", Text(layout.Trees[^1].Position) + " " + Text(layout.Trees[^1].CrownRadius));
    }

    [Fact]
    public void TheWholePlanDigestsToTheSameValue()
    {
        // A failure shows only two unlike hashes. To find the piece that changed, compare the
        // PlanLines text of the two cities line by line.
        Assert.Equal("565919537E2675EB", Digest(PlanLines(_city.Layout)));
    }

    [Fact]
    public void TheBuiltSceneHasTheSameObjectsOnTheSameLayers()
    {
        // The island as built, with what the game adds to its own pieces; the traffic pool and the mission points
        // that the game puts into the island's containers are the game's, not the island's.
        GameObject island = _city.Find(CityPlan.RootName);
        // The two containers themselves stay in the list; only what hangs below them is left out.
        // ToList walks the tree once, as the objects are used both for the counts and for the
        // digest.
        List<GameObject> objects = Descendants(island, skipChildrenOf: [CityPlan.TrafficCarsContainerName, CityPlan.RacePointParentName]).ToList();
        // Sorted by layer number, so this text does not depend on the order in which the tree is
        // walked. The digest below does.
        string perLayer = string.Join(", ", objects.GroupBy(o => o.Layer).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"));
        Assert.Equal("0: 701, 2: 822, 4: 87, 15: 301, 16: 634", perLayer);
        Assert.Equal("1BC2AC9072362F1E", Digest(objects.Select(SceneLine)));
    }

    /// <summary>
    /// The order of the loops, of the fields in a line and of the items in each list all go into
    /// the digest, so moving or adding a field changes the expected value even when the city stays
    /// the same.
    /// </summary>
    private static IEnumerable<string> PlanLines(CityPlan layout)
    {
        foreach (RoadPlan r in layout.Roads)
            yield return $"road {r.Name} {r.Axis} {r.ChaseOnly} {r.StartJunction} {r.EndJunction} {Text(r.Start)} {Text(r.End)} {string.Join(' ', r.Waypoints.Select(Text))}";
        foreach (JunctionPlan j in layout.Junctions) yield return $"junction {j.Name} {Text(j.Position)} {string.Join(' ', j.Ends)}";
        foreach (GroundRect a in layout.Asphalt.Concat(layout.Driveways).Concat(layout.OuterVerges)) yield return $"ground {Text(a)}";
        foreach (LotPlan l in layout.Lots) yield return $"lot {l.Kind} {l.BlockX} {l.BlockZ} {Text(l.Bounds)} {Text(l.Interior)} {string.Join(' ', l.Paths.Select(Text))}";
        foreach (BuildingPlan b in layout.Buildings) yield return $"building {Text(b.Footprint)} {Text(b.BaseY)} {Text(b.TopY)} {b.Color} {b.RooftopBox} {b.IsGarage}";
        foreach (GaragePlan g in layout.Garages)
            yield return $"garage {g.Index} {g.Facing} {Text(g.Footprint)} {Text(g.DoorCenter)} {Text(g.DoorSize)} {Text(g.DoorYaw)} {Text(g.Volume.Min)} {Text(g.Volume.Max)} {Text(g.SpawnPosition)} {Text(g.SpawnYaw)} {g.RoadName}";
        foreach (SpawnPlan s in layout.SpawnPoints) yield return $"spawn {Text(s.Position)} {Text(s.Yaw)} {s.RoadName}";
        foreach (PropPlan p in layout.Props) yield return $"prop {p.Kind} {Text(p.Position)} {Text(p.Yaw)}";
        foreach (TreePlan t in layout.Trees) yield return $"tree {Text(t.Position)} {Text(t.TrunkHeight)} {Text(t.CrownRadius)} {t.Foliage}";
        foreach (BillboardPlan b in layout.Billboards) yield return $"billboard {Text(b.Position)} {Text(b.Yaw)} {b.Face} {Text(b.PostHeight)}";
        foreach (PondPlan p in layout.Ponds) yield return $"pond {Text(p.Area)} {Text(p.WaterY)}";
        foreach (Bounds b in layout.SeaVolumes) yield return $"sea {Text(b.Min)} {Text(b.Max)}";
        // Samples the ground along one diagonal: x runs from 0 to 1998 in steps of 37, which gives
        // 55 heights from (-1000, 1000) to (998, -998). A change of terrain shows here even where
        // no piece stands on it.
        for (int x = 0; x <= 2000; x += 37)
            yield return $"ground height {x} {Text(layout.TerrainHeight(x - 1000f, 1000f - x))}";
    }

    /// <summary>
    /// Describes one object by its own state and its components in their stored order. Class names
    /// are part of the text, so renaming a component type changes the scene digest too.
    /// </summary>
    private static string SceneLine(GameObject o)
    {
        var line = new StringBuilder($"{o.Name} {o.Tag} {o.Layer} {o.ActiveSelf} {Text(o.Transform.Position)} {Text(o.Transform.EulerAngles)}");
        foreach (Component c in o.Components)
        {
            line.Append(' ').Append(c.GetType().Name);
            // The pattern passes over a renderer without a mesh, which then adds only its type
            // name. Geometry enters as vertex and triangle counts and bounds, not as single
            // vertices.
            if (c is MeshRenderer { Mesh: { } mesh } renderer) line.Append($" {mesh.VertexCount}/{mesh.TriangleCount} {Text(mesh.Bounds.Min)} {Text(mesh.Bounds.Max)} {renderer.Material.Name}");
            if (c is Collider collider) line.Append($" {collider.IsTrigger} {Text(collider.Bounds.Min)} {Text(collider.Bounds.Max)}");
        }
        return line.ToString();
    }

    /// <summary>
    /// Walks depth first, each parent before its children. An object whose name is in the list is
    /// returned alone, at whatever depth it is found.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root, string[] skipChildrenOf) =>
        skipChildrenOf.Contains(root.Name)
            ? [root]
            : root.Transform.Children.SelectMany(c => Descendants(c.GameObject, skipChildrenOf)).Prepend(root);

    /// <summary>
    /// The first 16 hex digits are the first 8 of the hash's 32 bytes. Joining with a plain line
    /// feed instead of the platform's newline keeps the value equal on every system.
    /// </summary>
    private static string Digest(IEnumerable<string> lines) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', lines))))[..16];

    // Millimetres: the digest holds what the city is, not the last bits of its floating-point sums.
    private static string Text(float v) => MathF.Round(v, 3).ToString("F3", CultureInfo.InvariantCulture);
    /// <summary>
    /// Each component goes through the float overload, so (1.5, 2) becomes "(1.500,2.000)" whatever
    /// the machine's culture.
    /// </summary>
    private static string Text(Vector2 v) => $"({Text(v.X)},{Text(v.Y)})";
    private static string Text(Vector3 v) => $"({Text(v.X)},{Text(v.Y)},{Text(v.Z)})";
    private static string Text(GroundRect r) => $"[{Text(r.MinX)},{Text(r.MinZ)},{Text(r.MaxX)},{Text(r.MaxZ)}]";
}
