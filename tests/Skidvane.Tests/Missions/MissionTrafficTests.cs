using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Traffic;

namespace Skidvane.Tests.Missions;

/// <summary>
/// A mission point and the city's traffic, on the shipped city with all its traffic: the pool is hidden while the
/// ready panel is up and every pool car is placed afresh when the mission starts; Low quality keeps the pool hidden.
/// </summary>
public class MissionTrafficTests
{
    [Theory]
    [InlineData(1, 24)] // Medium, the first run's quality: the whole pool drives during the mission
    [InlineData(0, 0)]  // Low hides the pool, and the mission leaves it hidden
    public void TheReadyPanelHidesThePoolAndTheStartPlacesEveryPoolCarAfresh(int quality, int visibleInTheMission)
    {
        using var city = new CityHarness(new CitySceneOptions { Services = false }, new HeadlessOptions { WindowWidth = 1920, WindowHeight = 1080 },
            () => Settings.Set(SettingsKeys.Quality, quality));
        city.Run(3f);
        RacePoint point = city.Point(101);
        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        Assert.True(city.RunUntil(() => point.RaceAccept, maxSeconds: 4f), "The mission was not accepted.");

        for (int frame = 0; frame < 200; frame++)
        {
            Assert.Equal(0, TrafficState.Read()!.VisiblePoolCars);
            city.Frames(1);
        }
        city.Run(1f);
        Assert.True(city.Press(nameof(GameUiController.RaceReadyButton)), "The Ready button could not be pressed.");
        city.Frames(2);

        TrafficSnapshot traffic = TrafficState.Read()!;
        Assert.Equal(24, traffic.PoolCars);
        Assert.Equal(visibleInTheMission, traffic.VisiblePoolCars);
        Assert.All(city.TrafficManager.SpawnedTrafficCars, car =>
            Assert.True(car.GetComponent<TrafficCarControl>()!.CarLifeTime <= 2 * TimeState.FixedDeltaTime, $"{car.Name} was not placed afresh"));
    }

    [Fact]
    public void TheTrafficResetAtTheStartPutsNoCarNearThePlayerAndLeavesTheCarWhereItIs()
    {
        using var city = new CityHarness(new CitySceneOptions { Services = false }, new HeadlessOptions { WindowWidth = 1920, WindowHeight = 1080 });
        city.Run(3f);
        RacePoint point = city.Point(101);
        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        Assert.True(city.RunUntil(() => point.RaceAccept, maxSeconds: 4f), "The mission was not accepted.");
        city.Run(4.1f);
        Vector3 start = city.Car.Transform.Position;
        Assert.True(city.Press(nameof(GameUiController.RaceReadyButton)), "The Ready button could not be pressed.");
        city.Frames(2);

        foreach (Transform car in city.TrafficManager.SpawnedTrafficCars)
        {
            float distance = Vec.Flat(car.Position - start).Length();
            Assert.True(distance >= 40f, $"{car.Name} was placed {distance:0.0} m from the player");
        }
        float moved = 0f;
        city.RunUntil(() =>
        {
            moved = MathF.Max(moved, Vec.Flat(city.Car.Transform.Position - start).Length());
            return city.Hud.RaceCountdownText!.Content == "GO!";
        }, 5f);
        Assert.True(moved < 0.05f, $"the car was moved {moved:0.00} m during the countdown");
        Assert.InRange(city.Vehicle.Speed, 0f, 1f);
    }
}
