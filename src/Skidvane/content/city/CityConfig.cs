using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The city's tunable values, read from city.json beside the builder (embedded in the assembly). Sizes are metres,
/// colours "#RRGGBB"; blocks are addressed by their grid column x (west to east) and row z (south to north).
/// </summary>
public sealed class CityConfig
{
    private const string ResourceSuffix = "content.city.city.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public int Seed { get; set; } = 1;
    public IslandConfig Island { get; set; } = new();
    public HillsConfig Hills { get; set; } = new();
    public RoadConfig Roads { get; set; } = new();
    public List<BlockCut> ChaseRoads { get; set; } = new();
    public List<GridCell> Parks { get; set; } = new();
    public BuildingConfig Buildings { get; set; } = new();
    public ParkLayoutConfig ParksLayout { get; set; } = new();
    public List<GaragePlacement> Garages { get; set; } = new();
    public GarageConfig Garage { get; set; } = new();
    public List<SpawnPlacement> SpawnPoints { get; set; } = new();
    public PropConfig Props { get; set; } = new();
    public BillboardConfig Billboards { get; set; } = new();
    public TreeConfig Trees { get; set; } = new();
    public List<TrafficAreaConfig> TrafficAreas { get; set; } = new();
    public LayerConfig Layers { get; set; } = new();
    public PaletteConfig Palette { get; set; } = new();
    public AtmosphereConfig Atmosphere { get; set; } = new();

    /// <summary>The shipped city.</summary>
    public static CityConfig LoadDefault()
    {
        Assembly assembly = typeof(CityConfig).Assembly;
        string name = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.OrdinalIgnoreCase))
            ?? throw new InvalidOperationException("The city data (city.json) is missing from the game assembly.");
        using Stream stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads and checks a city description; a bad one fails with a message that names the fault.</summary>
    public static CityConfig Parse(string json)
    {
        CityConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<CityConfig>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The city data is not valid JSON: {e.Message}", e);
        }
        if (config is null) throw new InvalidDataException("The city data is empty.");
        config.Validate();
        return config;
    }

    /// <summary>Checks the values that would otherwise build a broken city.</summary>
    public void Validate()
    {
        int blocks = Roads.LineCount - 1;
        Require(Roads.LineCount >= 2, "roads.lineCount must be at least 2.");
        Require(Roads.Pitch > 2f * (Roads.HalfWidth + Roads.PavementWidth) + 20f, "roads.pitch leaves no room for blocks between the roads.");
        Require(Roads.LaneOffsets.Length == 2 && Roads.LaneOffsets[1] < Roads.HalfWidth, "roads.laneOffsets must hold two lanes inside the road's half width.");
        Require(Roads.MaxWaypointSpacing > Roads.LaneOffsets[1] + 4f, "roads.maxWaypointSpacing must exceed the outer lane's switching distance.");
        Require(Roads.SurfaceCell > 0f && Island.TerrainCell > 0f, "surface and terrain cells must be positive.");
        Require(Island.CoastDistance > CityHalfExtent + 40f, "island.coastDistance must leave land around the city.");
        Require(Island.TerrainHalfSize > Island.CoastDistance + Island.BeachWidth, "island.terrainHalfSize must reach past the beach.");

        foreach (BlockCut cut in ChaseRoads) RequireBlock(cut.X, cut.Z, blocks, "chaseRoads");
        var cutSegments = new HashSet<(RoadAxis, int, int)>();
        foreach (BlockCut cut in ChaseRoads)
        {
            // A cut splits the two grid segments it joins; two cuts on one segment would overlap.
            var (a, b) = cut.Axis == RoadAxis.NorthSouth
                ? ((RoadAxis.EastWest, cut.Z, cut.X), (RoadAxis.EastWest, cut.Z + 1, cut.X))
                : ((RoadAxis.NorthSouth, cut.X, cut.Z), (RoadAxis.NorthSouth, cut.X + 1, cut.Z));
            Require(cutSegments.Add(a) && cutSegments.Add(b), $"chaseRoads: two chase roads meet the same street segment near block ({cut.X}, {cut.Z}).");
        }
        foreach (GridCell park in Parks) RequireBlock(park.X, park.Z, blocks, "parks");
        Require(Garages.Count >= 1, "garages: the city needs at least one garage.");
        foreach (GaragePlacement g in Garages)
        {
            RequireBlock(g.X, g.Z, blocks, "garages");
            Require(!Parks.Any(p => p.X == g.X && p.Z == g.Z), $"garages: block ({g.X}, {g.Z}) is a park.");
            Require(!ChaseRoads.Any(c => c.X == g.X && c.Z == g.Z), $"garages: block ({g.X}, {g.Z}) is split by a chase road.");
        }
        Require(Garages.Select(g => (g.X, g.Z)).Distinct().Count() == Garages.Count, "garages: one garage per block.");
        Require(SpawnPoints.Count >= 1, "spawnPoints: the city needs at least one fixed spawn point.");
        foreach (SpawnPlacement s in SpawnPoints)
            Require(s.Line >= 0 && s.Line < Roads.LineCount && s.Segment >= 0 && s.Segment < blocks, $"spawnPoints: line {s.Line} segment {s.Segment} is outside the grid.");
        Require(Palette.Facades.Length > 0 && Palette.Foliage.Length > 0 && Palette.BillboardFaces.Length > 0, "palette: facade, foliage and billboard colour lists must not be empty.");
        foreach (string colour in Palette.AllColours())
            Require(Rgba.TryParseHex(colour, out _), $"palette: '{colour}' is not a colour.");
        Require(Buildings.Width[0] > 0 && Buildings.Width[1] >= Buildings.Width[0] && Buildings.Depth[1] >= Buildings.Depth[0], "buildings: width and depth ranges must be [min, max].");
    }

    /// <summary>Distance from the centre to the outer edge of the outer pavement (a square).</summary>
    public float CityHalfExtent => (Roads.LineCount - 1) * Roads.Pitch * 0.5f + Roads.HalfWidth + Roads.OuterVergeWidth;

    private static void RequireBlock(int x, int z, int blocks, string what) =>
        Require(x >= 0 && z >= 0 && x < blocks && z < blocks, $"{what}: block ({x}, {z}) is outside the {blocks} × {blocks} grid.");

    private static void Require(bool condition, string message)
    {
        if (!condition) throw new InvalidDataException("City data: " + message);
    }
}

