/*
 * Assembles the garage's scenery as one tree of objects under a root named "Room". Build makes a
 * fresh instance whose fields hold the common materials, and BuildRoom hands the root's transform
 * to one builder per feature. The builders work from fixed numbers and put their meshes in place
 * through Solid, which adds a box collider on request. Positions count from the middle of the
 * floor, with y = 0 at its top surface, the back wall at negative z and the front wall at positive
 * z. No builder reads what another has made, so they are tied together only by their measurements.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The workshop round the car stand: an epoxy floor with bay markings, walls with a dark base and the orange stripe,
/// strip lights, the roller door, steel columns, shelves of tyres, a workbench under a tool wall, a tool chest, a
/// drum and cones, posters, and the garage's name in lit letters. Walls and columns carry colliders, which the menu
/// camera's line test meets.
/// </summary>
public sealed class GarageRoom
{
    /// <summary>
    /// Distance from the room's middle to the centre plane of each wall; a wall is 0.2 thick, so
    /// its inner face is at 9.9. Floor, ceiling, walls, door, posters and sign follow this value,
    /// but columns, shelves, workbench, chest, drums, cones and floor markings have literal
    /// positions and must be moved by hand if it changes.
    /// </summary>
    public const float HalfSize = 10f;
    /// <summary>
    /// Underside of the ceiling. Walls, columns and strip lights follow it; the sign has a literal
    /// height, its board reaching 4.75 + 0.65 = 5.4, so a lower ceiling would cut into it.
    /// </summary>
    public const float Height = 5.5f;

    /// <summary>The steel columns, where the menu camera's sweep can pass behind one.</summary>
    public static readonly Vector3[] Columns = [new(-5.6f, 0f, 3.3f), new(5.6f, 0f, 3.3f), new(-5.6f, 0f, -5.2f), new(5.6f, 0f, -5.2f)];

    /// <summary>
    /// These materials are shared between features, so a new colour shows in several places: Stripe
    /// also covers the column guards and the cones, and RedPaint the bench cabinet, the tool chest
    /// and every second tool.
    /// </summary>
    private readonly Material Floor = Material.Lit(Rgba.FromHex("#4C525B"));
    private readonly Material FloorCentre = Material.Lit(Rgba.FromHex("#3B4047"));
    private readonly Material Marking = Material.Lit(Rgba.FromHex("#E8C33A"));
    private readonly Material Wall = Material.Lit(Rgba.FromHex("#DCD6CB"));
    private readonly Material WallBase = Material.Lit(Rgba.FromHex("#363B42"));
    private readonly Material Stripe = Material.Lit(GameTheme.Orange);
    private readonly Material Ceiling = Material.Lit(Rgba.FromHex("#BDB8AE"));
    private readonly Material Lamp = Material.Glow(Rgba.FromHex("#FFF8E8"));
    private readonly Material Steel = Material.Lit(Rgba.FromHex("#59616B"));
    private readonly Material DarkSteel = Material.Lit(Rgba.FromHex("#2C3137"));
    private readonly Material Wood = Material.Lit(Rgba.FromHex("#9B7450"));
    private readonly Material Rubber = Material.Lit(Rgba.FromHex("#1C1D20"));
    private readonly Material RedPaint = Material.Lit(Rgba.FromHex("#C23A2E"));
    private readonly Material Pegboard = Material.Lit(Rgba.FromHex("#B49A74"));
    private readonly Material Sign = Material.Glow(GameTheme.Orange);

    /// <summary>Builds the room and returns it; its materials belong to this build.</summary>
    public static GameObject Build() => new GarageRoom().BuildRoom();

    private GameObject BuildRoom()
    {
        var room = new GameObject("Room");
        Transform r = room.Transform;
        float size = HalfSize * 2f;
        // The slab is 0.1 thick and centred at -0.05, which puts its top at exactly y = 0, the
        // level all the other heights start from. The ceiling is raised by half its thickness in
        // the same way, but gets no collider.
        Solid(r, "Floor", Mesh.Box(size, 0.1f, size), Floor, new Vector3(0f, -0.05f, 0f), collide: true);
        Solid(r, "Ceiling", Mesh.Box(size, 0.1f, size), Ceiling, new Vector3(0f, Height + 0.05f, 0f));
        BuildFloorMarkings(r);
        BuildWalls(r);
        BuildLights(r);
        BuildDoor(r);
        foreach (Vector3 column in Columns) BuildColumn(r, column);
        BuildTyreShelf(r, new Vector3(-9.3f, 0f, -2.5f), 90f);
        BuildTyreShelf(r, new Vector3(-9.3f, 0f, 1.8f), 90f);
        BuildWorkbench(r, new Vector3(9.35f, 0f, -1.2f));
        BuildToolChest(r, new Vector3(8.9f, 0f, 3.6f));
        BuildDrumAndCones(r);
        BuildPosters(r);
        BuildSign(r);
        return room;
    }

    private void BuildFloorMarkings(Transform r)
    {
        // The disc fills y = 0 to 0.02. The bay lines are centred slightly higher, at 0.012, so
        // their tops reach 0.022.
        Solid(r, "Stand Bay", Mesh.Cylinder(3.8f, 0.02f, 40), FloorCentre, new Vector3(0f, 0.01f, 0f));
        // Two parking bays either side of the stand, their lines a worn yellow.
        foreach (float x in new[] { -6.8f, -4.2f, 4.2f, 6.8f })
            Solid(r, "Bay Line", Mesh.Box(0.12f, 0.02f, 5.2f), Marking, new Vector3(x, 0.012f, -4.4f));
        // The width 2.72 is the 2.6 between a bay's two lines plus one line width of 0.12, so the
        // end runs from 4.14 to 6.86, flush with the lines' outer edges. The side towards the
        // front wall stays open.
        foreach (float x in new[] { -5.5f, 5.5f })
            Solid(r, "Bay End", Mesh.Box(2.72f, 0.02f, 0.12f), Marking, new Vector3(x, 0.012f, -6.95f));
    }

    private void BuildWalls(Transform r)
    {
        float size = HalfSize * 2f;
        foreach ((string name, Vector3 centre, float yaw) in new[]
                 {
                     ("Back Wall", new Vector3(0f, 0f, -HalfSize), 0f),
                     ("Front Wall", new Vector3(0f, 0f, HalfSize), 0f),
                     ("Left Wall", new Vector3(-HalfSize, 0f, 0f), 90f),
                     ("Right Wall", new Vector3(HalfSize, 0f, 0f), 90f),
                 })
        {
            // The mesh is centred on its position, hence the lift by half the height. Only this
            // box collides; the base and stripe are trim.
            Solid(r, name, Mesh.Box(size, Height, 0.2f), Wall, centre + new Vector3(0f, Height / 2f, 0f), yaw, collide: true);
            // The three layers get thicker, 0.2, 0.26 and 0.28, so that base and stripe stand 0.03
            // and 0.04 proud of the wall instead of sharing its face. The base ends at 1.2, where
            // the stripe, 1.27 ± 0.07, begins.
            Solid(r, name + " Base", Mesh.Box(size, 1.2f, 0.26f), WallBase, centre + new Vector3(0f, 0.6f, 0f), yaw);
            Solid(r, name + " Stripe", Mesh.Box(size, 0.14f, 0.28f), Stripe, centre + new Vector3(0f, 1.27f, 0f), yaw);
        }
    }

    private void BuildLights(Transform r)
    {
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                // Nine lights in a three by three grid about the middle, at x = -4.2, 0, 4.2 and z
                // = -4.6, 0, 4.6.
                Vector3 at = new(i * 4.2f, Height - 0.05f, j * 4.6f);
                // The housing spans 5.42 to 5.52, its top sunk 0.02 into the ceiling so no gap
                // shows; the lamp spans 5.38 to 5.42 and hangs just below it.
                Solid(r, "Light Housing", Mesh.Box(0.7f, 0.1f, 2.6f), DarkSteel, at + new Vector3(0f, 0.02f, 0f));
                Solid(r, "Light", Mesh.Box(0.5f, 0.04f, 2.4f), Lamp, at - new Vector3(0f, 0.05f, 0f));
            }
    }

    /// <summary>A roller door in the back wall, its slats picked out by darker lines, with a lit lamp beside it.</summary>
    private void BuildDoor(Transform r)
    {
        // Frame, door and slats are layered outwards from the wall: their front faces lie at z =
        // -9.78, -9.73 and -9.70. Keep that order when changing a depth or offset, or a layer
        // vanishes behind the one before it.
        Solid(r, "Door Frame", Mesh.Box(6.6f, 4.2f, 0.12f), DarkSteel, new Vector3(0f, 2.1f, -HalfSize + 0.16f));
        Solid(r, "Door", Mesh.Box(6f, 3.9f, 0.1f), Material.Lit(Rgba.FromHex("#8E98A3")), new Vector3(0f, 1.95f, -HalfSize + 0.22f));
        // Nine lines at steps of 0.39 cut the 3.9 high door into ten equal slats; 0 and 10 are
        // left out because they would fall on its edges.
        for (int i = 1; i < 10; i++)
            Solid(r, "Door Slat", Mesh.Box(6f, 0.04f, 0.12f), Material.Lit(Rgba.FromHex("#5E6873")), new Vector3(0f, i * 0.39f, -HalfSize + 0.24f));
        Solid(r, "Door Lamp", Mesh.Box(0.5f, 0.18f, 0.1f), Material.Glow(GameTheme.Lime), new Vector3(3.9f, 3.6f, -HalfSize + 0.2f));
    }

    private void BuildColumn(Transform r, Vector3 foot)
    {
        // The collider covers the shaft alone, so the guard and bands, which stand out by 0.05 and
        // 0.06, do not count in a line test.
        Solid(r, "Column", Mesh.Box(0.5f, Height, 0.5f), Steel, foot + new Vector3(0f, Height / 2f, 0f), collide: true);
        Solid(r, "Column Guard", Mesh.Box(0.6f, 1.0f, 0.6f), Stripe, foot + new Vector3(0f, 0.5f, 0f));
        for (int i = 0; i < 3; i++)
            Solid(r, "Column Band", Mesh.Box(0.62f, 0.1f, 0.62f), WallBase, foot + new Vector3(0f, 0.2f + i * 0.3f, 0f));
    }

    /// <summary>Steel shelving against a wall, its three shelves stacked with tyres.</summary>
    private void BuildTyreShelf(Transform r, Vector3 foot, float yaw)
    {
        var shelf = new GameObject("Tyre Shelf", r);
        shelf.Transform.LocalPosition = foot;
        // Parts below are placed in the shelf's own space, length along x and depth along z; the
        // yaw of 90 used for both shelves lays that length along the side wall.
        shelf.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        Transform s = shelf.Transform;
        foreach (float x in new[] { -1.6f, 1.6f })
            foreach (float z in new[] { -0.3f, 0.3f })
                Solid(s, "Upright", Mesh.Box(0.06f, 3.2f, 0.06f), Steel, new Vector3(x, 1.6f, z));
        for (int level = 0; level < 3; level++)
        {
            // Boards sit at 0.3, 1.35 and 2.4. A tyre reaches 0.69 above its board's centre, so it
            // clears the next board, and the topmost ends at 3.09, under the 3.2 uprights.
            float y = 0.3f + level * 1.05f;
            Solid(s, "Shelf", Mesh.Box(3.3f, 0.05f, 0.7f), DarkSteel, new Vector3(0f, y, 0f));
            for (int t = 0; t < 4; t++)
            {
                // Tyres stand on edge, the axle along the shelf's depth.
                var tyre = Solid(s, "Tyre", Mesh.Cylinder(0.33f, 0.24f, 14), Rubber, new Vector3(-1.2f + t * 0.8f, y + 0.36f, 0f));
                // Solid can only turn a part about the vertical, so the cylinder is tipped onto
                // its side afterwards.
                tyre.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
                // The rim is 0.25 long against the tyre's 0.24, so it shows 0.005 beyond the
                // rubber on both faces.
                var rim = Solid(s, "Rim", Mesh.Cylinder(0.2f, 0.25f, 10), Steel, new Vector3(-1.2f + t * 0.8f, y + 0.36f, 0f));
                rim.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            }
        }
    }

    /// <summary>A wooden workbench under a pegboard of tools, with a vice and a lamp.</summary>
    private void BuildWorkbench(Transform r, Vector3 foot)
    {
        var bench = new GameObject("Workbench", r);
        bench.Transform.LocalPosition = foot;
        bench.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
        Transform b = bench.Transform;
        Solid(b, "Top", Mesh.Box(3.4f, 0.08f, 0.9f), Wood, new Vector3(0f, 0.92f, 0f));
        Solid(b, "Cabinet", Mesh.Box(3.3f, 0.85f, 0.8f), RedPaint, new Vector3(0f, 0.44f, 0.02f));
        for (int i = 0; i < 4; i++)
            Solid(b, "Drawer Handle", Mesh.Box(0.4f, 0.03f, 0.04f), Steel, new Vector3(-1.2f + i * 0.8f, 0.7f, -0.4f));
        Solid(b, "Pegboard", Mesh.Box(3.4f, 1.6f, 0.04f), Pegboard, new Vector3(0f, 2.1f, 0.4f));
        var tools = new[] { (0.5f, 0.08f), (0.06f, 0.5f), (0.35f, 0.06f), (0.08f, 0.42f), (0.3f, 0.3f), (0.06f, 0.6f), (0.45f, 0.1f) };
        // Each pair is a width and a height. Tools step 0.45 along the board from -1.4 to 1.3, and
        // their heights cycle through 2.2, 2.35 and 2.5. Wide and narrow shapes mostly alternate,
        // which keeps neighbours from overlapping; check this when adding one.
        for (int i = 0; i < tools.Length; i++)
            Solid(b, "Tool", Mesh.Box(tools[i].Item1, tools[i].Item2, 0.04f), i % 2 == 0 ? DarkSteel : RedPaint, new Vector3(-1.4f + i * 0.45f, 2.2f + (i % 3) * 0.15f, 0.36f));
        Solid(b, "Vice", Mesh.Box(0.3f, 0.2f, 0.25f), Steel, new Vector3(1.3f, 1.06f, -0.1f));
        Solid(b, "Bench Lamp", Mesh.Box(1.2f, 0.06f, 0.14f), Lamp, new Vector3(0f, 2.98f, 0.3f));
    }

    private void BuildToolChest(Transform r, Vector3 foot)
    {
        Solid(r, "Tool Chest", Mesh.Box(0.7f, 1.2f, 1.3f), RedPaint, foot + new Vector3(0f, 0.6f, 0f));
        // The handles sit on the face at negative x, which looks towards the middle of the room,
        // at heights 0.25 to 1.05.
        for (int i = 0; i < 5; i++)
            Solid(r, "Chest Handle", Mesh.Box(0.04f, 0.03f, 0.9f), Steel, foot + new Vector3(-0.36f, 0.25f + i * 0.2f, 0f));
        Solid(r, "Chest Lid", Mesh.Box(0.74f, 0.06f, 1.34f), DarkSteel, foot + new Vector3(0f, 1.23f, 0f));
    }

    private void BuildDrumAndCones(Transform r)
    {
        Solid(r, "Oil Drum", Mesh.Cylinder(0.3f, 0.9f, 16), Material.Lit(Rgba.FromHex("#2E5DA8")), new Vector3(-8.6f, 0.45f, -8.4f));
        Solid(r, "Oil Drum", Mesh.Cylinder(0.3f, 0.9f, 16), Material.Lit(Rgba.FromHex("#3E7D4F")), new Vector3(-7.9f, 0.45f, -8.7f));
        // The cones stand on both sides of the roller door, their bases clear of its frame, which
        // ends at x = ±3.3.
        foreach (Vector3 at in new[] { new Vector3(3.6f, 0f, -8.4f), new Vector3(4.3f, 0f, -8.6f), new Vector3(-3.7f, 0f, -8.5f) })
        {
            Solid(r, "Cone Base", Mesh.Box(0.4f, 0.04f, 0.4f), Rubber, at + new Vector3(0f, 0.02f, 0f));
            Solid(r, "Cone", Mesh.Cylinder(0.13f, 0.6f, 10), Stripe, at + new Vector3(0f, 0.33f, 0f));
            Solid(r, "Cone Band", Mesh.Cylinder(0.11f, 0.08f, 10), Wall, at + new Vector3(0f, 0.4f, 0f));
        }
    }

    /// <summary>Posters on the front and side walls: blocks of the game's colours.</summary>
    private void BuildPosters(Transform r)
    {
        (Vector3 At, float Yaw, Rgba Back, Rgba Band)[] posters =
        [
            (new Vector3(-4.5f, 2.6f, HalfSize - 0.12f), 180f, Rgba.FromHex("#2E4FA8"), GameTheme.Orange),
            (new Vector3(4.2f, 2.6f, HalfSize - 0.12f), 180f, Rgba.FromHex("#C23A2E"), Rgba.FromHex("#F2C12E")),
            (new Vector3(-7.4f, 2.7f, -HalfSize + 0.12f), 0f, Rgba.FromHex("#101418"), GameTheme.Lime),
            (new Vector3(7.4f, 2.7f, -HalfSize + 0.12f), 0f, Rgba.FromHex("#2A8C8C"), Rgba.White),
            (new Vector3(-HalfSize + 0.12f, 2.9f, 6.5f), 90f, Rgba.FromHex("#7A4FB8"), GameTheme.Orange),
        ];
        // Two posters hang on the front wall, two on the back wall and one on the left. Their
        // lower edges, 1.4 at the lowest, stay above the wall stripe, which ends at 1.34.
        foreach ((Vector3 at, float yaw, Rgba back, Rgba band) in posters)
        {
            var poster = new GameObject("Poster", r);
            poster.Transform.LocalPosition = at;
            poster.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
            // The sheet is 0.02 thick and the shapes on it 0.03, all centred on one plane, so the
            // shapes stand out by 0.005 on either face.
            Solid(poster.Transform, "Sheet", Mesh.Box(1.8f, 2.4f, 0.02f), Material.Lit(back), Vector3.Zero);
            Solid(poster.Transform, "Band", Mesh.Box(1.5f, 0.3f, 0.03f), Material.Lit(band), new Vector3(0f, 0.6f, 0f));
            Solid(poster.Transform, "Band", Mesh.Box(1.0f, 0.12f, 0.03f), Material.Lit(band), new Vector3(0f, -0.5f, 0f));
            Solid(poster.Transform, "Car", Mesh.Box(1.1f, 0.3f, 0.03f), Material.Lit(Rgba.White), new Vector3(0f, -0.05f, 0f));
        }
    }

    /// <summary>The garage's name in lit dot letters, facing the roller door.</summary>
    private void BuildSign(Transform r)
    {
        // With no letter mesh the method leaves before the board is made, so an empty board is
        // never hung.
        if (PlateGlyphs.Build("SKIDVANE", 0.9f, Rgba.White) is not { } letters) return;
        // On the front wall; the letters face −z, into the room.
        Solid(r, "Sign Board", Mesh.Box(8.4f, 1.3f, 0.06f), DarkSteel, new Vector3(0f, 4.75f, HalfSize - 0.2f));
        Solid(r, "Sign", letters, Sign, new Vector3(0f, 4.75f, HalfSize - 0.26f));
    }

    /// <summary>
    /// Places one static part, centred on the position in its parent's space. The collider takes
    /// the mesh's unrotated bounds, which fits the boxes it is used for: floor, walls and column
    /// shafts.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f, bool collide = false)
    {
        GameObject part = Props.Solid(name, parent, mesh, material, position, isStatic: true, yawDegrees: yaw);
        if (collide) part.AddComponent(new BoxCollider { Size = mesh.Bounds.Size });
        return part;
    }
}
