/*
 * Runs the whole game without a real platform behind it: each test gets its own GameHost on a
 * NullBackend, with a temporary data directory and a fixed seed, and starts in the garage. Most
 * tests store settings, call EnterCity, advance frames by hand and then read the game's static
 * instances through Hud and Game. Settings have to be stored before the city loads, because it
 * applies them as it starts. Nothing moves between calls, so every wait is a stated number of
 * frames or a condition with a frame limit.
 */
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>The game as it starts: the garage scene, the load into the city, and the city with the game wired into it.</summary>
public class GameScenesTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so no stored coins, quality or spawn point carry over
    /// from another test.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
    private readonly GameHost _host;
    private readonly SkidvaneGame _game;

    public GameScenesTests()
    {
        _host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = _dataDirectory });
        _game = SkidvaneGame.Start(_host, seed: 1);
    }

    /// <summary>
    /// The host goes first so that it has let go of the directory before it is deleted.
    /// Directory.Delete throws if the directory does not exist.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// Read anew on each use, so after a second city load these give the current objects. Both are
    /// for use once the city has been entered; the null-forgiving mark only silences the compiler.
    /// </summary>
    private static GameUiController Hud => GameUiController.instance!;
    private static GameControl Game => GameControl.instance!;

    /// <summary>
    /// LoadScene alone is not enough: the two frames let the scene change and its start-up happen
    /// before a test reads Hud or Game.
    /// </summary>
    private void EnterCity()
    {
        Engine.Scenes.LoadScene(GameScenes.CityName);
        Engine.RunFrames(2);
    }

    /// <summary>
    /// Holds the key over two frames so the press is seen, then runs one more with it up. Without
    /// that last frame a second tap of the same key could look like one long hold.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.KeysHeld.Add(key);
        Engine.RunFrames(2);
        _host.Input.KeysHeld.Remove(key);
        Engine.RunFrames(1);
    }

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so the wait is not cut short: 1 s is 60
    /// frames, and 0.01 s is 0.6, run as 1.
    /// </summary>
    private void RunSeconds(float seconds) => Engine.RunFrames((int)MathF.Ceiling(seconds * 60f));

    // ---- Garage ----

    [Fact]
    public void TheGarageShowsTheCarTurningOnItsStandBeforeACamera()
    {
        Assert.Equal("Garage", Engine.Scenes.Active.Name);
        Assert.NotNull(Camera.Main);
        GameObject stand = GameObject.Find("CarStand")!;
        Assert.NotNull(stand.Transform.Find("Car"));
        float before = stand.Transform.EulerAngles.Y;

        Engine.RunFrames(60);

        // DeltaAngle takes the short way round, so a turn from 355 to 9 degrees still counts as
        // 14. The last argument compares to one decimal place.
        Assert.Equal(14f, Mathf.DeltaAngle(before, stand.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void TheGarageSeedsANewProfileAndLeavesAnExistingOneAlone()
    {
        Engine.RunFrames(1);
        Assert.Equal(4400, Settings.Get(SettingsKeys.TotalCoin));
        Assert.Equal(1, Settings.Get(SettingsKeys.Quality));
        // Differs from the seeded 4400, so seeding again on the second garage load would show.
        Settings.Set(SettingsKeys.TotalCoin, 123);

        Engine.Scenes.LoadScene(GameScenes.GarageName);
        Engine.RunFrames(1);

        Assert.Equal(123, Settings.Get(SettingsKeys.TotalCoin));
    }

    [Fact]
    public void PlayBuildsTheCityOverSeveralFramesWhileTheGarageKeepsRunningAndGoLetsItIn()
    {
        var menu = GameObject.FindObjectOfType<Skidvane.Menu.MenuTavo>()!;
        Engine.RunFrames(1);
        menu.SelectUi(Skidvane.Menu.MenuTavo.MenuScreen);
        Assert.True(_host.Ui.PressButton("OnClickStart"));
        SceneLoadOperation load = menu.async!;
        var progress = new List<float>();

        // The condition doubles as a probe: each check records the progress, which the assertions
        // below use. The load stops for the player at 0.9, so that value means built but not yet
        // entered.
        bool built = Engine.RunUntil(() =>
        {
            progress.Add(load.Progress);
            return load.Progress >= 0.9f;
        }, maxFrames: 600);
        Assert.True(built);
        // At least three readings strictly between 0 and 0.9 show that the work was spread out; a
        // load done in one go would jump straight to the end.
        Assert.True(progress.Count(p => p is > 0f and < 0.9f) >= 3, $"The load did not span frames: {string.Join(", ", progress)}");
        // The list equals its own sorted copy only if progress never went backwards.
        Assert.Equal(progress.Order(), progress);

        Assert.True(Engine.RunUntil(() => menu.LoadingGoBT!.Interactable, maxFrames: 600));
        Assert.True(_host.Ui.PressButton("OnClickFinalGO"));
        Assert.True(Engine.RunUntil(() => Engine.Scenes.Active.Name == GameScenes.CityName, maxFrames: 60));
        Assert.Empty(Log.Errors);
    }

    // ---- City start ----

    [Fact]
    public void TheCityStartsWithTheCarAtTheStoredGarageTheHudAndTheCameraBehindTheCar()
    {
        // The stored number is an index into PlayerSpawnGarageList, so 3 must put the car at the
        // fourth entry.
        Settings.Set(SettingsKeys.SpawnPoint, 3);
        EnterCity();

        GaragePoint garage = Game.PlayerSpawnGarageList[3];
        Assert.True(Vector3.Distance(garage.Spawn!.Position, Game.Transform.Position) < 0.5f);
        Assert.Same(Game.Transform, Hud.PlayerCar);
        Assert.Equal(StatusGame.Freeflight, UIManager.instance!.Status);
        Assert.NotNull(Config.myToast);
        Assert.NotEmpty(Game.PlayerSpawnPosList);
        Assert.NotNull(Game.RacePointParent);

        Engine.RunFrames(30);
        Camera camera = Camera.Main!;
        Assert.NotNull(camera.GetComponent<CameraBrain>()!.LiveCamera);
        Vector3 toCar = Game.Transform.Position - camera.Transform.Position;
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.9 means the car lies within about 26 degrees of the camera's line of sight.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), camera.Transform.Forward) > 0.9f, "The camera does not look at the car.");
        Assert.InRange(toCar.Length(), 5f, 12f);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(0, 0, false, 90f)]
    [InlineData(1, 1, true, 140f)]
    [InlineData(2, 2, true, 180f)]
    public void TheStoredQualityAndControlApplyWhenTheCityStarts(int quality, int control, bool parkedTraffic, float propCullDistance)
    {
        Settings.Set(SettingsKeys.Quality, quality);
        Settings.Set(SettingsKeys.Control, control);
        EnterCity();

        Assert.Equal(quality, Config.QUALITY);
        // The pattern is false both when no container is found and when it is inactive, so either
        // counts as no parked traffic.
        Assert.Equal(parkedTraffic, GameObject.Find("TrafficCarsContainer") is { ActiveSelf: true });
        // Index 15 is the small props' layer, whose cull distance grows with the quality level.
        Assert.Equal(propCullDistance, Camera.Main!.LayerCullDistances[15]);
        Assert.Equal((MobileInputMode)control, Game.GetComponent<VehicleController>()!.MobileInputMode);
        // Checks all groups, not just the chosen one, so a second group left on would fail too.
        for (int mode = 0; mode < Hud.ControlModeGroups.Length; mode++)
            Assert.Equal(mode == control, Hud.ControlModeGroups[mode]!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, TrafficInstaller.PackageCarCount)] // Low leaves the package's own count
    [InlineData(1, 8)]
    [InlineData(2, 12)]
    public void TheQualityLevelsCarCountReachesTheCitysTrafficSpawner(int quality, int cars)
    {
        Settings.Set(SettingsKeys.Quality, quality);
        EnterCity();
        TrafficSpawner spawner = GameObject.FindObjectOfType<TrafficSpawner>()!;
        // The HUD must hold the very spawner found in the scene, since its quality buttons change
        // the count through that reference.
        Assert.Same(spawner, Hud.myFTS);
        Assert.Equal(cars, spawner.CarCount);
        // The spawner places a car a few times a second where a free spot out of view allows: it fills up, though
        // not in a set number of frames.
        for (int second = 0; second < 30 && spawner.ActiveCars.Count < cars; second++) RunSeconds(1f);
        Assert.Equal(cars, spawner.ActiveCars.Count);

        // The order matters: Low comes straight after Medium, so a count still at 8 shows that Low
        // did not write one of its own.
        Hud.MediumQuality();
        Assert.Equal(8, spawner.CarCount);
        Hud.LowQuality(); // leaves the count as it is
        Assert.Equal(8, spawner.CarCount);
        Hud.HighQuality();
        Assert.Equal(12, spawner.CarCount);
    }

    [Fact]
    public void EveryStreetPropComesLooseWithTheMassOfItsKind()
    {
        // The props show above the lowest quality only.
        Settings.Set(SettingsKeys.Quality, 1);
        EnterCity();
        CityPlan layout = _game.City.Layout!;
        Transform props = GameObject.Find(CityPlan.PropsParentName)!.Transform;

        Assert.Equal(layout.Props.Count, props.ChildCount);
        // Relies on the props being created in layout order, so that child i is layout prop i.
        // Every 17th one is checked, as a sample.
        for (int i = 0; i < props.ChildCount; i += 17)
            Assert.Equal(layout.Config.Props.MassOf(layout.Props[i].Kind), props.GetChild(i).GetComponent<AddRigidbody>()!.Masse);
    }

    [Fact]
    public void EachGarageMarkerCastsItsShadowOnTheGroundAndCarriesASignFacingTheCamera()
    {
        EnterCity();
        Engine.RunFrames(5);

        // The first entry of the list is passed over; only the garages after it are expected to
        // have a marker and a sign.
        foreach (GaragePoint garage in Game.PlayerSpawnGarageList.Skip(1))
        {
            Ombre shadow = garage.RacePointTransform!.GetComponent<Ombre>()!;
            Assert.True(shadow.distance < 20f, $"No ground under the marker of {garage.Name}.");
            Vector3 plane = shadow.ombrePlane!.Position;
            // Starts 5 above the shadow so that the ray does not begin below the surface, and
            // ignores triggers so that an entrance volume is not taken for ground.
            Assert.True(Physics.Raycast(plane + Vector3.UnitY * 5f, -Vector3.UnitY, out RaycastHit ground, 20f, triggers: QueryTriggerInteraction.Ignore));
            Assert.InRange(plane.Y - ground.Point.Y, 0f, 0.15f);
            Transform sign = garage.Transform.Find("GarageSign")!;
            // Compares directions, not positions: the sign's forward runs parallel to the
            // camera's, to within about 8 degrees.
            Assert.True(Vector3.Dot(sign.Forward, Camera.Main!.Transform.Forward) > 0.99f);
        }
    }

    [Fact]
    public void TheMapShowsEveryJunctionAsRoadAndNoLandOutAtSea()
    {
        EnterCity();
        CityPlan layout = _game.City.Layout!;
        IReadOnlyList<MapArea> map = CityMap.Areas(layout);

        foreach (JunctionPlan junction in layout.Junctions)
            Assert.Contains(map, a => a.Color == CityMap.Road && a.World.Contains(junction.Position));
        // Allows areas to reach 40 beyond the waterline on each side. The city is centred on the
        // origin, so one limit serves all four edges.
        float sea = layout.Ground.WaterlineDistance + 40f;
        Assert.DoesNotContain(map, a => a.World.XMax > sea || a.World.X < -sea || a.World.YMax > sea || a.World.Y < -sea);
        // The small and the big map must each show as many areas as CityMap yields for this
        // layout.
        Assert.Equal(map.Count, Hud.MiniMapPositionObject!.GetComponent<CityMapGraphic>()!.Areas.Count);
        Assert.Equal(map.Count, Hud.MigMapContent!.GetComponent<CityMapGraphic>()!.Areas.Count);
    }

    // ---- Back key ----

    [Fact]
    public void EscapeInTheCityPausesAndAgainResumes()
    {
        EnterCity();

        Tap(Key.Escape);
        Assert.True(Hud.PausePanel!.ActiveSelf);
        // Frames still run while the time scale is 0, which is why the second Escape can be read
        // at all.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameScenes.CityName, Engine.Scenes.Active.Name);

        Tap(Key.Escape);
        // Resuming is given 20 frames before the panel and the time scale are checked.
        Engine.RunFrames(20);
        Assert.False(Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void EscapeClosesTheBigMapBeforeItPauses()
    {
        EnterCity();
        Assert.True(_host.Ui.PressButton(nameof(GameUiController.MapBigPanelOpenClose)));
        Engine.RunFrames(1);
        Assert.True(Hud.MapBigPanel!.ActiveSelf);

        Tap(Key.Escape);
        Engine.RunFrames(20);

        Assert.False(Hud.MapBigPanel.ActiveSelf);
        // The same key press must not close the map and pause as well, so both the pause panel and
        // the time scale are checked.
        Assert.False(Hud.PausePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    // ---- Garage entrances ----

    [Fact]
    public void StoppingInAnEntranceTakesTheCarToTheGarageAndTheNextCityStartsThere()
    {
        EnterCity();
        // Outlasts the two-second guard after a spawn, during which an entrance would not take the
        // car.
        RunSeconds(2f + 0.2f); // the spawn guard
        GaragePoint target = Game.PlayerSpawnGarageList[2];
        Vector3 entrance = target.Transform.Position;
        Assert.True(PlayerTeleport.Place(new TeleportAction(entrance.X, entrance.Z, target.Transform.EulerAngles.Y, 0f), "test"));

        RunSeconds(2f + 0.3f); // two seconds slow in the entrance
        Assert.True(target.isAccept);
        // The index is stored before the garage loads, and the next city start reads it back.
        Assert.Equal(2, Settings.Get(SettingsKeys.SpawnPoint));
        RunSeconds(2f + 0.2f); // the door closes for two seconds
        Assert.Equal("Garage", Engine.Scenes.Active.Name);

        EnterCity();
        // Game now gives the new city's car, so this compares it with the new scene's garage, not
        // with the one left behind.
        Assert.True(Vector3.Distance(Game.PlayerSpawnGarageList[2].Spawn!.Position, Game.Transform.Position) < 0.5f);
        Assert.Empty(Log.Errors);
    }

    // ---- Teleport ----

    [Fact]
    public void TeleportPutsTheCarOnTheRoadAndTheCameraJumpsBehindIt()
    {
        EnterCity();
        CityPlan layout = _game.City.Layout!;
        // Chase-only roads are left out, so the point lies on a road of the ordinary network.
        RoadPlan road = layout.Roads.First(r => r.Axis == RoadAxis.NorthSouth && !r.ChaseOnly);
        Vector3 point = road.Waypoints[1];

        Assert.True(PlayerTeleport.Place(new TeleportAction(point.X, point.Z, 90f, 0f), "test"));
        // A single frame, so a camera that glided over from its old place would still be too far
        // away.
        Engine.RunFrames(1);

        Assert.Equal(layout.RoadSurface(point.X, point.Z), Game.Transform.Position.Y, 1);
        Vector3 camera = Camera.Main!.Transform.Position;
        Assert.InRange(Vector3.Distance(camera, point), 5f, 12f);
        // East is positive X, so behind the car means a smaller X.
        Assert.True(camera.X < point.X, "The camera is not behind a car facing east.");
    }
}
