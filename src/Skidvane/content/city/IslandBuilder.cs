using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds the ground outside the streets and the sea: the terrain collider over the whole island, the visible
/// terrain in tiles (flat-shaded grass, sand and seabed; the city's own surfaces cover the middle), the sea
/// surface with a lighter band along the shore, and the trigger volumes tagged "Sea".
/// </summary>
internal sealed class IslandBuilder
{
    /// <summary>Terrain cells per visible tile; 12 cells of 20 m keep each tile inside about one renderer cell.</summary>
    public const int TileCells = 12;

    private readonly CityPlan _layout;
    private readonly CityConfig _config;
    private readonly Material _plain;
    private readonly Transform _island;

    public IslandBuilder(CityPlan layout, Material plain, Transform city)
    {
        _layout = layout;
        _config = layout.Config;
        _plain = plain;
        _island = new GameObject("Island", city).Transform;
    }

    public int TilesPerSide => (int)MathF.Ceiling((float)(_layout.Terrain.Columns - 1) / TileCells);

    public void BuildTerrainCollider()
    {
        var terrain = new GameObject("Terrain", _island) { Layer = GameLayers.World };
        terrain.Transform.Position = _layout.TerrainOrigin;
        terrain.AddComponent<TerrainCollider>().Data = _layout.Terrain;
    }

    /// <summary>
    /// One tile of visible terrain, skipping the cells the city covers and the facets wholly under the sea: the sea
    /// surface is opaque and the car never goes below it, so those would only cost vertices.
    /// </summary>
    public void BuildTerrainTile(int tileX, int tileZ)
    {
        HeightField field = _layout.Terrain;
        Vector3 origin = _layout.TerrainOrigin;
        float cell = field.CellSize;
        GroundRect city = _layout.CityBounds;
        var sink = new QuadSink(withColors: true);
        int c0 = tileX * TileCells, r0 = tileZ * TileCells;
        int c1 = Math.Min(c0 + TileCells, field.Columns - 1), r1 = Math.Min(r0 + TileCells, field.Rows - 1);
        for (int c = c0; c < c1; c++)
            for (int r = r0; r < r1; r++)
            {
                Vector3 a = Corner(c, r), b = Corner(c + 1, r), d = Corner(c, r + 1), e = Corner(c + 1, r + 1);
                if (city.Contains(a.X, a.Z) && city.Contains(e.X, e.Z)) continue;
                if (!Underwater(a, d, b)) sink.Triangle(a, d, b, GroundColour((a + d + b) / 3f, c * 31 + r * 17));
                if (!Underwater(b, d, e)) sink.Triangle(b, d, e, GroundColour((b + d + e) / 3f, c * 13 + r * 29 + 7));
            }
        if (sink.VertexCount == 0) return;

        Vector3 Corner(int c, int r) => new(origin.X + c * cell, origin.Y + field[c, r], origin.Z + r * cell);

        float cx = origin.X + (c0 + c1) * 0.5f * cell, cz = origin.Z + (r0 + r1) * 0.5f * cell;
        var anchor = new Vector3(cx, _layout.TerrainHeight(cx, cz), cz);
        var tile = new GameObject($"Ground Tile {tileX},{tileZ}", _island) { Layer = GameLayers.World };
        tile.Transform.Position = anchor;
        var piece = new StaticPiece(anchor, tile.Name);
        piece.Add(sink.ToMesh(tile.Name));
        piece.EmitTo(tile, _plain);
    }

    private static bool Underwater(Vector3 a, Vector3 b, Vector3 c) => MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < IslandGround.SeaLevel;

    /// <summary>Grass on land, sand on the beach, darker wet sand at the water's edge; a slight shade per facet.</summary>
    private Rgba GroundColour(Vector3 centroid, int salt)
    {
        PaletteConfig p = _config.Palette;
        float shade = 0.94f + 0.08f * ((salt * 2654435761u >> 16) % 100) / 100f;
        var tint = new Rgba(shade, shade, shade);
        GroundKind kind = _layout.Ground.KindAt(centroid.X, centroid.Z);
        if (kind == GroundKind.Land) return PaletteConfig.Color(p.Grass) * tint;
        if (centroid.Y > 0.7f) return PaletteConfig.Color(p.Sand) * tint;
        if (centroid.Y > -1.5f) return PaletteConfig.Color(p.WetSand) * tint;
        return PaletteConfig.Color(p.Seabed) * tint;
    }

    /// <summary>The sea surface: a grid that is fine near the coast (for the shore band) and coarse far out.</summary>
    public void BuildSeaSurface()
    {
        IslandConfig island = _config.Island;
        float[] lines = SeaLines(island).ToArray();
        int n = lines.Length;
        var vertices = new List<Vector3>(n * n);
        var colours = new List<Rgba>(n * n);
        Rgba shore = PaletteConfig.Color(_config.Palette.Shore), sea = PaletteConfig.Color(_config.Palette.Sea);
        float waterline = island.CoastDistance + island.BeachWidth * island.LandHeight / (island.LandHeight - island.ShoreDepth);
        foreach (float z in lines)
            foreach (float x in lines)
            {
                vertices.Add(new Vector3(x, IslandGround.SeaLevel, z));
                float beyond = _layout.Ground.RadialDistance(x, z) - (waterline - island.CoastDistance) - _layout.Ground.CoastDistanceAt(x, z);
                Rgba near = Rgba.Lerp(shore, sea, beyond / island.SeaShoreBand);
                colours.Add(Rgba.Lerp(near, sea * new Rgba(0.82f, 0.86f, 0.9f), (beyond - 400f) / 1600f));
            }
        float inner = _config.CityHalfExtent - 20f; // the island hides the sea under it
        var indices = new List<int>();
        for (int j = 0; j + 1 < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                if (MathF.Max(MathF.Abs(lines[i]), MathF.Abs(lines[i + 1])) < inner && MathF.Max(MathF.Abs(lines[j]), MathF.Abs(lines[j + 1])) < inner) continue;
                int a = j * n + i, b = a + 1, d = a + n, e = d + 1;
                indices.AddRange([a, d, b, b, d, e]);
            }
        var normals = Enumerable.Repeat(Vec.Up, vertices.Count).ToArray();
        var mesh = new Mesh(vertices.ToArray(), normals, indices.ToArray(), colours.ToArray()) { Name = "Sea Surface" };
        var surface = new GameObject("Sea Surface", _island) { Layer = GameLayers.Sea };
        surface.AddComponent(new MeshRenderer(mesh, _plain, isStatic: true));
    }

    private static IEnumerable<float> SeaLines(IslandConfig island)
    {
        float half = island.SeaHalfSize;
        float shoreFrom = island.CoastDistance - 120f, shoreTo = island.CoastDistance + island.BeachWidth + 120f;
        var lines = new SortedSet<float> { -half, half, -half * 0.6f, half * 0.6f, -half * 0.4f, half * 0.4f };
        for (float v = 0f; v <= shoreTo; v += v < shoreFrom ? 100f : 20f)
        {
            lines.Add(v);
            lines.Add(-v);
        }
        return lines;
    }

    public void BuildSeaVolumes(Transform city)
    {
        var sea = new GameObject(CityPlan.SeaParentName, city);
        for (int i = 0; i < _layout.SeaVolumes.Count; i++)
        {
            Bounds bounds = _layout.SeaVolumes[i];
            var volume = new GameObject($"Sea Volume {i}", sea.Transform) { Tag = CityPlan.SeaTag, Layer = GameLayers.Sea };
            volume.Transform.Position = bounds.Center;
            BoxCollider box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = bounds.Size;
        }
    }
}
