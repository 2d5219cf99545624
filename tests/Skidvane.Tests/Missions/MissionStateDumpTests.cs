/*
 * Checks the JSON state dump against the live mission objects of a game started without a real
 * backend. The constructor starts the game, loads the city and runs a few frames; xUnit builds a
 * new instance per test, and Dispose tears it down again. The test captures once before a mission
 * is prepared and once after.
 */
using System.Text.Json.Nodes;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>The mission fields of the state dump, read from the city the game loads.</summary>
public class MissionStateDumpTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps saved settings from leaking between runs.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
    private readonly GameHost _host;
    private readonly SkidvaneGame _game;

    public MissionStateDumpTests()
    {
        // The frame limit makes Run return after three frames, so the constructor can finish.
        _host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = _dataDirectory, FrameLimit = 3 });
        _game = SkidvaneGame.Start(_host, seed: 42);
        _host.Engine.Scenes.LoadScene(GameScenes.CityName);
        _host.Run();
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the directory when it is deleted.
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void EveryPointIsListedWithItsRouteAndThePreparedOneIsTheCurrentMission()
    {
        JsonObject dump = _game.State.Capture();
        Assert.Null(dump["mission"]);
        JsonArray points = dump["missionPoints"]!.AsArray();
        Assert.Equal(_game.City.Missions.Count, points.Count);
        JsonNode sprint = points.First(p => (int)p!["raceId"]! == 101)!;
        // Single also fails if two points share the id 101.
        RacePoint point = _game.City.Missions.Single(p => p.RaceId == 101);
        Assert.Equal("Sprint", (string?)sprint["mode"]);
        Assert.Equal(point.Reward, (int)sprint["reward"]!);
        Assert.Equal(point.TargetValue, (float)sprint["targetValue"]!);
        Assert.Equal(point.CheckPoints.Count, sprint["checkpoints"]!.AsArray().Count);
        Assert.Equal(point.CheckPoints[0].Transform.Position.X, (float)sprint["checkpoints"]![0]!["x"]!);
        Assert.Equal(point.Transform.Position.Z, (float)sprint["position"]!["z"]!);
        Assert.False((bool)sprint["completed"]!);

        point.PrepareToRace();
        Settings.SetInt("101", 1);
        // A capture is a snapshot, so the prepared mission and the completed flag, read from the
        // setting "101", need a new one.
        dump = _game.State.Capture();
        JsonNode mission = dump["mission"]!;
        Assert.Equal((101, "Sprint", "Ready", 0), ((int)mission["raceId"]!, (string?)mission["mode"], (string?)mission["state"], (int)mission["checkpoint"]!));
        Assert.Equal(point.TargetValue, (float)mission["targetValue"]!);
        Assert.Equal(0f, (float)mission["leftTime"]!);
        Assert.True((bool)dump["missionPoints"]!.AsArray().First(p => (int)p!["raceId"]! == 101)!["completed"]!);
        Assert.Equal(0, (int)dump["errorCount"]!);
    }
}
