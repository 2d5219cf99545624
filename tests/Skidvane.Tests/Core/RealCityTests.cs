/*
 * Runs the player car in the city as the game builds it, with its real entrances, spawn points,
 * sea and props, but without pooled traffic or pedestrians. CityWithCar stores the entrance,
 * builds the city and runs one frame, after which the car stands at its start. The tests then
 * follow it out of the door, drop it into the sea or beyond the island, or press it into a bench
 * together with a traffic car.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

/// <summary>The player car in the city the game builds: its entrances, spawn points and sea.</summary>
public class RealCityTests
{
    /// <summary>The shipped city without traffic, the car started at the stored entrance; its first frame is run.</summary>
    private static CityHarness CityWithCar(int storedSpawnPoint)
    {
        // The profile callback stores the entrance while the city is being set up, before the
        // first frame places the car.
        var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0 },
            profile: () => Settings.Set(SettingsKeys.SpawnPoint, storedSpawnPoint));
        city.Frames(1);
        return city;
    }

    [Fact]
    public void TheCarStartsInsideTheStoredEntranceAndTheDoorOpensToLetItOut()
    {
        using CityHarness city = CityWithCar(storedSpawnPoint: 1);
        GameControl game = city.Game;
        Assert.True(game.PlayerSpawnGarageList.Length >= 2);
        GaragePoint garage = game.PlayerSpawnGarageList[1];
        Assert.True(Vector3.Distance(garage.Spawn!.Position, game.Transform.Position) < 0.5f);

        city.Frames(75);
        Assert.True(garage.isSpawn);
        Assert.True(garage.myAnimDoor!.Open);
        // Standing in an entrance at the start must not send the car into the garage scene.
        Assert.Equal(GameScenes.CityName, city.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void DroppedIntoTheSeaTheCarComesBackAtTheNearestSpawnPoint()
    {
        using CityHarness city = CityWithCar(storedSpawnPoint: 0);
        GameControl game = city.Game;
        // More than one object may carry the Sea tag, so the first one with a trigger collider is
        // taken.
        Collider sea = GameObject.FindGameObjectsWithTag("Sea").Select(g => g.GetComponent<Collider>()).OfType<Collider>().First(c => c.IsTrigger);
        Rigidbody body = game.GetComponent<Rigidbody>()!;
        // The body is kinematic only while it is moved by hand; it has to be dynamic again to be
        // simulated in the frames that follow.
        body.IsKinematic = true;
        game.Transform.Position = sea.Bounds.Center;
        body.IsKinematic = false;
        city.Frames(3);

        Assert.Contains(game.PlayerSpawnPosList, p => Vector3.Distance(p.Position, game.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData(4000f, 0f)]
    [InlineData(-3000f, 2800f)]
    public void OffTheIslandBeyondTheSeaTheCarFallsOnlyToTheWorldsFloorAndComesBack(float x, float z)
    {
        using CityHarness city = CityWithCar(storedSpawnPoint: 0);
        GameControl game = city.Game;
        // The floor must lie below -9 but above -100, which keeps the fall short: from a height of
        // 10 even 110 m takes under 5 s at normal gravity, well within the limit of 10 s below.
        Assert.True(game.WorldFloor is < -9f and > -100f, $"floor {game.WorldFloor}");
        city.Run(3f); // the start's own respawn flash is over
        Assert.False(game.ReSpawn);
        city.Place(new Vector3(x, 10f, z), yaw: 0f);

        Assert.True(city.RunUntil(() => game.ReSpawn, maxSeconds: 10f), $"the car is at {game.Transform.Position}");
        Assert.Contains(game.PlayerSpawnPosList, p => Vector3.Distance(p.Position, game.Transform.Position) < 0.5f);
        // The speed gathered in the fall must be gone, or the car would carry it into its new
        // place.
        Assert.Equal(Vector3.Zero, city.Body.Velocity);
    }

    [Fact]
    public void ABenchHitByThePlayerCarAndATrafficCarInTheSameStepIsKnockedLooseOnce()
    {
        using CityHarness city = CityWithCar(storedSpawnPoint: 0);
        GameControl game = city.Game;
        GameObject bench = GameObject.Find(CityPlan.PropsParentName)!.Transform.Children
            .Select(t => t.GameObject).First(g => g.Name.StartsWith("Bench", StringComparison.Ordinal));
        Vector3 at = bench.Transform.Position, across = bench.Transform.Forward;
        const float benchHalfDepth = 0.3f, pressedIn = 0.03f;
        float carHalfLength = new CarTuning().BodySize.Z / 2f;
        float trafficHalfLength = TrafficBodies.Dimensions(TrafficBodyKind.Hatchback).Size.Z / 2f;

        // The player car at 100 km/h and a traffic car on the far side, each already 3 cm into the bench, so that
        // both contacts begin in the same step and the bench turns into a moving body while the second waits.
        Rigidbody body = game.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        // Centre distance is both half depths less the overlap, so the car's front ends 0.03
        // inside the near face of the bench.
        game.Transform.SetPositionAndRotation(at - across * (benchHalfDepth + carHalfLength - pressedIn), Heading(across));
        body.IsKinematic = false;
        body.Velocity = across * (100f / 3.6f);
        TrafficCarTemplates.PoolCar(TrafficBodyKind.Hatchback, Rgba.FromHex("#3060A0"), 0)
            .Instantiate(at + across * (benchHalfDepth + trafficHalfLength - pressedIn), Heading(-across));

        city.Frames(10);

        // Both contacts want to turn the bench into a moving body, but only one Rigidbody may
        // result; the second contact has to find the first one's.
        Rigidbody loose = Assert.Single(bench.GetComponents<Rigidbody>());
        Assert.False(loose.IsKinematic);
    }

    /// <summary>
    /// Gives the yaw about the vertical axis that turns +Z towards the given direction: (0, 0, 1)
    /// gives 0 and (1, 0, 0) gives 90 degrees. The Y part is ignored, so the result stays upright.
    /// </summary>
    private static Quaternion Heading(Vector3 forward) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