public enum RoadAxis { EastWest, NorthSouth }

public enum Side { South, North, West, East }

public sealed class GridCell
{
    public int X { get; set; }
    public int Z { get; set; }
}

/// <summary>A chase-only road cutting a block in two along <see cref="Axis"/>, between the middles of two grid segments.</summary>
public sealed class BlockCut
{
    public int X { get; set; }
    public int Z { get; set; }
    public RoadAxis Axis { get; set; }
}

public sealed class IslandConfig
{
    public float CoastDistance { get; set; } = 690f;
    public float[] CoastWobble { get; set; } = [20f, 10f];
    public float CoastRoundness { get; set; } = 8f;
    public float BeachWidth { get; set; } = 85f;
    public float LandHeight { get; set; } = 5f;
    public float ShoreDepth { get; set; } = -1.2f;
    public float SeabedDepth { get; set; } = -9f;
    public float SeabedSlopeWidth { get; set; } = 160f;
    public float TerrainHalfSize { get; set; } = 1000f;
    public float TerrainCell { get; set; } = 20f;
    public float SeaHalfSize { get; set; } = 2600f;
    public float SeaShoreBand { get; set; } = 45f;
    public float SeaVolumeTop { get; set; } = 0.6f;
    public float SeaVolumeDepth { get; set; } = 40f;
}

public sealed class HillsConfig
{
    public float CityAmplitude { get; set; } = 3f;
    public float CityWavelength { get; set; } = 520f;
    public float OutskirtAmplitude { get; set; } = 7f;
    public float OutskirtWavelength { get; set; } = 190f;
    public float CoastFade { get; set; } = 60f;
}

