using Skidvane.Core;
using System.Text.Json.Nodes;
using Skidvane.Automation;
using Skidvane.Platform;

namespace Skidvane.Tests.Automation;

public class GameStateFieldsTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
    private readonly GameHost _host;
    private readonly SkidvaneGame _game;

    public GameStateFieldsTests()
    {
        Log.ClearErrors();
        _host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = _dataDirectory, FrameLimit = 3 });
        _game = SkidvaneGame.Start(_host, seed: 42);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void AFreshProfileDumpsTheGarageWithoutCoinsOrPlayer()
    {
        _host.Run();

        JsonObject dump = _game.State.Capture();

        Assert.Equal("Garage", (string?)dump["scene"]);
        Assert.Equal(3, (long)dump["frames"]!);
        Assert.Equal(42, (int)dump["seed"]!);
        Assert.Equal("3 frames were run", (string?)dump["quitReason"]);
        Assert.True((double)dump["startupMs"]! > 0);
        foreach (string empty in new[] { "gameStatus", "coins", "experience", "level", "player" })
            Assert.Null(dump[empty]);
        Assert.Equal(0, (int)dump["errorCount"]!);
    }

    [Fact]
    public void StoredProgressAndThePlayerCarAppearOnceTheyExist()
    {
        Settings.SetInt(SettingsKeys.TotalCoin, 4400);
        Settings.SetFloat(SettingsKeys.XP, 125.5f);
        _host.Engine.Scenes.LoadScene(SkidvaneGame.CityScene);
        _host.Run();

        JsonObject dump = _game.State.Capture();

        Assert.Equal("City", (string?)dump["scene"]);
        Assert.Equal(4400, (int)dump["coins"]!);
        Assert.Equal(125.5f, (float)dump["experience"]!);
        Assert.Equal(-230f, (float)dump["player"]!["position"]!["z"]!, 1);
    }
}
