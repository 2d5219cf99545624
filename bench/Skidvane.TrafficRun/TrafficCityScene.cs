using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.TrafficRun;

/// <summary>The shipped city with the player car at a spawn point, its chase camera and, when asked, the traffic.</summary>
public sealed class TrafficCityScene(bool withTraffic) : ISceneBuilder
{
    private readonly CityBuilder _city = new();

    public string Name => GameScenes.CityName;
    public GameObject? Car { get; private set; }
    public TrafficSetup? Traffic { get; private set; }
    public CityLayout Layout => _city.Layout!;

    public IEnumerable<float> Build()
    {
        foreach (float progress in _city.Build()) yield return progress;
        new GameObject("Lighting").AddComponent<SceneLighting>();
    }

    /// <summary>After the city is active: the car, the camera and the traffic, which look up the city's objects by name.</summary>
    public void Populate()
    {
        Transform spawn = GameObject.Find(CityLayout.SpawnPointsParentName)!.Transform.GetChild(0);
        Car = PlayerCarTemplate.Create().Instantiate();
        Car.Transform.SetPositionAndRotation(spawn.Position + Vec.Up * 0.3f, spawn.Rotation);
        Camera camera = Props.MainCamera(spawn.Position + new System.Numerics.Vector3(0f, 4f, -9f), spawn.Position, 60f);
        camera.GameObject.AddComponent<CameraBrain>();
        if (!withTraffic) return;
        Traffic = TrafficSetup.Install(Layout, GameObject.Find(CityLayout.RootName)!.Transform, Car.Transform, Count("TRAFFICRUN_POOL", TrafficSetup.PoolSize));
        Traffic.Spawner.CarCount = Count("TRAFFICRUN_CARS", TrafficSetup.PackageCarCount);
        Traffic.Crowd.Count = Count("TRAFFICRUN_PEDESTRIANS", TrafficSetup.PedestrianCount);
    }

    /// <summary>A count from the environment, for measuring one kind of traffic at a time.</summary>
    private static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n >= 0 ? n : fallback;
}

/// <summary>An empty stand-in for scene 0.</summary>
public sealed class EmptyGarage : ISceneBuilder
{
    public string Name => "Garage";
    public IEnumerable<float> Build() { yield break; }
}
