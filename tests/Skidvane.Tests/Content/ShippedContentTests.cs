/*
 * Checks the shipped game data in two directions: the real content must give no faults, and
 * content broken on purpose must give some. Rules holds named functions that list faults,
 * Breakages holds named functions that make a changed copy of the content, and RulesAndBreakages
 * pairs the two by name. The theories look both up by those strings, so the texts must match
 * exactly. A last check requires a pair for each rule, while separate tests cover which files ship
 * and whether a record can read them.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json.Nodes;
using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>
/// The content check: every shipped data file loads through its record, and the content as a whole keeps each rule
/// of the table below, within a file and across files. A new rule is a new row, with a row below it that shows it
/// catching content that breaks it.
/// </summary>
public sealed class ShippedContentTests
{
    /// <summary>
    /// Faults returns one text for each thing found wrong, and an empty sequence means the rule is
    /// kept. The texts appear in the failure message, so they should say which mission, circuit or
    /// car is at fault.
    /// </summary>
    private sealed record Rule(string Name, Func<GameContent, IEnumerable<string>> Faults);

    /// <summary>
    /// Some limits are easy to misread. Corner speed must stay below the slowest opponent's
    /// MaxSpeed times AheadCoef: with 40 and 0.9, below 36. A traffic area is measured at its edge,
    /// so a centre at 300 with size 200 needs a TerrainHalfSize of at least 400. Crossing indices
    /// run from 0 to LineCount − 1. Equal prices pass along the catalogue, as only a drop is a
    /// fault. The layer rule searches the raw texts, so it finds a field whether or not a record
    /// has a member for it.
    /// </summary>
    private static readonly Rule[] Rules =
    [
        new("every circuit a mission names exists", c =>
            c.Missions.Circuits.Where(m => !c.Circuits.Circuits.Any(k => k.Name == m.Circuit)).Select(m => $"mission {m.RaceId} names '{m.Circuit}'")),
        new("every circuit is raced by exactly one mission", c =>
            c.Circuits.Circuits.Where(k => c.Missions.Circuits.Count(m => m.Circuit == k.Name) != 1).Select(k => $"circuit '{k.Name}'")),
        new("race ids are unique across mission points and circuit races", c =>
            Duplicates(c.Missions.Points.Select(p => p.RaceId).Concat(c.Missions.Circuits.Select(m => m.RaceId)))),
        new("circuit names are unique", c => Duplicates(c.Circuits.Circuits.Select(k => k.Name))),
        new("opponent names are unique across all circuits", c => Duplicates(c.Circuits.Circuits.SelectMany(k => k.Opponents).Select(o => o.Name))),
        new("traffic area names are unique", c => Duplicates(c.City.TrafficAreas.Select(a => a.Name))),
        new("every route crossing and circuit corner is a junction of the city's grid", c =>
            c.Missions.Points.SelectMany(p => p.Route.Select(x => (Who: $"mission {p.RaceId}", At: x)))
                .Concat(c.Circuits.Circuits.SelectMany(k => k.Corners.Select(x => (Who: $"circuit '{k.Name}'", At: x))))
                .Where(x => x.At.Any(v => v < 0 || v >= c.City.Roads.LineCount)).Select(x => $"{x.Who}: [{string.Join(", ", x.At)}]")),
        new("every mission point and gate stands on the island's streets", c => OffTheStreets(c)),
        new("every colour parses", c =>
            c.City.Palette.Colours().Select(p => p.Colour)
                .Concat(c.Circuits.Circuits.SelectMany(k => k.Opponents).Concat(c.Chase.Candidates).SelectMany(o => new[] { o.Paint, o.Trim }))
                .Where(colour => !Rgba.TryParseHex(colour, out _))),
        new("no data file sets a layer: layers are the game's", c =>
            c.Texts.SelectMany(t => FieldNames(JsonNode.Parse(t.Value, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip }))
                .Where(n => n.Contains("layer", StringComparison.OrdinalIgnoreCase)).Select(n => $"{t.Key}: {n}"))),
        new("rewards are positive and every mode but the radar has a target", c =>
            c.Missions.Points.Where(p => p.Reward <= 0 || (p.Mode != Mode.Radar && p.TargetValue <= 0f)).Select(p => $"mission {p.RaceId}")
                .Concat(c.Missions.Circuits.Where(m => m.Reward <= 0 || m.TargetValue <= 0f).Select(m => $"mission {m.RaceId}"))),
        new("circuits run two or three laps", c => c.Circuits.Circuits.Where(k => k.Laps is < 2 or > 3).Select(k => $"circuit '{k.Name}': {k.Laps}")),
        new("opponents brake to a corner speed below their slowest pace", c =>
            c.Circuits.Circuits.Where(k => k.CornerSpeed >= k.Opponents.Min(o => o.MaxSpeed) * c.Circuits.AheadCoef).Select(k => $"circuit '{k.Name}'")),
        new("chances and shares lie between 0 and 1", c =>
            new[] { c.City.Buildings.RooftopBillboardChance, c.City.Buildings.RooftopBoxChance, c.City.ParksLayout.PondChance, c.Circuits.AheadCoef }
                .Concat(c.Missions.Points.Where(p => p.Mode == Mode.Radar).Select(p => p.RadarAt))
                .Where(v => v is < 0f or > 1f).Select(v => v.ToString())),
        new("ranges run from their least to their greatest value", c =>
            new (string Name, ImmutableArray<float> Range)[]
            {
                ("buildings.gap", c.City.Buildings.Gap), ("buildings.width", c.City.Buildings.Width), ("buildings.depth", c.City.Buildings.Depth),
                ("buildings.downtownFloors", [.. c.City.Buildings.DowntownFloors]), ("buildings.suburbFloors", [.. c.City.Buildings.SuburbFloors]),
                ("trees.trunkHeight", c.City.Trees.TrunkHeight), ("trees.crownRadius", c.City.Trees.CrownRadius),
            }.Where(r => r.Range.Length != 2 || r.Range[0] > r.Range[1]).Select(r => r.Name)),
        new("every traffic area lies on the terrain", c =>
            c.City.TrafficAreas.Where(a => Enumerable.Range(0, 2).Any(axis => MathF.Abs(a.Center[axis]) + a.Size[axis] / 2f > c.City.Island.TerrainHalfSize))
                .Select(a => a.Name)),
        new("every engine loop a car asks for is one of the game's sounds", c =>
            c.Cars.Cars.SelectMany(car => (car.EngineSounds?.Clips ?? []).Where(clip => !GameSounds.Library.Names.Contains(clip)).Select(clip => $"car '{car.Id}': {clip}"))),
        new("no two cars share a silhouette", c => Duplicates(c.Cars.Cars.Select(Silhouette))),
        new("the first performance step takes two or three missions beyond the starting coins", c =>
            MissionsFor(c, c.Cars.UpgradePrice - 4400) is >= 2 and <= 3 ? [] : [$"{MissionsFor(c, c.Cars.UpgradePrice - 4400)} missions"]),
        new("the best car takes a hundred missions or more", c =>
            MissionsFor(c, c.Cars.Cars.Max(car => car.Price)) >= 100 ? [] : [$"{MissionsFor(c, c.Cars.Cars.Max(car => car.Price))} missions"]),
        new("cars cost more along the catalogue", c =>
            c.Cars.Cars.Zip(c.Cars.Cars.Skip(1)).Where(pair => pair.Second.Price < pair.First.Price).Select(pair => $"car '{pair.Second.Id}'")),
        new("at least two cars pull harder than the shared engine", c =>
            c.Cars.Cars.Count(car => car.SpeedOverride > 1f) >= 2 ? [] : ["fewer than two cars with a torque factor above 1"]),
        new("some cars wait for days and some for adverts", c =>
            new[] { ("a time lock", c.Cars.Cars.Any(car => car.UnlockTimeDay is not null)), ("an advert lock", c.Cars.Cars.Any(car => car.UnlockAdsNumber is not null)) }
                .Where(kind => !kind.Item2).Select(kind => "no car has " + kind.Item1)),
    ];

    /// <summary>Content that breaks one rule each, made from the shipped content.</summary>
    private static readonly Dictionary<string, Func<GameContent, GameContent>> Breakages = new()
    {
        ["a circuit race names a circuit that does not exist"] = c => c with { Missions = c.Missions with { Circuits = c.Missions.Circuits.SetItem(0, c.Missions.Circuits[0] with { Circuit = "Nowhere" }) } },
        ["two circuit races share one circuit"] = c => c with { Missions = c.Missions with { Circuits = c.Missions.Circuits.SetItem(1, c.Missions.Circuits[1] with { Circuit = c.Missions.Circuits[0].Circuit }) } },
        ["a circuit race takes a mission point's id"] = c => c with { Missions = c.Missions with { Circuits = c.Missions.Circuits.SetItem(0, c.Missions.Circuits[0] with { RaceId = c.Missions.Points[3].RaceId }) } },
        ["two circuits share a name"] = c => c with { Circuits = c.Circuits with { Circuits = c.Circuits.Circuits.SetItem(1, c.Circuits.Circuits[1] with { Name = c.Circuits.Circuits[0].Name }) } },
        ["an opponent races under another circuit's opponent's name"] = c => WithOpponent(c, 1, 0, o => o with { Name = c.Circuits.Circuits[0].Opponents[0].Name }),
        ["two traffic areas share a name"] = c => c with { City = c.City with { TrafficAreas = c.City.TrafficAreas.SetItem(1, c.City.TrafficAreas[1] with { Name = c.City.TrafficAreas[0].Name }) } },
        ["a route runs past the last street"] = c => c with { Missions = c.Missions with { Points = c.Missions.Points.SetItem(0, c.Missions.Points[0] with { Route = [[1, 1], [1, 8]] }) } },
        ["a circuit corner lies off the grid"] = c => c with { Circuits = c.Circuits with { Circuits = c.Circuits.Circuits.SetItem(0, c.Circuits.Circuits[0] with { Corners = [[2, 2], [2, 3], [5, 3], [5, -1]] }) } },
        ["a point stands far past its first crossing, beyond the coast"] = c => c with { Missions = c.Missions with { StartSetback = 1500f } },
        ["an opponent's trim is not a colour"] = c => WithOpponent(c, 0, 2, o => o with { Trim = "dark" }),
        ["a chase car's paint is not a colour"] = c => c with { Chase = c.Chase with { Candidates = c.Chase.Candidates.SetItem(1, c.Chase.Candidates[1] with { Paint = "gold" }) } },
        ["a facade colour is not a colour"] = c => c with { City = c.City with { Palette = c.City.Palette with { Facades = c.City.Palette.Facades.Add("#12") } } },
        ["the city data sets the sea's layer"] = c => c with { Texts = new Dictionary<string, string>(c.Texts) { [CityConfig.FileName] = JsonEdit.Apply(c.Texts[CityConfig.FileName], "$.island.seaLayer", "4") } },
        ["a drift pays nothing"] = c => c with { Missions = c.Missions with { Points = c.Missions.Points.SetItem(2, c.Missions.Points[2] with { Reward = 0 }) } },
        ["a sprint has no target"] = c => c with { Missions = c.Missions with { Points = c.Missions.Points.SetItem(0, c.Missions.Points[0] with { TargetValue = 0f }) } },
        ["a circuit runs five laps"] = c => c with { Circuits = c.Circuits with { Circuits = c.Circuits.Circuits.SetItem(1, c.Circuits.Circuits[1] with { Laps = 5 }) } },
        ["a circuit's corner speed is the opponents' top speed"] = c => c with { Circuits = c.Circuits with { Circuits = c.Circuits.Circuits.SetItem(0, c.Circuits.Circuits[0] with { CornerSpeed = 100f }) } },
        ["a radar stands past the end of its street"] = c => c with { Missions = c.Missions with { Points = c.Missions.Points.SetItem(8, c.Missions.Points[8] with { RadarAt = 1.2f }) } },
        ["buildings are wider at least than at most"] = c => c with { City = c.City with { Buildings = c.City.Buildings with { Width = [34f, 18f] } } },
        ["a traffic area reaches past the terrain"] = c => c with { City = c.City with { TrafficAreas = c.City.TrafficAreas.SetItem(0, c.City.TrafficAreas[0] with { Center = [900f, 0f] }) } },
        ["a car asks for an engine loop the game lacks"] = c => WithCar(c, 8, car => car with { EngineSounds = car.EngineSounds! with { High = "EngineV12" } }),
        ["the saloon is the hatchback's body"] = c => WithCar(c, 1, car => car with { Body = c.Cars.Cars[0].Body }),
        ["the first step costs what the starting coins buy"] = c => c with { Cars = c.Cars with { UpgradePrice = 4000 } },
        ["the first step costs ten missions"] = c => c with { Cars = c.Cars with { UpgradePrice = 16000 } },
        ["no car costs more than 20,000"] = c => c with { Cars = c.Cars with { Cars = [.. c.Cars.Cars.Select(car => car with { Price = Math.Min(car.Price, 20000) })] } },
        ["a car costs less than the one before it"] = c => WithCar(c, 5, car => car with { Price = 1000 }),
        ["only the supercar pulls harder"] = c => c with { Cars = c.Cars with { Cars = [.. c.Cars.Cars.Select(car => car.Id == "supercar" ? car : car with { SpeedOverride = null })] } },
        ["no car waits for adverts"] = c => c with { Cars = c.Cars with { Cars = [.. c.Cars.Cars.Select(car => car with { UnlockAdsNumber = null })] } },
    };

    /// <summary>
    /// Makes one test case for each file the loader lists, so a newly shipped file is tested
    /// without a change here, and fails until Readers has an entry for it.
    /// </summary>
    public static TheoryData<string> ShippedFiles => new(ContentLoader.ShippedFiles.Keys);

    /// <summary>
    /// Passes names instead of the rules themselves, so each case shows up under its rule's text;
    /// RuleNamed turns the name back into the rule.
    /// </summary>
    public static TheoryData<string> RuleNames => new(Rules.Select(r => r.Name));

    /// <summary>
    /// The first text must equal a name in Rules and the second a key in Breakages, letter for
    /// letter. A rule with several parts or limits gets several rows: the price of the first step
    /// is tried both too low and too high, and colours are broken in the palette, an opponent and a
    /// chase car. One breakage may also serve two rules: a race sent to "Nowhere" names a missing
    /// circuit and leaves its former circuit without a race.
    /// </summary>
    public static TheoryData<string, string> RulesAndBreakages => new()
    {
        { "every circuit a mission names exists", "a circuit race names a circuit that does not exist" },
        { "every circuit is raced by exactly one mission", "two circuit races share one circuit" },
        { "every circuit is raced by exactly one mission", "a circuit race names a circuit that does not exist" },
        { "race ids are unique across mission points and circuit races", "a circuit race takes a mission point's id" },
        { "circuit names are unique", "two circuits share a name" },
        { "opponent names are unique across all circuits", "an opponent races under another circuit's opponent's name" },
        { "traffic area names are unique", "two traffic areas share a name" },
        { "every route crossing and circuit corner is a junction of the city's grid", "a route runs past the last street" },
        { "every route crossing and circuit corner is a junction of the city's grid", "a circuit corner lies off the grid" },
        { "every mission point and gate stands on the island's streets", "a point stands far past its first crossing, beyond the coast" },
        { "every colour parses", "an opponent's trim is not a colour" },
        { "every colour parses", "a facade colour is not a colour" },
        { "every colour parses", "a chase car's paint is not a colour" },
        { "no data file sets a layer: layers are the game's", "the city data sets the sea's layer" },
        { "rewards are positive and every mode but the radar has a target", "a drift pays nothing" },
        { "rewards are positive and every mode but the radar has a target", "a sprint has no target" },
        { "circuits run two or three laps", "a circuit runs five laps" },
        { "opponents brake to a corner speed below their slowest pace", "a circuit's corner speed is the opponents' top speed" },
        { "chances and shares lie between 0 and 1", "a radar stands past the end of its street" },
        { "ranges run from their least to their greatest value", "buildings are wider at least than at most" },
        { "every traffic area lies on the terrain", "a traffic area reaches past the terrain" },
        { "every engine loop a car asks for is one of the game's sounds", "a car asks for an engine loop the game lacks" },
        { "no two cars share a silhouette", "the saloon is the hatchback's body" },
        { "the first performance step takes two or three missions beyond the starting coins", "the first step costs what the starting coins buy" },
        { "the first performance step takes two or three missions beyond the starting coins", "the first step costs ten missions" },
        { "the best car takes a hundred missions or more", "no car costs more than 20,000" },
        { "cars cost more along the catalogue", "a car costs less than the one before it" },
        { "at least two cars pull harder than the shared engine", "only the supercar pulls harder" },
        { "some cars wait for days and some for adverts", "no car waits for adverts" },
    };

    /// <summary>How each shipped file is read; a data file that no record reads has no row and fails.</summary>
    private static readonly Dictionary<string, Func<object>> Readers = new()
    {
        [CityConfig.FileName] = ContentLoader.Load<CityConfig>,
        [MissionConfig.FileName] = ContentLoader.Load<MissionConfig>,
        [CircuitConfig.FileName] = ContentLoader.Load<CircuitConfig>,
        [CarCatalogue.FileName] = ContentLoader.Load<CarCatalogue>,
        [CarPalette.FileName] = ContentLoader.Load<CarPalette>,
        [ChaseConfig.FileName] = ContentLoader.Load<ChaseConfig>,
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedDataFileLoadsThroughItsRecord(string file)
    {
        // A file without an entry in Readers stops here with its name, before anything is loaded.
        Assert.True(Readers.TryGetValue(file, out Func<object>? read), $"No record reads {file}.");
        // The delegate does the loading only now, so an exception from reading the file fails this
        // case alone and not the whole class.
        Assert.NotNull(read());
    }

    /// <summary>
    /// The theory above runs over whatever files the loader lists, so a file that went missing
    /// would only mean one case fewer. This fixed list makes such a loss fail.
    /// </summary>
    [Fact]
    public void TheGameShipsTheCityTheMissionsTheCircuitsTheCarsTheirPaletteAndTheChase()
    {
        // The keys are sorted first, so the order in which the loader holds them does not matter;
        // the expected names must stay in sorted order. A new data file needs its name here and a
        // reader in Readers.
        Assert.Equal(["cars.json", "chase.json", "circuits.json", "city.json", "missions.json", "palette.json"], ContentLoader.ShippedFiles.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void TheShippedContentKeepsTheRule(string rule)
    {
        // On failure the assertion prints the fault texts, which say what to correct in the data.
        Assert.Empty(RuleNamed(rule).Faults(GameContent.Shipped));
    }

    /// <summary>
    /// Guards against a rule that can find nothing. Such a rule would pass on the shipped content
    /// whatever that content held, so each one must also report a fault on content known to break
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RulesAndBreakages))]
    public void TheRuleFindsContentThatBreaksIt(string rule, string breakage)
    {
        // The breakage works on copies: "with" makes new records, SetItem returns a new collection
        // and the changed texts go into a new dictionary, so the shared shipped content stays as
        // it was for other tests. Many breakages pick a mission, circuit or car by its position,
        // such as the radar at Points[8]. Reordering a data file can therefore make a breakage hit
        // an entry where it breaks nothing, or fail on an index out of range.
        GameContent broken = Breakages[breakage](GameContent.Shipped);
        // Only the named rule is asked. A breakage may upset other rules too, and the number and
        // wording of the faults are left open.
        Assert.NotEmpty(RuleNamed(rule).Faults(broken));
    }

    /// <summary>
    /// Ties the two tables together: a rule added without a row in RulesAndBreakages fails here,
    /// even if the shipped content keeps it.
    /// </summary>
    [Fact]
    public void EveryRuleIsShownToFindABreakage()
    {
        // Column 0 holds the rule's name and column 1 the breakage's. The set folds together the
        // rows of a rule that has several.
        var shown = RulesAndBreakages.Select(row => (string)row[0]).ToHashSet();
        Assert.All(Rules, r => Assert.Contains(r.Name, shown));
    }

    /// <summary>
    /// Single throws both when no rule has the name and when two share it, so a misspelt row or a
    /// repeated rule name fails the test instead of picking some rule quietly.
    /// </summary>
    private static Rule RuleNamed(string name) => Rules.Single(r => r.Name == name);

    /// <summary>
    /// Groups by the type's own equality and gives one text per repeated value, however often it
    /// occurs: 7, 8, 8, 8 gives only "8 is used 3 times". It serves ids, names and the silhouette
    /// texts alike, and an empty input gives no faults.
    /// </summary>
    private static IEnumerable<string> Duplicates<T>(IEnumerable<T> values) =>
        values.GroupBy(v => v).Where(g => g.Count() > 1).Select(g => $"{g.Key} is used {g.Count()} times");

    /// <summary>
    /// Rebuilds the path from the one changed car up to the content, since each level is a record
    /// that is copied and not altered. The index is the car's place in the catalogue and must exist
    /// there.
    /// </summary>
    private static GameContent WithCar(GameContent c, int index, Func<CarDefinition, CarDefinition> change) =>
        c with { Cars = c.Cars with { Cars = c.Cars.Cars.SetItem(index, change(c.Cars.Cars[index])) } };

    /// <summary>A body's outline: its two profiles, point by point.</summary>
    private static string Silhouette(CarDefinition car) =>
        string.Join(" ", car.Body.LowerProfile.Concat(car.Body.CabinProfile).Select(p => $"{p.X:0.00},{p.Y:0.00}"));

    /// <summary>How many missions of the average reward it takes to earn a sum.</summary>
    private static int MissionsFor(GameContent c, int coins)
    {
        // Mission points and circuit races go into one pool where each mission counts once, so a
        // few well-paid circuits raise the average only by their share. Average throws if there
        // are no missions at all.
        double average = c.Missions.Points.Select(p => p.Reward).Concat(c.Missions.Circuits.Select(m => m.Reward)).Average();
        // Rounds up, because part of a mission earns nothing: at an average of 2000, a sum of 5000
        // takes 2.5 and so 3 missions. For the rules this means that "a hundred or more" needs a
        // price above 99 averages, and "two or three" a sum above one average and at most three. A
        // sum below zero, as when the price 4000 has 4400 taken off, gives zero or less and so
        // fails the lower limit.
        return (int)Math.Ceiling(coins / average);
    }

    /// <summary>
    /// Does for an opponent what WithCar does for a car, one level deeper: both the circuit and the
    /// opponent are given by position.
    /// </summary>
    private static GameContent WithOpponent(GameContent c, int circuit, int opponent, Func<OpponentData, OpponentData> change)
    {
        CircuitData data = c.Circuits.Circuits[circuit];
        // The opponent is replaced inside the copied circuit first; the line below then puts that
        // circuit back in its old place, so the order of circuits and opponents is kept.
        data = data with { Opponents = data.Opponents.SetItem(opponent, change(data.Opponents[opponent])) };
        return c with { Circuits = c.Circuits with { Circuits = c.Circuits.Circuits.SetItem(circuit, data) } };
    }

    /// <summary>Mission points and gates off the asphalt or the dry land of the planned city, and radar posts off its land.</summary>
    private static IEnumerable<string> OffTheStreets(GameContent content)
    {
        // Plans the city from the content passed in, not from the shipped one, so a changed value
        // such as a StartSetback of 1500 moves the points that are checked. As this method is an
        // iterator, the planning starts only when the caller reads the first fault.
        GameContent.Planned planned = content.Plan();
        CityPlan layout = planned.Layout;
        // The bounds are tested first, so the ground's height is asked for only inside the city.
        // Land must be strictly above sea level; a point exactly at that level counts as off the
        // land. The point's own Y plays no part.
        bool OnLand(Vector3 p) => layout.CityBounds.Contains(p.X, p.Z) && layout.Ground.Height(p.X, p.Z) > IslandGround.SeaLevel;
        // Asphalt alone is not enough: a street position must also be on dry land within the
        // bounds.
        bool OnStreet(Vector3 p) => OnLand(p) && layout.IsOnAsphalt(p.X, p.Z);
        foreach (MissionPlan mission in planned.Missions)
        {
            // The checks are independent, so one mission can report its point, several gates and
            // its radar post in a single run.
            if (!OnStreet(mission.Point.Position)) yield return $"mission {mission.RaceId} at {mission.Point.Position}";
            foreach (Pose gate in mission.Checkpoints.Where(g => !OnStreet(g.Position))) yield return $"mission {mission.RaceId}: gate at {gate.Position}";
            // A mission without a radar post is skipped by the pattern. A post needs only land
            // under it and may stand beside the road, so asphalt is not asked for.
            if (mission.RadarPost is { } post && !OnLand(post.Position)) yield return $"mission {mission.RaceId}: radar post at {post.Position}";
        }
    }

    /// <summary>
    /// Walks the tree depth first and gives each field's name before the names inside its value:
    /// {"island": {"seaLayer": 4}} gives "island", then "seaLayer". Arrays add only what their
    /// elements hold. Plain values and JSON null, which arrives as a null node, end the walk, so a
    /// text value that contains "layer" is not reported.
    /// </summary>
    private static IEnumerable<string> FieldNames(JsonNode? node) => node switch
    {
        JsonObject o => o.SelectMany(p => FieldNames(p.Value).Prepend(p.Key)),
        JsonArray a => a.SelectMany(FieldNames),
        _ => [],
    };
}
