/*
 * Runs the whole game on a NullBackend and checks the garage and city scenes from the outside. The
 * constructor starts a new host with a fixed seed and its own data directory, and Dispose removes
 * both. Tests then load scenes, press buttons or hold keys, and step the engine by frames, since
 * the effects they look for appear only as frames run.
 */
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

public class StandInScenesTests : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps tests from reading or deleting each other's saved data.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
    private readonly GameHost _host;

    public StandInScenesTests()
    {
        // The error list is static and outlives a test, so it is emptied before the game starts;
        // otherwise the later checks for no errors could see an earlier test's.
        Log.ClearErrors();
        _host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = _dataDirectory });
        SkidvaneGame.Start(_host, seed: 1);
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the directory before that is deleted.
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void TheGarageShowsTheCarTurningOnItsStandBeforeACamera()
    {
        Assert.Equal(SkidvaneGame.GarageScene, Engine.Scenes.Active.Name);
        Assert.NotNull(Camera.Main);
        GameObject stand = GameObject.Find("CarStand")!;
        Assert.NotNull(stand.Transform.Find("Car"));
        float before = stand.Transform.EulerAngles.Y;

        Engine.RunFrames(60);

        // DeltaAngle takes the shorter way round, so a turn from 350 to 4 degrees still counts as
        // 14.
        Assert.Equal(14f, Mathf.DeltaAngle(before, stand.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void PlayBuildsTheCityOverSeveralFramesWhileTheGarageKeepsRunning()
    {
        var menu = GameObject.FindObjectOfType<GarageMenu>()!;
        menu.OnClickPlay();
        var progress = new List<float>();

        bool arrived = Engine.RunUntil(() =>
        {
            // The menu is destroyed once its scene is gone, so a sample taken after that counts as
            // a finished load.
            progress.Add(menu.IsDestroyed ? 1f : menu.LoadingProgress);
            return Engine.Scenes.Active.Name == SkidvaneGame.CityScene;
        }, maxFrames: 120);

        Assert.True(arrived);
        Assert.True(progress.Count(p => p is > 0f and < 1f) >= 3, $"The load did not span frames: {string.Join(", ", progress)}");
        // A list equal to its sorted copy never falls; repeated values are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ThePlayButtonHidesItselfAndTheLoadingBarFillsBeforeTheCityAppears()
    {
        Assert.True(_host.Ui.PressButton("OnClickPlay"));
        Engine.RunFrames(1);
        var menu = GameObject.FindObjectOfType<GarageMenu>()!;
        Assert.True(GameObject.FindObjectOfType<UiClickSound>()!.Source.IsPlaying, "The button made no click.");
        Assert.Null(_host.Ui.FindActiveButton("OnClickPlay"));
        Assert.True(menu.LoadingPanel!.GameObject.ActiveSelf);

        // Starts below any bar value, so the first sample passes even at 0.
        float lastBar = -1f;
        bool arrived = Engine.RunUntil(() =>
        {
            // Arrival is checked before the bar is read, so lastBar keeps the last value seen in
            // the garage.
            if (Engine.Scenes.Active.Name == SkidvaneGame.CityScene) return true;
            Assert.True(menu.LoadingBar!.Value >= lastBar, "The loading bar went backwards.");
            lastBar = menu.LoadingBar.Value;
            return false;
        }, maxFrames: 120);

        Assert.True(arrived);
        Assert.True(lastBar is > 0f and < 1f, $"The bar did not show progress before the end: {lastBar}");
        Assert.Equal(1f, menu.LoadingBar!.Value);
    }

    [Fact]
    public void EscapeInTheCityReturnsToTheGarage()
    {
        Engine.Scenes.LoadScene(SkidvaneGame.CityScene);
        Engine.RunFrames(2);

        // The key stays held while two frames run and is then released, with one more frame for
        // the garage to settle.
        _host.Input.KeysHeld.Add(Key.Escape);
        Engine.RunFrames(2);
        _host.Input.KeysHeld.Remove(Key.Escape);
        Engine.RunFrames(1);

        Assert.Equal(SkidvaneGame.GarageScene, Engine.Scenes.Active.Name);
        Assert.NotNull(_host.Ui.FindActiveButton("OnClickPlay"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void TheCityHasAPlayerCarOnARoadAndACameraBehindIt()
    {
        Engine.Scenes.LoadScene(SkidvaneGame.CityScene);
        Engine.RunFrames(2);

        GameObject player = GameObject.FindWithTag(PlayerTeleport.PlayerTag)!;
        Assert.InRange(MathF.Abs(player.Transform.Position.X), 0f, CitySceneBuilder.RoadWidth / 2f);
        Camera camera = Camera.Main!;
        Vector3 toCar = player.Transform.Position - camera.Transform.Position;
        // A dot product above 0.9 allows the car to be up to about 26 degrees off the camera's
        // axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), camera.Transform.Forward) > 0.9f, "The camera does not look at the car.");
        Assert.InRange(toCar.Length(), 5f, 15f);
    }

    [Theory]
    [InlineData(150f, 60f, 0.02f)] // a road
    [InlineData(75f, 75f, 0.15f)] // the courtyard pavement in the middle of a block
    [InlineData(-370f, 370f, 0f)] // the grass at the island's edge
    public void TeleportPutsTheCarOnWhateverGroundIsThere(float x, float z, float groundHeight)
    {
        Engine.Scenes.LoadScene(SkidvaneGame.CityScene);
        Engine.RunFrames(2);

        Assert.True(PlayerTeleport.Place(new TeleportAction(x, z, 0f, 0f), "test"));

        Assert.Equal(groundHeight, GameObject.FindWithTag(PlayerTeleport.PlayerTag)!.Transform.Position.Y, 3);
    }

    [Fact]
    public void AfterATeleportTheCameraJumpsBehindTheCarInsteadOfSweeping()
    {
        Engine.Scenes.LoadScene(SkidvaneGame.CityScene);
        Engine.RunFrames(2);

        PlayerTeleport.Place(new TeleportAction(150f, 60f, 90f, 0f), "test");
        // One frame is too short for a gradual follow, so the camera must already be near the new
        // place.
        Engine.RunFrames(1);

        Vector3 camera = Camera.Main!.Transform.Position;
        Assert.InRange(Vector3.Distance(camera, new Vector3(150f, 0f, 60f)), 5f, 15f);
        // East is +X here, so behind the car means a smaller X than its 150.
        Assert.True(camera.X < 150f, "The camera is not behind a car facing east.");
    }
}
