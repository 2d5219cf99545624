/*
 * Feeds the content loader one damaged file at a time, with the shipped text served for all
 * others, and checks the type, location and wording of the resulting error. Damage comes in three
 * forms: a single value edited by path, a whole text that is not the expected record, and a list
 * cut below its minimum length. The first form also runs Plan, since some faults appear only once
 * files are combined; the other two must already fail in Read. A last test covers a file name that
 * is not shipped at all.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skidvane.Content;

namespace Skidvane.Tests.Content;

/// <summary>
/// A broken data file fails with one clear error naming the file and the path of the bad value, whether the fault
/// shows when the file is read or only when its content is laid on the city.
/// </summary>
public sealed class DataFaultTests
{
    /// <summary>
    /// Rows are tied to the shipped data by index and name: an entry added at garages[+] is
    /// reported as garages[5] because five are there already, so reordering or extending a shipped
    /// list can mean updating rows. The edited path and the reported one may differ. Turning block
    /// (3, 2) into a park is reported at garages[0], the garage standing there, and removing
    /// fogStart is reported at its parent, $.atmosphere. A C# null removes the value, whereas the
    /// text "null", as for spawnPoints[1], writes a JSON null in its place.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> BrokenValues => new()
    {
        // The file, the value changed (null removes it), its new JSON value, where the fault is reported, what it says.
        { "city.json", "$.roads.lineCount", "1", "$.roads.lineCount", "must be at least 2" },
        { "city.json", "$.roads.laneOffsets", "[2.76, 12.0]", "$.roads.laneOffsets", "inside the road's half width" },
        { "city.json", "$.roads.pitch", "\"wide\"", "$.roads.pitch", "could not be converted" },
        { "city.json", "$.roads.dashLength", "0", "$.roads.dashLength", "must be positive" },
        { "city.json", "$.parks[+]", """{ "x": 3, "z": 2 }""", "$.garages[0]", "is a park" },
        { "city.json", "$.garages[+]", """{ "x": 9, "z": 0, "side": "North" }""", "$.garages[5]", "outside the 7 × 7 grid" },
        { "city.json", "$.garages[+]", """{ "x": 3, "z": 2, "side": "North" }""", "$.garages[5]", "one garage per block" },
        { "city.json", "$.garages", "[]", "$.garages", "at least one garage" },
        { "city.json", "$.garages[0].side", "\"Up\"", "$.garages[0].side", "could not be converted" },
        { "city.json", "$.garages[0].side", "2", "$.garages[0].side", "could not be converted" },
        // Block (1, 1) east faces the north-south street that the chase cut through block (2, 1) splits in its middle.
        { "city.json", "$.garages[+]", """{ "x": 1, "z": 1, "side": "East" }""", "$.garages[5]", "no street in front" },
        { "city.json", "$.chaseRoads[+]", """{ "x": 1, "z": 4, "axis": "NorthSouth" }""", "$.chaseRoads[4]", "same street segment" },
        { "city.json", "$.spawnPoints[1]", "null", "$.spawnPoints[1]", "null is not a value" },
        { "city.json", "$.palette.asphalt", "\"tarmac\"", "$.palette.asphalt", "'tarmac' is not a colour" },
        { "city.json", "$.palette.facades[2]", "\"#12345\"", "$.palette.facades[2]", "'#12345' is not a colour" },
        { "city.json", "$.buildings.rooftopBoxChance", "1.5", "$.buildings.rooftopBoxChance", "between 0 and 1" },
        { "city.json", "$.trees.crownRadius", "[3.8, 2.2]", "$.trees.crownRadius", "[min, max]" },
        { "city.json", "$.trafficAreas[1].name", "\"Downtown\"", "$.trafficAreas[1].name", "'Downtown' is used twice" },
        { "city.json", "$.atmosphere.fogStart", null, "$.atmosphere", "'fogStart'" },
        { "city.json", "$.atmosphere.fogStrat", "300", "$.atmosphere.fogStrat", "could not be mapped" },
        // Layer numbers belong to the game, not to the city's data.
        { "city.json", "$.layers", """{ "world": 0, "sea": 4 }""", "$.layers", "could not be mapped" },

        { "missions.json", "$.zoneSize", "[8, 4]", "$.zoneSize", "three positive sizes" },
        { "missions.json", "$.points[1].raceId", "101", "$.points[1].raceId", "mission 101: raceId is used twice" },
        { "missions.json", "$.circuits[1].raceId", "101", "$.circuits[1].raceId", "mission 101: raceId is used twice" },
        { "missions.json", "$.points[0].mode", "\"Sprnt\"", "$.points[0].mode", "could not be converted" },
        { "missions.json", "$.points[0].mode", "\"Circuit\"", "$.points[0].mode", "listed under circuits" },
        { "missions.json", "$.points[2].reward", "0", "$.points[2].reward", "mission 201: reward must be positive" },
        { "missions.json", "$.points[4].checkpointSpaceing", "2", "$.points[4].checkpointSpaceing", "could not be mapped" },
        // A circuit race's laps come from its circuit.
        { "missions.json", "$.points[0].laps", "3", "$.points[0].laps", "could not be mapped" },
        { "missions.json", "$.points[8].radarAt", "1.5", "$.points[8].radarAt", "between 0 and 1" },
        { "missions.json", "$.points[0].route[1]", "[2, 4]", "$.points[0].route[1]", "mission 101: crossings 0 and 1 do not share one street" },
        { "missions.json", "$.points[0].route[1]", "[1]", "$.points[0].route[1]", "must be a pair" },
        { "missions.json", "$.points[0].route[2]", "[9, 4]", "$.points[0].route[2]", "mission 101: crossing 2 must be [x, z] inside the 8×8 grid" },
        { "missions.json", "$.circuits[0].circuit", "\"Nowhere\"", "$.circuits[0].circuit", "mission 801: no circuit is named 'Nowhere' in circuits.json" },

        { "circuits.json", "$.aheadCoef", "1.5", "$.aheadCoef", "between 0 and 1" },
        { "circuits.json", "$.circuits", "[]", "$.circuits", "lists no circuit" },
        { "circuits.json", "$.circuits[1].name", "\"Harbour Loop\"", "$.circuits[1].name", "circuit 'Harbour Loop' is listed twice" },
        { "circuits.json", "$.circuits[0].laps", "0", "$.circuits[0].laps", "at least one lap" },
        { "circuits.json", "$.circuits[0].corners", "[[2, 2], [2, 3], [5, 3]]", "$.circuits[0].corners", "four corners" },
        { "circuits.json", "$.circuits[0].corners[2]", "[5, 9]", "$.circuits[0].corners[2]", "outside the street grid" },
        { "circuits.json", "$.circuits[0].corners[2]", "[4, 4]", "$.circuits[0].corners[2]", "does not follow one street" },
        { "circuits.json", "$.circuits[1].opponents", "[]", "$.circuits[1].opponents", "has no opponent" },
        { "circuits.json", "$.circuits[0].opponents[1].maxSpeed", "0", "$.circuits[0].opponents[1].maxSpeed", "opponent 'Bulldog' of circuit 'Harbour Loop' needs a positive top speed" },
        { "circuits.json", "$.circuits[0].opponents[2].paint", "\"blue\"", "$.circuits[0].opponents[2].paint", "'blue' is not a colour" },
        { "circuits.json", "$.circuits[0].opponents[0].style", "\"Truck\"", "$.circuits[0].opponents[0].style", "could not be converted" },

        { "cars.json", "$.upgradePrice", "0", "$.upgradePrice", "must be positive" },
        { "cars.json", "$.cars[1].id", "\"hatchback\"", "$.cars[1].id", "car 'hatchback' is listed twice" },
        { "cars.json", "$.cars[0].speed", "0.9", "$.cars[0].speed", "leaving room for four upgrades" },
        { "cars.json", "$.cars[0].price", "-5", "$.cars[0].price", "cannot cost less than nothing" },
        { "cars.json", "$.cars[7].unlockTimeDay", "0", "$.cars[7].unlockTimeDay", "car 'offroader': a time lock lasts 1 to 7 days" },
        { "cars.json", "$.cars[4].unlockAdsNumber", "7", "$.cars[4].unlockAdsNumber", "car 'classic': an advert lock asks 3 to 5 adverts" },
        { "cars.json", "$.cars[0].wheelsOverride.radius", "0.9", "$.cars[0].wheelsOverride.radius", "between 0.25 and 0.55 m" },
        { "cars.json", "$.cars[3].colOverride.size", "[1.9, 0.8]", "$.cars[3].colOverride.size", "three lengths" },
        { "cars.json", "$.cars[0].tuning.mass", "90", "$.cars[0].tuning.mass", "700 to 3000 kg" },
        { "cars.json", "$.cars[0].tuning.drivetrain", "\"Sideways\"", "$.cars[0].tuning.drivetrain", "could not be converted" },
        { "cars.json", "$.cars[0].body.lower[2]", "[0, 0.2]", "$.cars[0].body.lower", "convex polygon" },
        { "cars.json", "$.cars[0].body.cabin[1]", "[0.55]", "$.cars[0].body.cabin", "pairs [z, y]" },
        { "cars.json", "$.cars[0].body.lower[0]", "[-1.95, 0.02]", "$.cars[0].body.lower", "0.1 m ground clearance" },
        // Wider than its wheels, the body would hide them from the chase camera.
        { "cars.json", "$.cars[0].body.width", "2.0", "$.cars[0].body.width", "do not stand 0.05 m proud of the body" },
        { "cars.json", "$.cars[0].body.plateHeight", "2.2", "$.cars[0].body.plateHeight", "misses the back of the body" },
        { "cars.json", "$.cars[0].body.headLights.x", "0.9", "$.cars[0].body.headLights.x", "within the body's width" },
        { "cars.json", "$.cars[0].body.neon", "[1.4]", "$.cars[0].body.neon", "[width, length]" },
        { "cars.json", "$.cars[0].body.parts[0].role", "\"Gold\"", "$.cars[0].body.parts[0].role", "could not be converted" },
        { "cars.json", "$.cars[0].speedOverrid", "1.3", "$.cars[0].speedOverrid", "could not be mapped" },

        { "palette.json", "$.prices.neon", "0", "$.prices", "positive price" },
        { "palette.json", "$.paints[2].colour", "\"yellow\"", "$.paints[2].colour", "'yellow' is not a colour" },
        { "palette.json", "$.wheels[1].spokes", "1", "$.wheels[1].spokes", "3 to 16" },
        { "palette.json", "$.wheels[0].style", "\"Wire\"", "$.wheels[0].style", "could not be converted" },
        { "palette.json", "$.spoilers[0].parts", """[{ "role": "Trim", "at": [0, 0, 0], "size": [1, 0.1, 0.2] }]""", "$.spoilers", "the first spoiler is none" },
        { "palette.json", "$.spoilers[2].parts[0].role", "\"Paint\"", "$.spoilers[2].parts[0].role", "cannot take a car's paint" },
        { "palette.json", "$.neons[0].colour", "\"#FFFFFF\"", "$.neons", "the first neon is off" },
        { "palette.json", "$.neons[3].colour", null, "$.neons[3].colour", "every neon but the first has a colour" },
        { "palette.json", "$.materials.glass", "\"dark\"", "$.materials.glass", "'dark' is not a colour" },
        { "palette.json", "$.trafficPaints", "[]", "$.trafficPaints", "at least one paint" },

        { "chase.json", "$.candidates", "[]", "$.candidates", "lists no chase car" },
        { "chase.json", "$.candidates[2].name", "\"Streak\"", "$.candidates[2].name", "chase car 'Streak' is listed twice" },
        { "chase.json", "$.candidates[1].maxSpeed", "-5", "$.candidates[1].maxSpeed", "chase car 'Hornet' needs a positive top speed" },
        { "chase.json", "$.candidates[0].trim", "\"#12345\"", "$.candidates[0].trim", "'#12345' is not a colour" },
    };

    /// <summary>
    /// Each row runs as its own case, so one failing message does not hide the others. The value is
    /// JSON text, which is why strings in the table carry their own escaped quotes: "\"wide\"" puts
    /// a string where a number belongs, while "0" puts a number.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void ABrokenValueFailsWithItsFileAndPath(string file, string path, string? value, string where, string says)
    {
        // Starts from the shipped text, so the edited value is the only difference from a file
        // that loads. The shipped files must therefore be valid themselves, or a case could fail
        // on some other value.
        string broken = JsonEdit.Apply(ContentLoader.ReadShipped(file), path, value);
        // The reader asks for files by name, and only the named one gets the broken text. Read and
        // Plan sit in the same lambda because a fault may surface in either: a wrong type shows
        // while reading, but a fault in how files fit together may show only in planning. Throws
        // wants exactly InvalidDataException, so a raw JsonException escaping the loader would
        // fail the test.
        var error = Assert.Throws<InvalidDataException>(() => GameContent.Read(f => f == file ? broken : ContentLoader.ReadShipped(f)).Plan());
        // Only the start is compared, leaving room for a line number or explanation after the
        // path. It also means that an expected $.garages[0] would accept a report at
        // $.garages[0].side, so rows should give the full path.
        Assert.StartsWith($"{file} at {where}", error.Message);
        // A fragment is enough, so the wording around it can change without touching the table.
        Assert.Contains(says, error.Message);
    }

    /// <summary>
    /// Four ways for a whole text to be wrong: JSON cut off in the middle, no JSON at all, an array
    /// where an object belongs, and a bare null. The first three fail in the parser and carry a
    /// line, counted from 1 in the message although JsonException counts from 0. A bare null is
    /// valid JSON that deserialises to no object without an exception, so its location is just the
    /// root, with no line.
    /// </summary>
    [Theory]
    [InlineData("city.json", """{ "seed": 7, "roads": """, "$.roads, line 1", "")]
    [InlineData("missions.json", "", "$, line 1", "does not contain any JSON")]
    [InlineData("missions.json", "[1, 2]", "$, line 1", "could not be converted")]
    [InlineData("circuits.json", "null", "$", "holds no data")]
    public void AFileThatIsNotItsRecordFailsWithItsName(string file, string text, string where, string says)
    {
        // Plan is not called here: such a file has to be refused by Read itself, before any
        // content is combined.
        var error = Assert.Throws<InvalidDataException>(() => GameContent.Read(f => f == file ? text : ContentLoader.ReadShipped(f)));
        Assert.StartsWith($"{file} at {where}", error.Message);
        Assert.Contains(says, error.Message);
    }

    /// <summary>The first-run values cover thirteen cars, nine paints and four wheel designs: fewer in the data fail.</summary>
    [Theory]
    [InlineData("cars.json", "cars", 12, "$.cars", "cover 13 cars, the file lists 12")]
    [InlineData("palette.json", "paints", 8, "$.paints", "at least 9 paints")]
    [InlineData("palette.json", "wheels", 3, "$.wheels", "at least 4 wheel designs")]
    public void AListTooShortForTheFirstRunValuesFails(string file, string list, int kept, string where, string says)
    {
        // JsonNode.Parse rejects comments by default, so they are skipped here to let a shipped
        // file contain them.
        JsonNode root = JsonNode.Parse(ContentLoader.ReadShipped(file), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        // Entries are removed from the end, so those that remain keep their indexes and order.
        // Each case keeps one fewer than the minimum, for example 12 cars where 13 are needed. If
        // the shipped list were already that short, nothing would be removed.
        JsonArray items = root[list]!.AsArray();
        while (items.Count > kept) items.RemoveAt(items.Count - 1);
        // Turned back into text because the reader takes text, so the shortened list goes through
        // the same parsing as a real file.
        string broken = root.ToJsonString();

        // The length check belongs to reading, so the error must come without a call to Plan.
        var error = Assert.Throws<InvalidDataException>(() => GameContent.Read(f => f == file ? broken : ContentLoader.ReadShipped(f)));
        // The location is the list itself and not an entry in it, since no single entry is at
        // fault.
        Assert.StartsWith($"{file} at {where}", error.Message);
        Assert.Contains(says, error.Message);
    }

    /// <summary>
    /// A name that is not shipped gives a different exception type from a damaged file, so a caller
    /// can tell a missing file from a bad one.
    /// </summary>
    [Fact]
    public void AFileTheGameDoesNotShipIsNotFound()
    {
        var error = Assert.Throws<FileNotFoundException>(() => ContentLoader.ReadShipped("trucks.json"));
        // The quotes are part of the expected text, so the message must show the requested name
        // set apart from the words around it.
        Assert.Contains("'trucks.json'", error.Message);
    }
}
