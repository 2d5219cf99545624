using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Tests.Core;

/// <summary>The player car in the city the game builds: its entrances, spawn points and sea.</summary>
public class RealCityTests
{
    private static (GameEngine Engine, GameControl Game) CityWithCar(int storedSpawnPoint)
    {
        Config.ResetToLaunchValues();
        GroundFrictions.Reset();
        Settings.Use(SettingsStore.InMemory());
        Settings.SetInt(SettingsKeys.SpawnPoint, storedSpawnPoint);
        var engine = new GameEngine();
        engine.AddSystem(new PhysicsSystem());
        var island = new CityBuilder(seed: 7);
        engine.Scenes.SetBuildList(new EmptyScene(GameScenes.GarageName), island);
        engine.Scenes.LoadScene(GameScenes.City);
        LooseProps.Equip(GameObject.Find(CityLayout.PropsParentName)!.Transform, island.Layout!);

        Transform garages = GameObject.Find(CityLayout.GarageParentName)!.Transform;
        foreach (Transform entrance in garages.Children) GaragePoint.Attach(entrance.GameObject);
        GameObject car = PlayerCarTemplate.Create().Instantiate();
        var game = car.GetComponent<GameControl>()!;
        game.GarageParent = garages;
        game.PlayerSpawnPosList = GameObject.Find(CityLayout.SpawnPointsParentName)!.Transform.Children.ToArray();
        engine.Frame(TimeState.FixedDeltaTime);
        return (engine, game);
    }

    [Fact]
    public void TheCarStartsInsideTheStoredEntranceAndTheDoorOpensToLetItOut()
    {
        (GameEngine engine, GameControl game) = CityWithCar(storedSpawnPoint: 1);
        Assert.True(game.PlayerSpawnGarageList.Length >= 2);
        GaragePoint garage = game.PlayerSpawnGarageList[1];
        Assert.True(Vector3.Distance(garage.Spawn!.Position, game.Transform.Position) < 0.5f);

        for (int i = 0; i < 75; i++) engine.Frame(TimeState.FixedDeltaTime);
        Assert.True(garage.isSpawn);
        Assert.True(garage.myAnimDoor!.Open);
        Assert.Equal(GameScenes.CityName, engine.Scenes.Active.Name);
    }

    [Fact]
    public void DroppedIntoTheSeaTheCarComesBackAtTheNearestSpawnPoint()
    {
        (GameEngine engine, GameControl game) = CityWithCar(storedSpawnPoint: 0);
        Collider sea = GameObject.FindGameObjectsWithTag(GameTags.Sea).Select(g => g.GetComponent<Collider>()).OfType<Collider>().First(c => c.IsTrigger);
        Rigidbody body = game.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        game.Transform.Position = sea.Bounds.Center;
        body.IsKinematic = false;
        for (int i = 0; i < 3; i++) engine.Frame(TimeState.FixedDeltaTime);

        Assert.Contains(game.PlayerSpawnPosList, p => Vector3.Distance(p.Position, game.Transform.Position) < 0.5f);
    }

    [Fact]
    public void ABenchHitByThePlayerCarAndATrafficCarInTheSameStepIsKnockedLooseOnce()
    {
        (GameEngine engine, GameControl game) = CityWithCar(storedSpawnPoint: 0);
        GameObject bench = GameObject.Find(CityLayout.PropsParentName)!.Transform.Children
            .Select(t => t.GameObject).First(g => g.Name.StartsWith("Bench", StringComparison.Ordinal));
        Vector3 at = bench.Transform.Position, across = bench.Transform.Forward;
        const float benchHalfDepth = 0.3f, pressedIn = 0.03f;
        float carHalfLength = new CarTuning().BodySize.Z / 2f;
        float trafficHalfLength = TrafficBodies.Dimensions(TrafficBodyKind.Hatchback).Size.Z / 2f;

        // The player car at 100 km/h and a traffic car on the far side, each already 3 cm into the bench, so that
        // both contacts begin in the same step and the bench turns into a moving body while the second waits.
        Rigidbody body = game.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        game.Transform.SetPositionAndRotation(at - across * (benchHalfDepth + carHalfLength - pressedIn), Heading(across));
        body.IsKinematic = false;
        body.Velocity = across * (100f / 3.6f);
        TrafficCarTemplates.PoolCar(TrafficBodyKind.Hatchback, Rgba.FromHex("#3060A0"), 0)
            .Instantiate(at + across * (benchHalfDepth + trafficHalfLength - pressedIn), Heading(-across));

        for (int i = 0; i < 10; i++) engine.Frame(TimeState.FixedDeltaTime);

        Rigidbody loose = Assert.Single(bench.GetComponents<Rigidbody>());
        Assert.False(loose.IsKinematic);
    }

    private static Quaternion Heading(Vector3 forward) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
