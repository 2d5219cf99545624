/*
 * Starts the game on a null backend and checks the JSON that State.Capture returns. The
 * constructor gives each test its own host and data directory; a test picks its scene before Run,
 * lets the three allowed frames play and then captures. The garage test expects null chase and
 * police nodes, while the city test captures twice: at rest, and after calling the chase and
 * police singletons directly.
 */
using System.Text.Json.Nodes;
using Skidvane.Chase;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Tests.Chase;

/// <summary>The chase and police fields of the state dump, read from the city the game loads.</summary>
public class PursuitStateDumpTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
    private readonly GameHost _host;
    private readonly SkidvaneGame _game;

    public PursuitStateDumpTests()
    {
        _host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = _dataDirectory, FrameLimit = 3 });
        _game = SkidvaneGame.Start(_host, seed: 42);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Comes after the host is disposed, so that any files it holds open can be released first.
        // Delete throws on a missing directory, so each test relies on the game having created it.
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void TheGarageHasNeitherChaseNorPolice()
    {
        _host.Run();

        JsonObject dump = _game.State.Capture();

        Assert.Null(dump["chase"]);
        Assert.Null(dump["police"]);
    }

    [Fact]
    public void InTheCityTheDumpShowsTheChaseAndThePoliceAsTheyStand()
    {
        _host.Engine.Scenes.LoadScene(GameScenes.CityName);
        _host.Run();

        JsonObject dump = _game.State.Capture();
        Assert.Equal("Finish", (string?)dump["chase"]!["status"]);
        Assert.Null(dump["chase"]!["carPhase"]);
        Assert.Null(dump["chase"]!["distance"]);
        Assert.False((bool)dump["police"]!["shown"]!);
        Assert.Null(dump["police"]!["distance"]);

        ChaseMain.instance!.StartPreChase();
        PoliceCarControl police = PoliceCarControl.instance!;
        police.PoliceActivating(true);
        police.TargetHealth = 512f;
        // No frame runs between the calls above and this capture, so the dump has to read the live
        // objects. The health is set after PoliceActivating so that the activation cannot
        // overwrite the 512.
        dump = _game.State.Capture();

        // The police coming end the chase that was being offered; its car coasts on until it is taken away.
        JsonNode chase = dump["chase"]!;
        Assert.Equal(("Finish", "Pre"), ((string?)chase["status"], (string?)chase["carPhase"]));
        Assert.InRange((float)chase["distance"]!, 10f, 20f);
        JsonNode shown = dump["police"]!;
        Assert.True((bool)shown["shown"]!);
        Assert.Equal(512f, (float)shown["targetHealth"]!);
        Assert.True((bool)shown["canEscape"]!);
        Assert.True((float)shown["distance"]! > 0f);
        Assert.Equal("Mission", (string?)dump["status"]);
        Assert.Equal(0, (int)dump["errorCount"]!);
    }
}