public sealed class RoadConfig
{
    public int LineCount { get; set; } = 8;
    public float Pitch { get; set; } = 150f;
    public float HalfWidth { get; set; } = 10.2f;
    public float PavementWidth { get; set; } = 3.5f;
    public float OuterVergeWidth { get; set; } = 4.8f;
    public float SurfaceLift { get; set; } = 0.04f;
    public float KerbHeight { get; set; } = 0.18f;
    public float KerbDepth { get; set; } = 0.4f;
    public float SurfaceCell { get; set; } = 10f;
    public float WaypointSetback { get; set; } = 2f;
    public float MaxWaypointSpacing { get; set; } = 25f;
    public float[] WaypointTriggerSize { get; set; } = [4f, 3f, 4f];
    public float[] LaneOffsets { get; set; } = [2.76f, 7.56f];
    public float MarkingLift { get; set; } = 0.05f;
    public float MarkingWidth { get; set; } = 0.18f;
    public float DashLength { get; set; } = 3f;
    public float DashGap { get; set; } = 6f;
    public float EdgeLineInset { get; set; } = 0.5f;
    public float StopLineWidth { get; set; } = 0.5f;

    public Vector3 TriggerSize => new(WaypointTriggerSize[0], WaypointTriggerSize[1], WaypointTriggerSize[2]);
}

public sealed class BuildingConfig
{
    public float Setback { get; set; } = 1.5f;
    public float[] Gap { get; set; } = [3f, 8f];
    public float[] Width { get; set; } = [18f, 34f];
    public float[] Depth { get; set; } = [16f, 28f];
    public float FloorHeight { get; set; } = 3.2f;
    public int[] DowntownFloors { get; set; } = [8, 18];
    public int[] SuburbFloors { get; set; } = [2, 6];
    public float DowntownRadius { get; set; } = 260f;
    public float SuburbRadius { get; set; } = 620f;
    public float FoundationDepth { get; set; } = 0.6f;
    public float RoofCapHeight { get; set; } = 0.6f;
    public float RoofShade { get; set; } = 0.8f;
    public float RooftopBillboardChance { get; set; } = 0.08f;
    public float RooftopBoxChance { get; set; } = 0.35f;
}

public sealed class ParkLayoutConfig
{
    public float PathWidth { get; set; } = 5f;
    public float TreeSpacing { get; set; } = 14f;
    public float TreeJitter { get; set; } = 4f;
    public int BenchesPerPark { get; set; } = 6;
    public float PondChance { get; set; } = 0.5f;
}

/// <summary>A garage on one side of a block, facing the street on that side.</summary>
public sealed class GaragePlacement
{
    public int X { get; set; }
    public int Z { get; set; }
    public Side Side { get; set; }
}

public sealed class GarageConfig
{
    public float Width { get; set; } = 22f;
    public float Depth { get; set; } = 18f;
    public float Height { get; set; } = 8f;
    public float DoorWidth { get; set; } = 8f;
    public float DoorHeight { get; set; } = 4.6f;
    public float VolumeReachFromAxis { get; set; } = 5f;
    public float VolumeHeight { get; set; } = 4f;
    public int SpawnLane { get; set; } = 1;
    public float SpawnLift { get; set; } = 0.3f;
}

/// <summary>A fixed spawn point in the middle of a grid street segment, facing along it (or against it when reversed).</summary>
public sealed class SpawnPlacement
{
    public RoadAxis Axis { get; set; }
    public int Line { get; set; }
    public int Segment { get; set; }
    public bool Reverse { get; set; }
}

public sealed class PropConfig
{
    public float LampSpacing { get; set; } = 45f;
    public float BinSpacing { get; set; } = 70f;
    public int ConeGroups { get; set; } = 10;
    public int ConesPerGroup { get; set; } = 4;
    public float KerbInset { get; set; } = 0.9f;
    public float LampMass { get; set; } = 150f;
    public float BinMass { get; set; } = 30f;
    public float ConeMass { get; set; } = 5f;
    public float BenchMass { get; set; } = 60f;

    /// <summary>The mass a prop of this kind gets once it is knocked loose.</summary>
    public float MassOf(PropKind kind) => kind switch
    {
        PropKind.LampPost => LampMass,
        PropKind.Bin => BinMass,
        PropKind.Cone => ConeMass,
        _ => BenchMass,
    };
}

