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
        engine.Scenes.SetBuildList(new EmptyScene(GameScenes.GarageName), new CityBuilder(seed: 7));
        engine.Scenes.LoadScene(GameScenes.City);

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
        Assert.Equal(CityLayout.SceneName, engine.Scenes.Active.Name);
    }

    [Fact]
    public void DroppedIntoTheSeaTheCarComesBackAtTheNearestSpawnPoint()
    {
        (GameEngine engine, GameControl game) = CityWithCar(storedSpawnPoint: 0);
        Collider sea = GameObject.FindGameObjectsWithTag("Sea").Select(g => g.GetComponent<Collider>()).OfType<Collider>().First(c => c.IsTrigger);
        Rigidbody body = game.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        game.Transform.Position = sea.Bounds.Center;
        body.IsKinematic = false;
        for (int i = 0; i < 3; i++) engine.Frame(TimeState.FixedDeltaTime);

        Assert.Contains(game.PlayerSpawnPosList, p => Vector3.Distance(p.Position, game.Transform.Position) < 0.5f);
    }
}
