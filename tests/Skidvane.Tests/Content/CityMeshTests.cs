using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>What the built city hands the renderer: occluders true to their buildings, and no faces nobody can see.</summary>
public sealed class CityMeshTests : IClassFixture<BuiltCity>
{
    private readonly BuiltCity _city;

    public CityMeshTests(BuiltCity city)
    {
        _city = city;
        city.Enter();
    }

    /// <summary>The world-space triangles of every renderer on objects under <paramref name="parent"/> whose name starts so.</summary>
    private IEnumerable<(string Name, Vector3 A, Vector3 B, Vector3 C)> TrianglesOf(Transform parent, string namePrefix)
    {
        foreach (Transform child in parent.Children.Where(c => c.GameObject.Name.StartsWith(namePrefix, StringComparison.Ordinal)))
        {
            MeshRenderer? renderer = child.GameObject.GetComponent<MeshRenderer>();
            if (renderer?.Mesh is not Mesh mesh) continue;
            Matrix4x4 m = child.LocalToWorldMatrix;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
                yield return (child.GameObject.Name, Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m),
                    Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m), Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m));
        }
    }

    [Fact]
    public void EveryBuildingHasOccludersAndNoneReachesOutsideItsBuilding()
    {
        int buildings = 0;
        foreach (Transform lot in _city.Children("Lots"))
        {
            GameObject holder = lot.Find("Buildings")!.GameObject;
            List<Bounds> solids = holder.GetComponents<BoxCollider>().Select(b => b.Bounds).ToList();
            List<Bounds> occluders = holder.GetComponents<Occluder>().Select(o => o.WorldBounds).ToList();
            buildings += solids.Count;
            // An occluder larger than its building would hide what shows beside or above it.
            foreach (Bounds occluder in occluders)
            {
                Assert.False(occluder.IsEmpty, $"{lot.GameObject.Name}: an occluder is turned off the grid");
                Assert.True(solids.Any(s => Inside(occluder, s)), $"{lot.GameObject.Name}: occluder {occluder} is not inside a building");
            }
            foreach (Bounds solid in solids)
                Assert.True(occluders.Any(o => Inside(o, solid)), $"{lot.GameObject.Name}: building {solid} hides nothing behind it");
        }
        Assert.Equal(_city.Layout.Buildings.Count, buildings);
    }

    private static bool Inside(Bounds inner, Bounds outer)
    {
        Vector3 below = inner.Min - outer.Min, above = outer.Max - inner.Max;
        return MathF.Min(MathF.Min(below.X, below.Y), MathF.Min(below.Z, MathF.Min(above.X, MathF.Min(above.Y, above.Z)))) > -1e-3f;
    }

    [Fact]
    public void NoTerrainFacetLiesWhollyUnderTheSea()
    {
        var tiles = TrianglesOf(_city.Find("Island").Transform, "Ground Tile").ToList();
        Assert.NotEmpty(tiles);
        Assert.DoesNotContain(tiles, t => MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)) < IslandGround.SeaLevel - 1e-3f);
        // The beach still goes down into the water, so the shore has no gap.
        Assert.Contains(tiles, t => MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)) < IslandGround.SeaLevel);
    }

    [Fact]
    public void NoKerbStandsBetweenTwoRaisedPiecesOfALot()
    {
        const float probe = 0.05f;
        foreach (Transform lotObject in _city.Children("Lots"))
        {
            LotPlan lot = _city.Layout.Lots[int.Parse(lotObject.GameObject.Name.Split(' ')[1])];
            GroundRect inside = lot.Bounds.Inflate(-probe * 0.5f);
            List<GroundRect> lowered = _city.Layout.Driveways.Concat(_city.Layout.Ponds.Select(p => p.Area))
                .Where(r => r.Overlaps(lot.Bounds)).Select(r => r.Inflate(probe * 0.5f)).ToList();
            bool Raised(Vector2 p) => inside.Contains(p.X, p.Y) && !lowered.Any(r => r.Contains(p.X, p.Y));

            int kerbs = 0;
            foreach (var t in TrianglesOf(lotObject, "Ground"))
            {
                Vector3 facing = Vector3.Cross(t.B - t.A, t.C - t.A);
                if (facing == Vector3.Zero || MathF.Abs(facing.Y) > 1e-3f * facing.Length()
                    || IsSeamBand(t, _city.Layout.PavementSurface) || IsSeamBand(t, _city.Layout.RoadSurface)) continue;
                kerbs++;
                // Just outside the face, all along it: a side is only needed where something lower stands there.
                Vector2 outward = Vector2.Normalize(new Vector2(facing.X, facing.Z)) * probe;
                Vector2 lo = Flat(Vector3.Min(t.A, Vector3.Min(t.B, t.C))), hi = Flat(Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
                bool buried = Enumerable.Range(1, 5).All(k => Raised(Vector2.Lerp(lo, hi, k / 6f) + outward));
                Assert.False(buried, $"{lotObject.GameObject.Name}: a kerb face at {(t.A + t.B + t.C) / 3f} stands against raised ground");
            }
            Assert.True(kerbs > 0, $"{lotObject.GameObject.Name} has no kerb at all");
        }
    }

    /// <summary>
    /// Where two pieces of ground meet at one level their cells need not share corners, and the sky would show
    /// through the hairline between them: each piece hangs a band, lit as its top, under every such edge.
    /// </summary>
    [Fact]
    public void EveryLotAndEveryStreetHangsBandsUnderTheEdgesWhereItMeetsGroundAtItsOwnLevel()
    {
        foreach (Transform lotObject in _city.Children("Lots"))
            Assert.True(TrianglesOf(lotObject, "Ground").Count(t => IsSeamBand(t, _city.Layout.PavementSurface) || IsSeamBand(t, _city.Layout.RoadSurface)) >= 8,
                $"{lotObject.GameObject.Name} has no bands along its lawn and pavement seams");
        List<Transform> streets = _city.Children("Streets").Where(s => s.GameObject.Name.EndsWith(" Surface", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(streets);
        foreach (Transform street in streets)
        {
            Transform holder = street.Parent!;
            Assert.True(TrianglesOf(holder, street.GameObject.Name).Count(t => IsSeamBand(t, _city.Layout.RoadSurface)) >= 4, $"{street.GameObject.Name} has no bands along its edges");
        }
    }

    /// <summary>An upright face whose corners lie on the surface or 0.3 m under it: a band under a seam, not a kerb.</summary>
    private static bool IsSeamBand((string Name, Vector3 A, Vector3 B, Vector3 C) t, Func<float, float, float> surface)
    {
        Vector3 facing = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (facing == Vector3.Zero || MathF.Abs(facing.Y) > 1e-3f * facing.Length()) return false;
        bool OnBand(Vector3 v)
        {
            float below = surface(v.X, v.Z) - v.Y;
            return MathF.Abs(below) < 0.01f || MathF.Abs(below - LotBuilder.SeamSkirt) < 0.01f;
        }
        return OnBand(t.A) && OnBand(t.B) && OnBand(t.C);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
