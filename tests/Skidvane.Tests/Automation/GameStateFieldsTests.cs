/*
 * Checks the JSON dump of the game's state against values known from elsewhere: the seeded
 * profile, the stored settings, the live camera and the scene's own objects. The constructor
 * starts a game on a backend without a window and with a data directory of its own; a test then
 * runs the host or changes settings, calls Capture and reads the fields. The garage dump must lack
 * the city's fields, while the city dumps must agree with what the scene holds.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Tests.Automation;

public class GameStateFieldsTests : IDisposable
{
    /// <summary>
    /// The fresh name keeps a stored profile from one test out of the next, since xUnit makes a new
    /// instance for each case.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
    private readonly GameHost _host;
    private readonly SkidvaneGame _game;

    public GameStateFieldsTests()
    {
        // The limit of three frames makes Run return by itself, and it is what the dump's frame
        // count and quit reason are checked against.
        _host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = _dataDirectory, FrameLimit = 3 });
        _game = SkidvaneGame.Start(_host, seed: 42);
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the directory before the directory is
        // deleted.
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void TheGarageDumpsTheSeededProfileAndNothingOfTheCity()
    {
        _host.Run();

        JsonObject dump = _game.State.Capture();

        Assert.Equal("Garage", (string?)dump["scene"]);
        Assert.Equal(3, (long)dump["frames"]!);
        Assert.Equal(42, (int)dump["seed"]!);
        Assert.Equal("3 frames were run", (string?)dump["quitReason"]);
        Assert.True((double)dump["startupMs"]! > 0);
        Assert.Equal(4400, (int)dump["coins"]!);
        Assert.Equal(0f, (float)dump["xp"]!);
        Assert.Equal((0, 1), ((int)dump["level"]!, (int)dump["rank"]!));
        Assert.Equal((1, 0), ((int)dump["quality"]!, (int)dump["control"]!));
        // The indexer gives null for an absent key as well as for a null value, so either form
        // passes.
        foreach (string cityOnly in new[] { "status", "player", "garages" })
            Assert.Null(dump[cityOnly]);
        Assert.Equal(0, (int)dump["errorCount"]!);
    }

    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(10499f, 0, 1)]
    [InlineData(10500f, 1, 2)]
    public void StoredProgressShowsAsExperienceLevelAndRank(float xp, int level, int rank)
    {
        // No frame is run here, so the dump has to work from the stored value when it is captured.
        // The cases straddle the first threshold: 10499 is still level 0 and 10500 is level 1,
        // with the rank one higher than the level.
        Settings.Set(SettingsKeys.XP, xp);

        JsonObject dump = _game.State.Capture();

        Assert.Equal((xp, level, rank), ((float)dump["xp"]!, (int)dump["level"]!, (int)dump["rank"]!));
    }

    [Fact]
    public void InTheCityTheDumpShowsTheStatusTheCarAndEveryGarage()
    {
        // The spawn point is chosen before the city loads, because the car is placed from it;
        // index 1 is the garage whose spawn is compared below.
        Settings.Set(SettingsKeys.SpawnPoint, 1);
        _host.Engine.Scenes.LoadScene(GameScenes.CityName);
        _host.Run();
        // These calls come after the run because the controller instance belongs to the city's
        // interface. They change the drift mode and quality from outside, so the dump must show
        // the new values.
        GameUiController.instance!.DriftModeSwitch();
        GameUiController.instance.LowQuality();

        JsonObject dump = _game.State.Capture();

        Assert.Equal("City", (string?)dump["scene"]);
        Assert.Equal("Freeflight", (string?)dump["status"]);
        Assert.Equal(0, (int)dump["quality"]!);
        JsonArray garages = dump["garages"]!.AsArray();
        Assert.Equal(GameControl.instance!.PlayerSpawnGarageList.Length, garages.Count);
        Assert.Equal(Enumerable.Range(0, garages.Count), garages.Select(g => (int)g!["index"]!));
        JsonNode player = dump["player"]!;
        JsonNode spawn = garages[1]!["spawn"]!;
        // Compared to the whole metre, which leaves the car room to settle during the frames
        // already run.
        Assert.Equal((float)spawn["x"]!, (float)player["position"]!["x"]!, 0);
        Assert.Equal((float)spawn["z"]!, (float)player["position"]!["z"]!, 0);
        Assert.InRange((float)player["speed"]!, 0f, 5f);
        Assert.True((bool)player["driftMode"]!);
        Assert.InRange((float)player["yaw"]!, 0f, 360f);
    }

    [Fact]
    public void InTheCityTheDumpShowsTheCameraAndEveryTrafficCarWithItsNearestNeighbour()
    {
        _host.Engine.Scenes.LoadScene(GameScenes.CityName);
        _host.Run();
        // RunFrame steps the host on by hand after Run has stopped at its limit of three frames.
        for (int i = 0; i < 240; i++) _host.RunFrame(); // the pool's first reset, and the street filling up

        JsonObject dump = _game.State.Capture();

        JsonNode camera = dump["camera"]!;
        Vector3 eye = Camera.Main!.Transform.Position;
        Assert.Equal(eye.X, (float)camera["position"]!["x"]!, 2);
        Assert.Equal(eye.Z, (float)camera["position"]!["z"]!, 2);
        Assert.InRange((float)camera["roll"]!, -10f, 10f);
        Assert.InRange((float)camera["fov"]!, 60f, 72f);

        JsonArray cars = dump["traffic"]!["cars"]!.AsArray();
        Assert.True(cars.Count >= 10, $"only {cars.Count} traffic cars in the dump");
        var positions = cars.Select(c => new Vector3((float)c!["position"]!["x"]!, (float)c["position"]!["y"]!, (float)c["position"]!["z"]!)).ToList();
        for (int i = 0; i < cars.Count; i++)
        {
            // The expected distance is found by comparing each car with all the others. A car is
            // left out by its index and not by its position, so two cars on the same spot would
            // rightly give 0. Min needs at least one other car, which the count check above
            // ensures.
            float nearest = positions.Where((_, j) => j != i).Min(p => Vector3.Distance(p, positions[i]));
            Assert.Equal(nearest, (float)cars[i]!["nearestCar"]!, 2);
            Assert.InRange((float)cars[i]!["speed"]!, 0f, 80f);
        }
    }
}
