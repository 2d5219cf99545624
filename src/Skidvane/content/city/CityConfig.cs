/*
 * Holds the data a city is planned and built from, and checks that the values fit together. One
 * root record groups smaller records by subject, and Validate goes through them in three passes
 * (ground and roads, then what is placed by grid index, then buildings, props and traffic areas)
 * before it tests the palette's colours. The passes share one DataCheck and report a value by its
 * path in the data. Blocks, street segments and spawn points rest on one square grid, whose size
 * comes from the road line count. Values are set only at creation, so a variant of a city is a new
 * record or a "with" copy.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The city's tunable values, read from city.json beside the builder. Sizes are metres, colours "#RRGGBB"; blocks
/// are addressed by their grid column x (west to east) and row z (south to north). Every value comes from the file;
/// the layers the city's objects sit on are the game's own (<see cref="Core.GameLayers"/>), not data.
/// </summary>
public sealed record CityConfig : IContentFile
{
    public static string FileName => "city.json";

    /// <summary>The shipped city.</summary>
    public static CityConfig LoadDefault() => ContentLoader.Load<CityConfig>();

    /// <summary>
    /// Used only when CityBuilder is given no seed: one passed to its constructor wins over this.
    /// </summary>
    public required int Seed { get; init; }
    public required IslandConfig Island { get; init; }
    public required HillsConfig Hills { get; init; }
    public required RoadConfig Roads { get; init; }
    public required ImmutableArray<BlockCut> ChaseRoads { get; init; }
    public required ImmutableArray<GridCell> Parks { get; init; }
    public required BuildingConfig Buildings { get; init; }
    public required ParkLayoutConfig ParksLayout { get; init; }
    public required ImmutableArray<GaragePlacement> Garages { get; init; }
    public required GarageConfig Garage { get; init; }
    public required ImmutableArray<SpawnPlacement> SpawnPoints { get; init; }
    public required PropConfig Props { get; init; }
    public required BillboardConfig Billboards { get; init; }
    public required TreeConfig Trees { get; init; }
    public required ImmutableArray<TrafficAreaConfig> TrafficAreas { get; init; }
    public required PaletteConfig Palette { get; init; }
    public required AtmosphereConfig Atmosphere { get; init; }

    /// <summary>Distance from the centre to the outer edge of the outer pavement (a square).</summary>
    public float CityHalfExtent => (Roads.LineCount - 1) * Roads.Pitch * 0.5f + Roads.HalfWidth + Roads.OuterVergeWidth;

    /// <summary>Checks the values that would otherwise build a broken city.</summary>
    public void Validate()
    {
        var check = new DataCheck(FileName);
        // The ground goes first because the block checks count their grid from the line count
        // tested there.
        ValidateGround(check);
        ValidateBlocks(check);
        ValidateDressing(check);
        // The palette lists its own colours by reflection, so a new colour property is tested here
        // without a change to this method.
        foreach ((string path, string colour) in Palette.Colours())
            check.Require(Rgba.TryParseHex(colour, out _), path, $"'{colour}' is not a colour");
    }

    /// <summary>
    /// Checks the roads, and then the bounds that nest around them: city, at least 40 m of land,
    /// coast, beach, edge of the terrain, edge of the sea. Each bound is tested against the one
    /// inside it, so a wider pitch or one more road line can mean that the coast, the terrain and
    /// the sea must all grow too.
    /// </summary>
    private void ValidateGround(DataCheck check)
    {
        check.Require(Roads.LineCount >= 2, "$.roads.lineCount", "must be at least 2");
        // Two neighbouring roads take twice the half width and pavement out of one pitch, and a
        // block must keep more than 20 m of what is left. With a half width of 8 and a pavement of
        // 4, the pitch must exceed 2 × 12 + 20 = 44.
        check.Require(Roads.Pitch > 2f * (Roads.HalfWidth + Roads.PavementWidth) + 20f, "$.roads.pitch", "leaves no room for blocks between the roads");
        // The length is tested first, so that the indexing after it in this condition runs only on
        // two entries. Offsets count from the road's axis: with a half width of 8, [2, 6] passes,
        // while [6, 2], [0, 6] and [2, 8] fail.
        check.Require(Roads.LaneOffsets.Length == 2 && Roads.LaneOffsets[0] > 0f && Roads.LaneOffsets[1] > Roads.LaneOffsets[0] && Roads.LaneOffsets[1] < Roads.HalfWidth,
            "$.roads.laneOffsets", "must hold two lanes, inner then outer, inside the road's half width");
        // With the outer lane at 6, waypoints must be allowed more than 10 apart.
        check.Require(Roads.MaxWaypointSpacing > Roads.LaneOffsets[1] + 4f, "$.roads.maxWaypointSpacing", "must exceed the outer lane's switching distance");
        check.Require(Roads.WaypointTriggerSize.Length == 3 && Roads.WaypointTriggerSize.All(v => v > 0f), "$.roads.waypointTriggerSize", "must be three positive sizes [x, y, z]");
        check.Require(Roads.SurfaceCell > 0f, "$.roads.surfaceCell", "must be positive");
        check.Require(Roads.DashLength > 0f && Roads.DashGap >= 0f, "$.roads.dashLength", "must be positive, with a dashGap of at least 0");
        check.Require(Island.TerrainCell > 0f, "$.island.terrainCell", "must be positive");
        check.Require(Island.CoastWobble.Length == 2, "$.island.coastWobble", "must hold two amplitudes");
        // The city's extent follows from the road data. Five lines at a pitch of 100, with a half
        // width of 8 and an outer verge of 4, reach 4 × 100 × 0.5 + 12 = 212 from the centre, so
        // the coast must lie beyond 252.
        check.Require(Island.CoastDistance > CityHalfExtent + 40f, "$.island.coastDistance", "must leave land around the city");
        check.Require(Island.TerrainHalfSize > Island.CoastDistance + Island.BeachWidth, "$.island.terrainHalfSize", "must reach past the beach");
        check.Require(Island.SeaHalfSize > Island.TerrainHalfSize, "$.island.seaHalfSize", "must reach past the terrain");
        check.Require(Atmosphere.FogEnd > Atmosphere.FogStart, "$.atmosphere.fogEnd", "must lie beyond fogStart");
    }

    /// <summary>
    /// Checks what is placed by grid index, and that each garage has a block to itself. The later
    /// tests lean on the grid: with fewer than two road lines there is no block at all, and every
    /// index is out of range.
    /// </summary>
    private void ValidateBlocks(DataCheck check)
    {
        // A block lies between two lines, so each direction has one block fewer than lines: 6
        // lines give 5 blocks, indexed 0 to 4.
        int blocks = Roads.LineCount - 1;
        void RequireBlock(int x, int z, string path) =>
            check.Require(x >= 0 && z >= 0 && x < blocks && z < blocks, path, $"block ({x}, {z}) is outside the {blocks} × {blocks} grid");

        // Each key names a street segment: the street's axis, its line index, and the segment's
        // index along that line. The set outlives the loop's turns, so a cut is tested against
        // those before it.
        var cutSegments = new HashSet<(RoadAxis, int, int)>();
        for (int i = 0; i < ChaseRoads.Length; i++)
        {
            BlockCut cut = ChaseRoads[i];
            RequireBlock(cut.X, cut.Z, $"$.chaseRoads[{i}]");
            // A cut splits the two grid segments it joins; two cuts on one segment would overlap.
            var (a, b) = cut.Axis == RoadAxis.NorthSouth
                ? ((RoadAxis.EastWest, cut.Z, cut.X), (RoadAxis.EastWest, cut.Z + 1, cut.X))
                : ((RoadAxis.NorthSouth, cut.X, cut.Z), (RoadAxis.NorthSouth, cut.X + 1, cut.Z));
            check.Require(cutSegments.Add(a) && cutSegments.Add(b), $"$.chaseRoads[{i}]", $"two chase roads meet the same street segment near block ({cut.X}, {cut.Z})");
        }
        for (int i = 0; i < Parks.Length; i++) RequireBlock(Parks[i].X, Parks[i].Z, $"$.parks[{i}]");

        check.Require(Garages.Length >= 1, "$.garages", "the city needs at least one garage");
        for (int i = 0; i < Garages.Length; i++)
        {
            GaragePlacement g = Garages[i];
            string path = $"$.garages[{i}]";
            RequireBlock(g.X, g.Z, path);
            check.Require(!Parks.Any(p => p.X == g.X && p.Z == g.Z), path, $"block ({g.X}, {g.Z}) is a park");
            check.Require(!ChaseRoads.Any(c => c.X == g.X && c.Z == g.Z), path, $"block ({g.X}, {g.Z}) is split by a chase road");
            // Only earlier garages are compared, so an entry does not clash with itself and the
            // second garage of a block is the one reported. The side plays no part: two garages on
            // opposite sides of one block still fail.
            check.Require(!Garages.Take(i).Any(o => o.X == g.X && o.Z == g.Z), path, $"block ({g.X}, {g.Z}) already has a garage: one garage per block");
        }
        // The two values stand for the two lanes that ValidateGround demands in laneOffsets; a
        // third lane would need both tests changed.
        check.Require(Garage.SpawnLane is 0 or 1, "$.garage.spawnLane", "must be 0 (inner lane) or 1 (outer lane)");

        check.Require(SpawnPoints.Length >= 1, "$.spawnPoints", "the city needs at least one fixed spawn point");
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            SpawnPlacement s = SpawnPoints[i];
            // Lines run one index higher than segments: with 6 lines, the last line is 5 and the
            // last segment 4. The grid is square, so the same limits serve both axes.
            check.Require(s.Line >= 0 && s.Line < Roads.LineCount && s.Segment >= 0 && s.Segment < blocks, $"$.spawnPoints[{i}]", $"line {s.Line} segment {s.Segment} is outside the grid");
        }
    }

    /// <summary>
    /// Checks values that do not depend on the grid or the island. Apart from the two ends of a
    /// range and the names of the traffic areas, each value is tested on its own, so one can be
    /// changed without upsetting another.
    /// </summary>
    private void ValidateDressing(DataCheck check)
    {
        RequireRange(check, Buildings.Width, "$.buildings.width", positive: true);
        RequireRange(check, Buildings.Depth, "$.buildings.depth", positive: true);
        // The one range that may start at 0, which leaves no space between neighbouring buildings.
        RequireRange(check, Buildings.Gap, "$.buildings.gap", positive: false);
        RequireRange(check, Buildings.DowntownFloors, "$.buildings.downtownFloors", positive: true);
        RequireRange(check, Buildings.SuburbFloors, "$.buildings.suburbFloors", positive: true);
        RequireRange(check, Trees.TrunkHeight, "$.trees.trunkHeight", positive: true);
        RequireRange(check, Trees.CrownRadius, "$.trees.crownRadius", positive: true);
        RequireChance(check, Buildings.RooftopBillboardChance, "$.buildings.rooftopBillboardChance");
        RequireChance(check, Buildings.RooftopBoxChance, "$.buildings.rooftopBoxChance");
        RequireChance(check, ParksLayout.PondChance, "$.parksLayout.pondChance");
        check.Require(Buildings.FloorHeight > 0f, "$.buildings.floorHeight", "must be positive");
        check.Require(ParksLayout.TreeSpacing > 0f, "$.parksLayout.treeSpacing", "must be positive");
        check.Require(Props.LampSpacing > 0f, "$.props.lampSpacing", "must be positive");
        check.Require(Props.BinSpacing > 0f, "$.props.binSpacing", "must be positive");
        check.Require(new[] { Props.LampMass, Props.BinMass, Props.ConeMass, Props.BenchMass }.All(m => m > 0f), "$.props", "every prop's mass must be positive");

        for (int i = 0; i < TrafficAreas.Length; i++)
        {
            TrafficAreaConfig area = TrafficAreas[i];
            string path = $"$.trafficAreas[{i}]";
            check.Require(area.Center.Length == 2, path + ".center", "must be a point [x, z]");
            check.Require(area.Size.Length == 2 && area.Size.All(v => v > 0f), path + ".size", "must be a positive size [x, z]");
            // A cap of 0 is allowed, and is passed on like any other.
            check.Require(area.Cap >= 0, path + ".cap", "must not be negative");
            // TrafficAreaInstaller finds an area's volume by an object name made from this name.
            // Two areas with one name would look up the same object, and the second volume would
            // get no cap of its own.
            check.Require(!TrafficAreas.Take(i).Any(a => a.Name == area.Name), path + ".name", $"'{area.Name}' is used twice");
        }
        // An empty list yields no entries from Colours, so the colour test in Validate would pass
        // over it; it has to be caught here.
        check.Require(Palette.Facades.Length > 0, "$.palette.facades", "must not be empty");
        check.Require(Palette.Foliage.Length > 0, "$.palette.foliage", "must not be empty");
        check.Require(Palette.BillboardFaces.Length > 0, "$.palette.billboardFaces", "must not be empty");
    }

    /// <summary>
    /// Generic so that sizes in floats and floor counts in whole numbers share one rule. The length
    /// is tested before the ends are read. Equal ends are allowed and fix the value: [3, 3] passes,
    /// [5, 3] fails, and [0, 2] passes only when positive is false.
    /// </summary>
    private static void RequireRange<T>(DataCheck check, ImmutableArray<T> range, string path, bool positive) where T : INumber<T> =>
        check.Require(range.Length == 2 && range[0] <= range[1] && (positive ? range[0] > T.Zero : range[0] >= T.Zero), path,
            positive ? "must be a range [min, max] of positive values" : "must be a range [min, max] of values of at least 0");

    /// <summary>
    /// Both ends are allowed, so 0 and 1 pass. NaN fails, since it satisfies neither comparison.
    /// </summary>
    private static void RequireChance(DataCheck check, float chance, string path) =>
        check.Require(chance is >= 0f and <= 1f, path, "must be a chance between 0 and 1");
}

/// <summary>
/// The way a road runs. An east-west line is numbered by z and its segments by x; a north-south
/// line is numbered by x and its segments by z. Block (x, z) therefore lies between east-west lines
/// z and z + 1, and between north-south lines x and x + 1.
/// </summary>
public enum RoadAxis { EastWest, NorthSouth }

public enum Side { South, North, West, East }

public sealed record GridCell
{
    public required int X { get; init; }
    public required int Z { get; init; }
}

/// <summary>A chase-only road cutting a block in two along <see cref="Axis"/>, between the middles of two grid segments.</summary>
public sealed record BlockCut
{
    public required int X { get; init; }
    public required int Z { get; init; }
    /// <summary>
    /// The way the cut itself runs, so the streets it meets are those of the other axis.
    /// </summary>
    public required RoadAxis Axis { get; init; }
}

public sealed record IslandConfig
{
    /// <summary>
    /// Together with BeachWidth this also sets how much open land CityBuilder dresses, in squares
    /// of 240 m. A coast at 700 and a beach of 50 reach 750 each way, so 1500 / 240 = 6.25 rounds
    /// up to 7 squares a side, or 49 build steps; the count grows with the square of the distance.
    /// </summary>
    public required float CoastDistance { get; init; }

    /// <summary>Amplitudes of the coast's two waves round the island (three and seven lobes).</summary>
    public required ImmutableArray<float> CoastWobble { get; init; }
    public required float CoastRoundness { get; init; }
    public required float BeachWidth { get; init; }
    public required float LandHeight { get; init; }
    public required float ShoreDepth { get; init; }
    public required float SeabedDepth { get; init; }
    public required float SeabedSlopeWidth { get; init; }
    public required float TerrainHalfSize { get; init; }
    public required float TerrainCell { get; init; }
    public required float SeaHalfSize { get; init; }
    public required float SeaShoreBand { get; init; }
    public required float SeaVolumeTop { get; init; }
    public required float SeaVolumeDepth { get; init; }
}

public sealed record HillsConfig
{
    public required float CityAmplitude { get; init; }
    public required float CityWavelength { get; init; }
    public required float OutskirtAmplitude { get; init; }
    public required float OutskirtWavelength { get; init; }
    public required float CoastFade { get; init; }
}

public sealed record RoadConfig
{
    /// <summary>
    /// Counts the lines in each direction, not in total: 6 means 6 east-west and 6 north-south
    /// lines around 5 × 5 blocks.
    /// </summary>
    public required int LineCount { get; init; }
    /// <summary>
    /// Measured from axis to axis, so it includes the road and pavement and is wider than the
    /// block.
    /// </summary>
    public required float Pitch { get; init; }
    public required float HalfWidth { get; init; }
    public required float PavementWidth { get; init; }
    /// <summary>
    /// Counts only beyond the outermost roads, where it takes the place of PavementWidth in
    /// CityHalfExtent.
    /// </summary>
    public required float OuterVergeWidth { get; init; }
    public required float SurfaceLift { get; init; }
    public required float KerbHeight { get; init; }
    public required float KerbDepth { get; init; }
    public required float SurfaceCell { get; init; }
    public required float WaypointSetback { get; init; }
    public required float MaxWaypointSpacing { get; init; }
    public required ImmutableArray<float> WaypointTriggerSize { get; init; }

    /// <summary>Distances of the inner and the outer lane from the road's axis.</summary>
    public required ImmutableArray<float> LaneOffsets { get; init; }
    public required float MarkingLift { get; init; }
    public required float MarkingWidth { get; init; }
    public required float DashLength { get; init; }
    public required float DashGap { get; init; }
    public required float EdgeLineInset { get; init; }
    public required float StopLineWidth { get; init; }

    /// <summary>
    /// Built on each read from the list, in x, y, z order. It indexes three entries without a test
    /// of its own and relies on ValidateGround for the length; a shorter list would throw here.
    /// </summary>
    public Vector3 TriggerSize => new(WaypointTriggerSize[0], WaypointTriggerSize[1], WaypointTriggerSize[2]);
}

/// <summary>Buildings along the blocks; two-value lists are ranges [min, max].</summary>
public sealed record BuildingConfig
{
    public required float Setback { get; init; }
    public required ImmutableArray<float> Gap { get; init; }
    public required ImmutableArray<float> Width { get; init; }
    public required ImmutableArray<float> Depth { get; init; }
    public required float FloorHeight { get; init; }
    public required ImmutableArray<int> DowntownFloors { get; init; }
    public required ImmutableArray<int> SuburbFloors { get; init; }
    public required float DowntownRadius { get; init; }
    public required float SuburbRadius { get; init; }
    public required float FoundationDepth { get; init; }
    public required float RoofCapHeight { get; init; }
    public required float RoofShade { get; init; }
    public required float RooftopBillboardChance { get; init; }
    public required float RooftopBoxChance { get; init; }
}

public sealed record ParkLayoutConfig
{
    public required float PathWidth { get; init; }
    public required float TreeSpacing { get; init; }
    public required float TreeJitter { get; init; }
    public required int BenchesPerPark { get; init; }
    public required float PondChance { get; init; }
}

/// <summary>A garage on one side of a block, facing the street on that side.</summary>
public sealed record GaragePlacement
{
    public required int X { get; init; }
    public required int Z { get; init; }
    public required Side Side { get; init; }
}

public sealed record GarageConfig
{
    public required float Width { get; init; }
    public required float Depth { get; init; }
    public required float Height { get; init; }
    public required float DoorWidth { get; init; }
    public required float DoorHeight { get; init; }
    public required float VolumeReachFromAxis { get; init; }
    public required float VolumeHeight { get; init; }
    public required int SpawnLane { get; init; }
    public required float SpawnLift { get; init; }
}

/// <summary>A fixed spawn point in the middle of a grid street segment, facing along it (or against it when reversed).</summary>
public sealed record SpawnPlacement
{
    public required RoadAxis Axis { get; init; }
    /// <summary>
    /// Line picks the street among those of its axis, and Segment the stretch between two crossings
    /// along it, both from 0.
    /// </summary>
    public required int Line { get; init; }
    public required int Segment { get; init; }
    public required bool Reverse { get; init; }
}

public sealed record PropConfig
{
    public required float LampSpacing { get; init; }
    public required float BinSpacing { get; init; }
    public required int ConeGroups { get; init; }
    public required int ConesPerGroup { get; init; }
    public required float KerbInset { get; init; }
    public required float LampMass { get; init; }
    public required float BinMass { get; init; }
    public required float ConeMass { get; init; }
    /// <summary>
    /// Also the fallback in MassOf: a kind without an arm of its own there gets this mass, so a new
    /// kind of prop needs its own arm to weigh anything else.
    /// </summary>
    public required float BenchMass { get; init; }

    /// <summary>The mass a prop of this kind gets once it is knocked loose.</summary>
    public float MassOf(PropKind kind) => kind switch
    {
        PropKind.LampPost => LampMass,
        PropKind.Bin => BinMass,
        PropKind.Cone => ConeMass,
        _ => BenchMass,
    };
}

public sealed record BillboardConfig
{
    public required int OutskirtCount { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float PostHeight { get; init; }
}

public sealed record TreeConfig
{
    public required int OutskirtCount { get; init; }
    public required float TrunkRadius { get; init; }
    public required ImmutableArray<float> TrunkHeight { get; init; }
    public required ImmutableArray<float> CrownRadius { get; init; }
}

/// <summary>A rectangle (centre and size on the ground) that caps the background traffic while the player is inside.</summary>
public sealed record TrafficAreaConfig
{
    /// <summary>
    /// Part of the object name "TrafficArea" plus this name, by which TrafficAreaInstaller looks
    /// for the built volume. An area whose volume is not found under that name is passed over
    /// without an error.
    /// </summary>
    public required string Name { get; init; }
    public required ImmutableArray<float> Center { get; init; }
    public required ImmutableArray<float> Size { get; init; }
    public required int Cap { get; init; }
}

/// <summary>
/// CityBuilder copies both distances into CityAtmosphere, where they replace that component's
/// defaults, so the fog of a built city is tuned here and not there.
/// </summary>
public sealed record AtmosphereConfig
{
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
}

/// <summary>
/// Meant to hold colours only: Colours takes each public string or string list here for a colour,
/// so a property holding other text would fail validation.
/// </summary>
public sealed record PaletteConfig
{
    public required string Asphalt { get; init; }
    public required string ChaseAsphalt { get; init; }
    public required string Pavement { get; init; }
    public required string Kerb { get; init; }
    public required string Grass { get; init; }
    public required string ParkGrass { get; init; }
    public required string Sand { get; init; }
    public required string WetSand { get; init; }
    public required string Seabed { get; init; }
    public required string Sea { get; init; }
    public required string Shore { get; init; }
    public required string Marking { get; init; }
    public required string EdgeMarking { get; init; }
    public required ImmutableArray<string> Facades { get; init; }
    public required string Garage { get; init; }
    public required string GarageDoor { get; init; }
    public required string Trunk { get; init; }
    public required ImmutableArray<string> Foliage { get; init; }
    public required string LampPost { get; init; }
    public required string LampGlass { get; init; }
    public required string Bin { get; init; }
    public required string Cone { get; init; }
    public required string ConeStripe { get; init; }
    public required string BenchWood { get; init; }
    public required string BenchFrame { get; init; }
    public required string BillboardFrame { get; init; }
    public required ImmutableArray<string> BillboardFaces { get; init; }
    public required string Pond { get; init; }
    public required string Path { get; init; }
    public required string Marker { get; init; }
    public required string Rooftop { get; init; }

    /// <summary>Every colour of the palette, lists included, with its path in the city data.</summary>
    public IEnumerable<(string Path, string Colour)> Colours()
    {
        // Public instance properties are read by reflection, so a colour added to the record is
        // covered at once. The order in which they come is not guaranteed, and callers should not
        // count on it.
        foreach (PropertyInfo property in typeof(PaletteConfig).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Turns the property's name back into its spelling in the data, so that a report can
            // be searched for there: ChaseAsphalt becomes $.palette.chaseAsphalt.
            string path = "$.palette." + JsonNamingPolicy.CamelCase.ConvertName(property.Name);
            // A single colour gives one pair, and a list gives one for each entry with its index,
            // such as $.palette.facades[2]. A property of another type gives nothing.
            if (property.GetValue(this) is string colour) yield return (path, colour);
            else if (property.GetValue(this) is ImmutableArray<string> list)
                for (int i = 0; i < list.Length; i++) yield return ($"{path}[{i}]", list[i]);
        }
    }

    /// <summary>Parses a colour of this palette (validated on load).</summary>
    public static Rgba Color(string hex) => Rgba.TryParseHex(hex, out Rgba c) ? c : throw new InvalidDataException($"'{hex}' is not a colour.");
}
