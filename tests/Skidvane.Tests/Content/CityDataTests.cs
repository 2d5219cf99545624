using System.Text.Json.Nodes;
using Skidvane.Content;

namespace Skidvane.Tests.Content;

/// <summary>The city data file: faults are named clearly, and a seed always plans the same city.</summary>
public sealed class CityDataTests
{
    private static string ShippedJson()
    {
        var assembly = typeof(CityConfig).Assembly;
        string name = assembly.GetManifestResourceNames().Single(n => n.EndsWith("city.json", StringComparison.Ordinal));
        using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
        return reader.ReadToEnd();
    }

    private static string Edited(Action<JsonObject> edit)
    {
        JsonObject root = JsonNode.Parse(ShippedJson(), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    public static TheoryData<string, string> BrokenData => new()
    {
        { Edited(r => r["roads"]!["lineCount"] = 1), "lineCount" },
        { Edited(r => r["roads"]!["laneOffsets"] = new JsonArray(2.76, 12.0)), "laneOffsets" },
        { Edited(r => r["parks"]!.AsArray().Add(new JsonObject { ["x"] = 3, ["z"] = 2 })), "is a park" },
        { Edited(r => r["garages"]!.AsArray().Add(new JsonObject { ["x"] = 9, ["z"] = 0, ["side"] = "North" })), "outside the" },
        { Edited(r => r["chaseRoads"]!.AsArray().Add(new JsonObject { ["x"] = 1, ["z"] = 4, ["axis"] = "NorthSouth" })), "same street segment" },
        { Edited(r => r["palette"]!["asphalt"] = "tarmac"), "'tarmac' is not a colour" },
        { Edited(r => r["garages"] = new JsonArray()), "at least one garage" },
        { "{ \"roads\": ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Broken_city_data_fails_with_a_message_that_names_the_fault(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => CityConfig.Parse(json));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_garage_placed_where_a_chase_cut_meets_its_street_is_refused_when_planned()
    {
        // Block (1, 1) east faces the north-south street that the cut through block (2, 1) splits in its middle.
        CityConfig config = CityConfig.Parse(Edited(r => r["garages"]!.AsArray().Add(new JsonObject { ["x"] = 1, ["z"] = 1, ["side"] = "East" })));
        var error = Assert.Throws<InvalidDataException>(() => CityPlanner.Plan(config, 7));
        Assert.Contains("no street in front", error.Message);
    }

    [Fact]
    public void The_same_seed_plans_the_same_city_and_another_seed_a_different_one()
    {
        CityConfig config = CityConfig.LoadDefault();
        CityLayout a = CityPlanner.Plan(config, 7), b = CityPlanner.Plan(config, 7), c = CityPlanner.Plan(config, 8);
        Assert.Equal(a.Buildings.Select(x => (x.Footprint, x.TopY, x.Color)), b.Buildings.Select(x => (x.Footprint, x.TopY, x.Color)));
        Assert.Equal(a.Props.Select(p => p.Position), b.Props.Select(p => p.Position));
        Assert.Equal(a.Roads.SelectMany(r => r.Waypoints), b.Roads.SelectMany(r => r.Waypoints));
        Assert.NotEqual(a.Buildings.Select(x => x.TopY), c.Buildings.Select(x => x.TopY));
        // The street grid is data, not chance: every seed has the same roads and garages.
        Assert.Equal(a.Roads.Select(r => (r.Start, r.End)), c.Roads.Select(r => (r.Start, r.End)));
        Assert.Equal(a.Garages.Count, c.Garages.Count);
    }
}
