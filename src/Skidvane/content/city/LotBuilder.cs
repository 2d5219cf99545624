/*
 * Turns a finished CityPlan into scene objects: BuildLot makes one lot, BuildVerges the strips
 * beyond the outer streets, and BuildOutskirtTile one tile of land outside the city. Each gathers
 * geometry in world coordinates and emits it onto game objects that stand at an anchor near it, so
 * colliders and occluders are stored relative to that anchor. Visible ground uses fine cells and
 * its collider coarse ones, but both sample the same height functions. Trees and billboards go
 * through BuildDetails, where a predicate decides which of them belong to the caller. The plan's
 * lists are read during each call, so they must be filled beforehand.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds one lot: its raised pavement ring and interior (grass, paths, pond) as a kerbed plinth with a mesh
/// collider, its buildings as merged facades with one box collider each, and its trees and rooftop details.
/// Also builds the verges beyond the outer streets and the trees and billboards of the open land.
/// </summary>
internal sealed class LotBuilder
{
    private readonly CityPlan _layout;
    private readonly CityConfig _config;
    private readonly CityShapes _shapes;
    private readonly Material _plain;
    private readonly Material _facade;
    /// <summary>
    /// Parent of the lot roots; verges and outskirt tiles hang from the transform their caller
    /// passes in.
    /// </summary>
    private readonly Transform _lots;

    /// <summary>
    /// Creates the Lots object straight away, so a second builder for the same city would add a
    /// second Lots object.
    /// </summary>
    public LotBuilder(CityPlan layout, CityShapes shapes, Material plain, Material facade, Transform city)
    {
        _layout = layout;
        _config = layout.Config;
        _shapes = shapes;
        _plain = plain;
        _facade = facade;
        _lots = new GameObject("Lots", city).Transform;
    }

    /// <summary>Cell size of the collision meshes: the ground's gentle swell needs few faces to be followed closely.</summary>
    private const float ColliderCell = 40f;

    /// <summary>Depth of the bands that close the hairlines where two pieces of ground meet at one level, in metres.</summary>
    public const float SeamSkirt = 0.3f;

    /// <summary>
    /// Height of raised ground. The drawn mesh and the collider both sample it, so they differ by
    /// no more than the coarser cells cause.
    /// </summary>
    private float Top(float x, float z) => _layout.PavementSurface(x, z);
    /// <summary>
    /// Lower edge of the kerb faces. It follows the bare ground, KerbDepth below it, so the faces
    /// stay buried along a slope instead of ending at one flat level.
    /// </summary>
    private float Footing(float x, float z) => _layout.Ground.Height(x, z) - _config.Roads.KerbDepth;

    public void BuildLot(LotPlan lot, int index)
    {
        GroundRect b = lot.Bounds;
        // Ground point at the lot's centre. The parts built below subtract it from their world
        // coordinates and stand their objects on it, so a child placed elsewhere would shift its
        // mesh or colliders.
        var anchor = new Vector3(b.CenterX, _layout.Ground.Height(b.CenterX, b.CenterZ), b.CenterZ);
        var root = new GameObject($"Lot {index} ({lot.BlockX},{lot.BlockZ})", _lots);
        root.Transform.Position = anchor;

        BuildPlinth(lot, root, anchor);
        BuildBuildings(b, root, anchor);
        BuildDetails(p => b.Contains(p.X, p.Z), root, anchor);
    }

    private void BuildPlinth(LotPlan lot, GameObject root, Vector3 anchor)
    {
        RoadConfig r = _config.Roads;
        PaletteConfig p = _config.Palette;
        GroundRect b = lot.Bounds;
        float pw = r.PavementWidth;
        var sink = new QuadSink(withColors: true);
        // Driveways and ponds lie at heights of their own, so they are cut out of the raised
        // pieces and given separate surfaces further down.
        List<GroundRect> driveways = _layout.Driveways.Where(d => d.Overlaps(b)).ToList();
        List<GroundRect> ponds = _layout.Ponds.Where(pd => b.Overlaps(pd.Area)).Select(pd => pd.Area).ToList();

        // The first two strips take the full width and the other two fit between them, so corners
        // are not covered twice. With bounds 0 to 100 and a pavement of 4, the first covers z 0 to
        // 4 and the third x 0 to 4, z 4 to 96.
        GroundRect[] ring =
        [
            b with { MaxZ = b.MinZ + pw },
            b with { MinZ = b.MaxZ - pw },
            new GroundRect(b.MinX, b.MinZ + pw, b.MinX + pw, b.MaxZ - pw),
            new GroundRect(b.MaxX - pw, b.MinZ + pw, b.MaxX, b.MaxZ - pw),
        ];
        Rgba pavement = PaletteConfig.Color(p.Pavement), kerb = PaletteConfig.Color(p.Kerb);
        Rgba interiorColour = PaletteConfig.Color(lot.Kind == LotKind.Park ? p.ParkGrass : p.Grass);
        var raised = new List<(GroundRect Piece, Rgba Top, Rgba Sides)>();
        foreach (GroundRect strip in ring)
            raised.AddRange(strip.SubtractAll(driveways).Select(piece => (piece, pavement, kerb)));
        // Paths are taken out of the lawn because they are added as pieces of their own; two
        // surfaces at the same height would flicker. The lawn's sides are its own colour at 80
        // percent.
        raised.AddRange(lot.Interior.SubtractAll(driveways.Concat(lot.Paths).Concat(ponds))
            .Select(piece => (piece, interiorColour, interiorColour * new Rgba(0.8f, 0.8f, 0.8f))));
        raised.AddRange(lot.Paths.Select(path => (path, PaletteConfig.Color(p.Path), kerb)));
        // Pavement, lawn and paths stand at one height, so a side against a neighbour is never seen.
        bool AgainstNeighbour(Vector2 outside) => raised.Any(r => r.Piece.Contains(outside.X, outside.Y));
        // Runs after the list is complete, since each piece is tested against the whole of it.
        // Driveways and ponds are not in the list, so sides facing them are still built.
        foreach (var (piece, top, sides) in raised) Block(sink, piece, top, sides, AgainstNeighbour);
        foreach (PondPlan pond in _layout.Ponds.Where(pd => b.Overlaps(pd.Area)))
            sink.Surface(pond.Area, (_, _) => pond.WaterY, r.SurfaceCell, PaletteConfig.Color(p.Pond));
        // Follows the road's height rather than the pavement's, which makes the gap in the kerb.
        // Clipping keeps the surface within this lot.
        foreach (GroundRect driveway in driveways)
            sink.Surface(Clip(driveway, b), _layout.RoadSurface, r.SurfaceCell, PaletteConfig.Color(p.Asphalt), SeamSkirt);

        // The collider follows the same heights in far fewer, larger faces: the plinth outline, driveways and ponds.
        var solid = new QuadSink();
        float coarse = ColliderCell;
        // Pavement, lawn and paths share one height function, so the collider need not separate
        // them; cutting out driveways and ponds is enough.
        foreach (GroundRect piece in b.SubtractAll(driveways.Concat(ponds)))
        {
            solid.Surface(piece, Top, coarse);
            solid.Sides(piece, Top, Footing, coarse);
        }
        foreach (GroundRect driveway in driveways) solid.Surface(Clip(driveway, b), _layout.RoadSurface, coarse);
        foreach (PondPlan pond in _layout.Ponds.Where(pd => b.Overlaps(pd.Area))) solid.Surface(pond.Area, (_, _) => pond.WaterY, coarse);

        EmitGround(sink, solid, root, anchor, "Ground");
    }

    /// <summary>
    /// Common area of two rectangles. They must overlap, or a minimum would exceed its maximum; the
    /// driveways passed in were already filtered by Overlaps.
    /// </summary>
    private static GroundRect Clip(GroundRect r, GroundRect to) =>
        new(MathF.Max(r.MinX, to.MinX), MathF.Max(r.MinZ, to.MinZ), MathF.Min(r.MaxX, to.MaxX), MathF.Min(r.MaxZ, to.MaxZ));

    /// <summary>A raised piece of pavement or lawn: its top and the kerb faces around it.</summary>
    private void Block(QuadSink sink, GroundRect piece, Rgba top, Rgba sides, Func<Vector2, bool>? hidden = null)
    {
        float cell = _config.Roads.SurfaceCell;
        sink.Surface(piece, Top, cell, top);
        // With no hidden test, as for verges, nothing is left out and the sides are built all
        // round.
        sink.Sides(piece, Top, Footing, cell, sides, hidden, SeamSkirt);
    }

    /// <summary>A ground mesh as a static renderer, with a coarser mesh of the same surfaces as its collider.</summary>
    private void EmitGround(QuadSink visible, QuadSink solid, GameObject root, Vector3 anchor, string name)
    {
        var ground = new GameObject(name, root.Transform) { Layer = GameLayers.World };
        ground.Transform.Position = anchor;
        var piece = new StaticPiece(anchor, name);
        piece.Add(visible.ToMesh(name));
        piece.EmitTo(ground, _plain);
        Mesh collider = solid.ToMesh(name);
        // These vertices do not pass through a StaticPiece, so they are moved into anchor space
        // here; otherwise the object's position would be added on top of world coordinates.
        ground.AddComponent<MeshCollider>().SetMesh(collider.Vertices.Select(v => v - anchor).ToArray(), collider.Indices);
    }

    private void BuildBuildings(GroundRect lotBounds, GameObject root, Vector3 anchor)
    {
        BuildingConfig bc = _config.Buildings;
        var facades = new StaticPiece(anchor, "Facades");
        var plain = new StaticPiece(anchor, "Garages");
        var holder = new GameObject("Buildings", root.Transform) { Layer = GameLayers.World };
        holder.Transform.Position = anchor;
        Rgba rooftop = PaletteConfig.Color(_config.Palette.Rooftop);
        // Chosen by the footprint's centre, so a building goes whole to one lot and is not cut at
        // a border.
        foreach (BuildingPlan building in _layout.Buildings.Where(bp => lotBounds.Contains(bp.Footprint.CenterX, bp.Footprint.CenterZ)))
        {
            GroundRect f = building.Footprint;
            // Runs from the buried foundation to the roof, so it is more than the height seen
            // above ground.
            float height = building.TopY - building.BaseY;
            var centre = new Vector3(f.CenterX, building.BaseY + height * 0.5f, f.CenterZ);
            if (building.IsGarage)
            {
                plain.Add(CityShapes.RoofedBox(new Vector3(f.Width, height, f.Depth), bc.RoofShade), CityShapes.At(centre.X, centre.Y, centre.Z), building.Color);
                AddOccluder(holder, centre - anchor, new Vector3(f.Width, height, f.Depth));
            }
            else if (height > 30f && f.Width > 16f && f.Depth > 16f)
            {
                // Tall towers step back above a podium, which gives the skyline some shape.
                float podium = height * 0.55f;
                // A building 40 high on a 20 by 20 footprint gets a podium of 22 and, above it, a
                // tower of 18 that is 14 by 14, set back 3 on each side. The size limits keep the
                // tower more than 10 wide.
                var podiumCentre = new Vector3(f.CenterX, building.BaseY + podium * 0.5f, f.CenterZ);
                facades.Add(CityShapes.RoofedBox(new Vector3(f.Width, podium, f.Depth), bc.RoofShade), CityShapes.At(podiumCentre.X, podiumCentre.Y, podiumCentre.Z), building.Color);
                float tower = height - podium;
                var towerCentre = new Vector3(f.CenterX, building.BaseY + podium + tower * 0.5f, f.CenterZ);
                facades.Add(CityShapes.RoofedBox(new Vector3(f.Width - 6f, tower, f.Depth - 6f), bc.RoofShade),
                    CityShapes.At(towerCentre.X, towerCentre.Y, towerCentre.Z), building.Color * new Rgba(0.94f, 0.94f, 0.96f));
                // Two volumes instead of one full box: the air above the podium's ledge must not
                // count as solid, or things visible past the tower would be hidden.
                AddOccluder(holder, podiumCentre - anchor, new Vector3(f.Width, podium, f.Depth));
                AddOccluder(holder, towerCentre - anchor, new Vector3(f.Width - 6f, tower, f.Depth - 6f));
            }
            else
            {
                facades.Add(CityShapes.RoofedBox(new Vector3(f.Width, height, f.Depth), bc.RoofShade), CityShapes.At(centre.X, centre.Y, centre.Z), building.Color);
                AddOccluder(holder, centre - anchor, new Vector3(f.Width, height, f.Depth));
            }
            if (building.RooftopBox && !building.IsGarage)
            {
                // Sized and offset to stay on the roof even when the tower is set back. At width
                // 16 the box is 4.8 wide and reaches 4.8 from the centre, while the tower's edge
                // is at 5. It is 2.4 high and centred 1.1 above the roof, so its base sinks 0.1
                // into it.
                float w = MathF.Min(6f, f.Width * 0.3f), d = MathF.Min(5f, f.Depth * 0.3f);
                plain.Add(Mesh.Box(w, 2.4f, d), CityShapes.At(f.CenterX + f.Width * 0.15f, building.TopY + 1.1f, f.CenterZ - f.Depth * 0.12f), rooftop);
            }
            // Spans the full footprint and height, for stepped towers too.
            BoxCollider box = holder.AddComponent<BoxCollider>();
            box.Center = centre - anchor;
            box.Size = new Vector3(f.Width, height, f.Depth);
        }
        if (!facades.IsEmpty) facades.EmitTo(Child(root, "Facades", anchor), _facade);
        if (!plain.IsEmpty) plain.EmitTo(Child(root, "Rooftops", anchor), _plain);
    }

    /// <summary>A building's solid volume, which hides from the renderer whatever stands behind it.</summary>
    private static void AddOccluder(GameObject holder, Vector3 center, Vector3 size)
    {
        Occluder occluder = holder.AddComponent<Occluder>();
        occluder.Center = center;
        occluder.Size = size;
    }

    /// <summary>The trees and billboards this owner builds, as one static piece with their solid parts as boxes.</summary>
    private void BuildDetails(Func<Vector3, bool> owns, GameObject root, Vector3 anchor)
    {
        // How far trunks and posts reach below their planned position, so that their feet stay
        // buried on sloping ground.
        const float sink = 0.6f;
        var piece = new StaticPiece(anchor, "Details");
        var holder = new GameObject("Details", root.Transform) { Layer = GameLayers.Detail };
        holder.Transform.Position = anchor;
        foreach (TreePlan tree in _layout.Trees.Where(t => owns(t.Position)))
        {
            _shapes.AddTree(piece, tree, CityShapes.Place(tree.Position, 0f), sink);
            BoxCollider trunk = holder.AddComponent<BoxCollider>();
            // Centre and size together span from sink below the ground to the trunk's top: a trunk
            // of 3 gives centre 1.2 and size 3.6, from -0.6 to 3.
            trunk.Center = tree.Position + new Vector3(0f, (tree.TrunkHeight - sink) * 0.5f, 0f) - anchor;
            trunk.Size = new Vector3(0.6f, tree.TrunkHeight + sink, 0.6f);
        }
        BillboardConfig bb = _config.Billboards;
        foreach (BillboardPlan board in _layout.Billboards.Where(b => owns(b.Position)))
        {
            _shapes.AddBillboard(piece, board, bb.Width, bb.Height, CityShapes.Place(board.Position, board.Yaw), sink);
            BoxCollider posts = holder.AddComponent<BoxCollider>();
            posts.Center = board.Position + new Vector3(0f, (board.PostHeight - sink) * 0.5f, 0f) - anchor;
            // The holder is not rotated, so the box can only lie along X or Z. Yaw 0 or 180 gives
            // a cosine of size 1 and a span along X; yaw 90 or 270 gives about 0 and a span along
            // Z.
            bool facesAlongZ = MathF.Abs(MathF.Cos(board.Yaw * Mathf.Deg2Rad)) > 0.5f;
            float span = bb.Width * 0.6f + 0.3f, height = board.PostHeight + sink;
            posts.Size = facesAlongZ ? new Vector3(span, height, 0.3f) : new Vector3(0.3f, height, span);
        }
        if (!piece.IsEmpty) piece.EmitTo(Child(root, "Details Mesh", anchor, GameLayers.Detail), _plain);
    }

    /// <summary>The kerbed strips beyond the outer ring of streets.</summary>
    public void BuildVerges(Transform city)
    {
        // Stays at its default position; each verge mesh gets an anchor of its own at that verge's
        // centre.
        var root = new GameObject("Verges", city);
        int index = 0;
        foreach (GroundRect verge in _layout.OuterVerges)
        {
            var sink = new QuadSink(withColors: true);
            Block(sink, verge, PaletteConfig.Color(_config.Palette.Pavement), PaletteConfig.Color(_config.Palette.Kerb));
            var solid = new QuadSink();
            solid.Surface(verge, Top, ColliderCell);
            solid.Sides(verge, Top, Footing, ColliderCell);
            var anchor = new Vector3(verge.CenterX, _layout.Ground.Height(verge.CenterX, verge.CenterZ), verge.CenterZ);
            EmitGround(sink, solid, root, anchor, $"Verge {index++}");
        }
    }

    /// <summary>One tile of the open land's trees and billboards; tiles are half-open so each thing is built once.</summary>
    public void BuildOutskirtTile(GroundRect tile, Transform parent)
    {
        GroundRect city = _layout.CityBounds;
        // On tiles 0 to 100 and 100 to 200, a tree at x = 100 belongs to the second. Points inside
        // the city are refused because the lots build those.
        bool Owns(Vector3 p) => p.X >= tile.MinX && p.X < tile.MaxX && p.Z >= tile.MinZ && p.Z < tile.MaxZ && !city.Contains(p.X, p.Z);
        // Leaves before creating objects, so an empty tile adds nothing to the scene.
        if (!_layout.Trees.Any(t => Owns(t.Position)) && !_layout.Billboards.Any(b => Owns(b.Position))) return;
        var anchor = new Vector3(tile.CenterX, _layout.TerrainHeight(tile.CenterX, tile.CenterZ), tile.CenterZ);
        var root = new GameObject($"Outskirts ({tile.CenterX:0},{tile.CenterZ:0})", parent);
        root.Transform.Position = anchor;
        BuildDetails(Owns, root, anchor);
    }

    /// <summary>
    /// Stands the child on the anchor its mesh was built around; without a given layer it joins the
    /// world layer.
    /// </summary>
    private GameObject Child(GameObject root, string name, Vector3 anchor, int? layer = null)
    {
        var go = new GameObject(name, root.Transform) { Layer = layer ?? GameLayers.World };
        go.Transform.Position = anchor;
        return go;
    }
}
