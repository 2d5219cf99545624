/*
 * Builds the city in steps, as an iterator: each piece of work runs only when the caller asks for
 * the next progress value, so the scene is complete only once the sequence has been read to its
 * end. Island, roads and blocks come first, then the car and its cameras. RoadLines and RoadWidth
 * set the layout for both roads and blocks, with the same lines used on both axes. One seeded
 * Random is passed through all the blocks, so the order of building decides what each one looks
 * like.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Scene 1, "City": an island of grass and sand in the sea, a grid of two-way roads with their markings, blocks of
/// buildings on pavements, two parks, the player's car and a camera behind it.
/// </summary>
public sealed class CitySceneBuilder : ISceneBuilder
{
    /// <summary>Roads run north-south and east-west through these coordinates, in metres.</summary>
    public static readonly float[] RoadLines = { -300f, -150f, 0f, 150f, 300f };
    public const float RoadWidth = 20f;
    public const float IslandHalfSize = 380f;
    /// <summary>
    /// On the eastern half of the road along x 0, between the junctions at z -300 and -150, at the
    /// height of the road surface.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(5f, 0.02f, -230f);

    /// <summary>The player car's layer, the one pedestrians and density areas react to.</summary>
    public const int PlayerCarLayer = 12;

    /// <summary>
    /// A fixed seed gives the same city on each build. Adding, removing or reordering a draw
    /// changes everything built after it.
    /// </summary>
    private const int LayoutSeed = 7311;
    private const float RoadSurface = 0.02f;
    private const float KerbHeight = 0.15f;
    /// <summary>
    /// Indices count the gaps between road lines from the south-west, 0 to 3 each way: (1, 2) lies
    /// between x -150 and 0, z 0 and 150.
    /// </summary>
    private static readonly (int Column, int Row)[] Parks = { (1, 2), (2, 0) };

    public string Name => SkidvaneGame.CityScene;

    public IEnumerable<float> Build()
    {
        new GameObject("Lighting").AddComponent<SceneLighting>();
        BuildIsland();
        yield return 0.1f;
        BuildRoads();
        yield return 0.25f;

        var random = new Random(LayoutSeed);
        var blocks = new GameObject("Blocks");
        int rows = RoadLines.Length - 1;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < rows; column++)
                BuildBlock(blocks.Transform, column, row, random);
            // Yielding once a row spreads the work over the load; four rows report 0.40, 0.55,
            // 0.70 and 0.85.
            yield return 0.25f + 0.6f * (row + 1) / rows;
        }

        VehicleController car = VehicleFactory.Build("PlayerCar", PlayerStart, 0f, paint: GarageSceneBuilder.CarPaint);
        car.GameObject.Tag = "Player";
        car.GameObject.Layer = PlayerCarLayer;
        Camera camera = Props.MainCamera(PlayerStart + new Vector3(0f, 4f, -9f), PlayerStart + new Vector3(0f, 1.2f, 0f), 60f);
        camera.GameObject.AddComponent<CameraBrain>();
        var chase = new GameObject("ChaseCamera").AddComponent<FollowCamera>();
        chase.Follow = car.Transform;
        chase.LookAt = car.Transform;
        chase.Transposer.FollowOffset = new Vector3(0f, 3f, -7.5f);
        chase.LookAtOffset = new Vector3(0f, 1.2f, 0f);
        new GameObject("CityExit").AddComponent<CityExit>();
        yield return 1f;
    }

    private static void BuildIsland()
    {
        var island = new GameObject("Island");
        // The layers rise inwards so that no two surfaces coincide: sea at -0.6, shore at -0.55
        // out to 450 m, beach top at -0.05 out to 420 m, grass top at 0 out to 380 m.
        Props.Solid("Sea", island.Transform, Mesh.Plane(4000f, 4000f), Material.Lit(Palette.Sea), new Vector3(0f, -0.6f, 0f), isStatic: true);
        float shore = (IslandHalfSize + 70f) * 2f;
        Props.Solid("Shore", island.Transform, Mesh.Plane(shore, shore), Material.Lit(Palette.Shore), new Vector3(0f, -0.55f, 0f), isStatic: true);
        float beach = (IslandHalfSize + 40f) * 2f;
        Props.Slab("Beach", island.Transform, new Vector3(beach, 1f, beach), Material.Lit(Palette.Sand), new Vector3(0f, -0.55f, 0f));
        float land = IslandHalfSize * 2f;
        Props.Slab("Ground", island.Transform, new Vector3(land, 1f, land), Material.Lit(Palette.Grass), new Vector3(0f, -0.5f, 0f));
    }

    private static void BuildRoads()
    {
        var roads = new GameObject("Roads");
        var asphalt = Material.Lit(Palette.Asphalt);
        var white = Material.Lit(Palette.LaneWhite);
        var yellow = Material.Lit(Palette.EdgeYellow);
        // Gives -310 to 310, a length of 620. The road slabs are centred on 0, which fits only
        // while RoadLines is symmetric about 0.
        float first = RoadLines[0] - RoadWidth / 2f, last = RoadLines[^1] + RoadWidth / 2f;
        float length = last - first;

        foreach (float line in RoadLines)
        {
            // Half the 0.1 thickness is taken off, so the top lies at RoadSurface, 2 cm above the
            // grass.
            Props.Slab("Road NS", roads.Transform, new Vector3(RoadWidth, 0.1f, length), asphalt, new Vector3(line, RoadSurface - 0.05f, 0f));
            Props.Slab("Road EW", roads.Transform, new Vector3(length, 0.1f, RoadWidth), asphalt, new Vector3(0f, RoadSurface - 0.05f, line));
        }

        // Markings along each stretch between junctions: a dashed centre line and a yellow line at each edge.
        for (int i = 0; i + 1 < RoadLines.Length; i++)
        {
            // Stops 1 m short of each junction: between lines -300 and -150 the markings run from
            // -289 to -161.
            float from = RoadLines[i] + RoadWidth / 2f + 1f, to = RoadLines[i + 1] - RoadWidth / 2f - 1f;
            float middle = (from + to) / 2f, span = to - from;
            foreach (float line in RoadLines)
            {
                foreach (float edge in new[] { -RoadWidth / 2f + 0.6f, RoadWidth / 2f - 0.6f })
                {
                    Props.Solid("Edge Line", roads.Transform, Mesh.Box(0.2f, 0.02f, span), yellow, new Vector3(line + edge, RoadSurface + 0.01f, middle), isStatic: true);
                    Props.Solid("Edge Line", roads.Transform, Mesh.Box(span, 0.02f, 0.2f), yellow, new Vector3(middle, RoadSurface + 0.01f, line + edge), isStatic: true);
                }
                // t is where a 3 m dash starts, with 6 m gaps. The test drops a dash that would
                // overrun, so a 128 m stretch gets 14.
                for (float t = from + 2f; t + 3f <= to; t += 9f)
                {
                    Props.Solid("Centre Dash", roads.Transform, Mesh.Box(0.25f, 0.02f, 3f), white, new Vector3(line, RoadSurface + 0.01f, t + 1.5f), isStatic: true);
                    Props.Solid("Centre Dash", roads.Transform, Mesh.Box(3f, 0.02f, 0.25f), white, new Vector3(t + 1.5f, RoadSurface + 0.01f, line), isStatic: true);
                }
            }
        }
    }

    private static void BuildBlock(Transform parent, int column, int row, Random random)
    {
        float west = RoadLines[column] + RoadWidth / 2f, east = RoadLines[column + 1] - RoadWidth / 2f;
        float south = RoadLines[row] + RoadWidth / 2f, north = RoadLines[row + 1] - RoadWidth / 2f;
        var centre = new Vector3((west + east) / 2f, 0f, (south + north) / 2f);
        float width = east - west, depth = north - south;

        var block = new GameObject($"Block {column},{row}", parent);
        block.Transform.Position = centre;
        Props.Slab("Pavement", block.Transform, new Vector3(width, KerbHeight, depth), Material.Lit(Palette.Pavement), new Vector3(0f, KerbHeight / 2f, 0f));

        // A park leaves a 4 m strip of pavement round its lawn. It also uses a different number of
        // random draws than a built block, so moving a park changes the blocks after it.
        if (Parks.Contains((column, row)))
        {
            BuildPark(block.Transform, width - 8f, depth - 8f, random);
            return;
        }

        // A three-by-three grid of lots, taller towards the middle of the island.
        const int lots = 3;
        float lotWidth = (width - 8f) / lots, lotDepth = (depth - 8f) / lots;
        // 1 at the island's centre, falling to 0 at IslandHalfSize: about 0.72 for the four inner
        // blocks and 0.16 for the corner ones.
        float closeness = 1f - Math.Clamp(new Vector2(centre.X, centre.Z).Length() / IslandHalfSize, 0f, 1f);
        for (int i = 0; i < lots; i++)
            for (int j = 0; j < lots; j++)
            {
                if (i == 1 && j == 1) continue; // the courtyard
                // Relative to the block's centre, at pavement height. For a 130 m block the lot
                // centres fall at about -40.7, 0 and 40.7.
                var lot = new Vector3(-width / 2f + 4f + (i + 0.5f) * lotWidth, KerbHeight, -depth / 2f + 4f + (j + 0.5f) * lotDepth);
                // At most 92% of the lot, so neighbouring buildings stay at least 8% of a lot
                // apart, about 3.3 m.
                float w = lotWidth * (0.72f + 0.2f * random.NextSingle());
                float d = lotDepth * (0.72f + 0.2f * random.NextSingle());
                // Every building gets 10 to 26 m, and closeness adds up to 42 m more: inner blocks
                // reach about 56 m, corner blocks about 33 m.
                float h = 10f + random.NextSingle() * 16f + closeness * random.NextSingle() * 42f;
                Rgba facade = Palette.Facades[random.Next(Palette.Facades.Length)];
                Props.Slab("Building", block.Transform, new Vector3(w, h, d), Material.Facade(facade), lot + new Vector3(0f, h / 2f, 0f));
                Props.Solid("Roof", block.Transform, Mesh.Box(w * 0.94f, 0.6f, d * 0.94f), Material.Lit(facade * Palette.RoofShade), lot + new Vector3(0f, h + 0.3f, 0f), isStatic: true);
            }
    }

    private static void BuildPark(Transform block, float width, float depth, Random random)
    {
        Props.Solid("Lawn", block, Mesh.Box(width, 0.06f, depth), Material.Lit(Palette.Grass), new Vector3(0f, KerbHeight + 0.03f, 0f), isStatic: true);
        var trunk = Material.Lit(Rgba.FromHex("#6B4F3A"));
        var leaves = Material.Lit(Rgba.FromHex("#4F8A3E"));
        for (int i = 0; i < 18; i++)
        {
            // Keeps trunks at least 5 m inside the lawn's edge. Spots are not checked against each
            // other, so trees may overlap.
            var spot = new Vector3((random.NextSingle() - 0.5f) * (width - 10f), KerbHeight, (random.NextSingle() - 0.5f) * (depth - 10f));
            float size = 2.6f + random.NextSingle() * 2f;
            Props.Solid("Trunk", block, Mesh.Cylinder(0.3f, 2.4f, 8), trunk, spot + new Vector3(0f, 1.2f, 0f), isStatic: true);
            // The crown's centre rises with its size, from about 4.3 m to 5.9 m above the
            // pavement.
            Props.Solid("Crown", block, Mesh.Sphere(size, 10, 6), leaves, spot + new Vector3(0f, 2.2f + size * 0.8f, 0f), isStatic: true);
        }
    }
}