public sealed class BillboardConfig
{
    public int OutskirtCount { get; set; } = 10;
    public float Width { get; set; } = 12f;
    public float Height { get; set; } = 5f;
    public float PostHeight { get; set; } = 6f;
}

public sealed class TreeConfig
{
    public int OutskirtCount { get; set; } = 260;
    public float TrunkRadius { get; set; } = 0.35f;
    public float[] TrunkHeight { get; set; } = [2.2f, 3.4f];
    public float[] CrownRadius { get; set; } = [2.2f, 3.8f];
}

/// <summary>A rectangle (centre and size on the ground) that caps the background traffic while the player is inside.</summary>
public sealed class TrafficAreaConfig
{
    public string Name { get; set; } = "Area";
    public float[] Center { get; set; } = [0f, 0f];
    public float[] Size { get; set; } = [100f, 100f];
    public int Cap { get; set; } = 10;
}

public sealed class LayerConfig
{
    public int World { get; set; }
    public int Waypoints { get; set; } = 2;
    public int Sea { get; set; } = 4;
    public int SmallProps { get; set; } = 15;
    public int Detail { get; set; } = 16;
}

public sealed class AtmosphereConfig
{
    public float FogStart { get; set; } = 260f;
    public float FogEnd { get; set; } = 1000f;
}

public sealed class PaletteConfig
{
    public string Asphalt { get; set; } = "#3C3F44";
    public string ChaseAsphalt { get; set; } = "#4A4643";
    public string Pavement { get; set; } = "#B9B4AA";
    public string Kerb { get; set; } = "#A39E94";
    public string Grass { get; set; } = "#6FA85A";
    public string ParkGrass { get; set; } = "#79B262";
    public string Sand { get; set; } = "#E3D19A";
    public string WetSand { get; set; } = "#C9B47E";
    public string Seabed { get; set; } = "#8C7D5A";
    public string Sea { get; set; } = "#2E7FB8";
    public string Shore { get; set; } = "#5FA9D6";
    public string Marking { get; set; } = "#F2F2EE";
    public string EdgeMarking { get; set; } = "#F2C230";
    public string[] Facades { get; set; } = ["#A55B4B", "#CDB891", "#E7DCC5", "#6E7C8C", "#4E8C8A"];
    public string Garage { get; set; } = "#5A6470";
    public string GarageDoor { get; set; } = "#D9A441";
    public string Trunk { get; set; } = "#6B4F36";
    public string[] Foliage { get; set; } = ["#4F8A43"];
    public string LampPost { get; set; } = "#3A3F45";
    public string LampGlass { get; set; } = "#FFF2C4";
    public string Bin { get; set; } = "#3F6E4A";
    public string Cone { get; set; } = "#F26B1D";
    public string ConeStripe { get; set; } = "#F4F4F0";
    public string BenchWood { get; set; } = "#9A6B43";
    public string BenchFrame { get; set; } = "#44484E";
    public string BillboardFrame { get; set; } = "#50555C";
    public string[] BillboardFaces { get; set; } = ["#FF9F1C"];
    public string Pond { get; set; } = "#3E8FC4";
    public string Path { get; set; } = "#CFC6B4";
    public string Marker { get; set; } = "#FF9F1C";
    public string Rooftop { get; set; } = "#8A8E92";

    public IEnumerable<string> AllColours() =>
        new[] { Asphalt, ChaseAsphalt, Pavement, Kerb, Grass, ParkGrass, Sand, WetSand, Seabed, Sea, Shore, Marking, EdgeMarking, Garage,
                GarageDoor, Trunk, LampPost, LampGlass, Bin, Cone, ConeStripe, BenchWood, BenchFrame, BillboardFrame, Pond, Path, Marker, Rooftop }
            .Concat(Facades).Concat(Foliage).Concat(BillboardFaces);

    /// <summary>Parses a colour of this palette (validated on load).</summary>
    public static Rgba Color(string hex) => Rgba.TryParseHex(hex, out Rgba c) ? c : throw new InvalidDataException($"'{hex}' is not a colour.");
}
