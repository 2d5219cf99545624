using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Tests.Core;

/// <summary>An empty scene standing in for one of the game's two scenes.</summary>
public sealed class EmptyScene(string name) : ISceneBuilder
{
    public string Name { get; } = name;
    public IEnumerable<float> Build() { yield break; }
}

/// <summary>Stands in for the traffic manager: the waypoints near the player.</summary>
public sealed class FixedWaypoints : Component, ITrafficWaypoints
{
    public List<Transform> Waypoints = new();
    public IReadOnlyList<Transform> ActiveWaypoints => Waypoints;
}

/// <summary>Stands in for the garage controller's catalogue.</summary>
public sealed class FixedCatalogue : Component, ICarCatalogue
{
    public int SelectedCarCode { get; set; }
    public IReadOnlyList<float> CarSpeed { get; set; } = [0.5f];
    public IReadOnlyList<float> CarBrake { get; set; } = [0.5f];
    public IReadOnlyList<float> CarHandling { get; set; } = [0.5f];
}

/// <summary>
/// A small city: flat ground 400 m square around the origin, a row of garage entrances under one parent, the
/// player car from its template, and the settings of a seeded profile in memory. Frames are 0.02 s, one physics
/// step each.
/// </summary>
public sealed class CityFixture
{
    public const float Step = TimeState.FixedDeltaTime;
    public const int StartCoins = 4400;

    public CityFixture(Vector3[]? garages = null, int storedSpawnPoint = 0, Action? beforeCar = null, bool garageScene = false, bool withHud = true)
    {
        // Coin counters follow the player's locale; these tests read them with a comma for thousands.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Engine = new GameEngine();
        SkidvaneGame.InstallContent();
        Settings.Use(SettingsStore.InMemory());
        Settings.SetInt(SettingsKeys.TotalCoin, StartCoins);
        Settings.SetInt(SettingsKeys.SpawnPoint, storedSpawnPoint);

        Engine.AddSystem(new PhysicsSystem());
        Engine.Scenes.SetBuildList(new EmptyScene(GameScenes.GarageName), new EmptyScene("City"));
        Engine.Scenes.LoadScene(garageScene ? GameScenes.Garage : GameScenes.City);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });

        GarageParent = new GameObject("Garages").Transform;
        foreach (Vector3 position in garages ?? [new Vector3(0f, 0f, 0f)]) AddGarage(position);

        if (withHud) Hud = HudFixture.Build();
        beforeCar?.Invoke();
        Car = PlayerCarTemplate.Create().Instantiate();
        Game = Car.GetComponent<GameControl>()!;
        Assistant = Car.GetComponent<CarAssistant>()!;
        Vehicle = Car.GetComponent<VehicleController>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        Vehicle.ReadDevices = () => Devices;
        Game.GarageParent = GarageParent;
    }

    public GameEngine Engine { get; }
    public GameUiController? Hud { get; }
    public Transform GarageParent { get; }
    public List<GaragePoint> Garages { get; } = new();
    public GameObject Car { get; }
    public GameControl Game { get; }
    public CarAssistant Assistant { get; }
    public VehicleController Vehicle { get; }
    public Rigidbody Body { get; }
    public DriverDevices Devices { get; set; }

    public static int Coins => Settings.GetInt(SettingsKeys.TotalCoin);
    public static float Experience => Settings.GetFloat(SettingsKeys.XP);

    /// <summary>An entrance: a trigger volume 8 m square, its marker (first child), the spawn point and a door.</summary>
    public GaragePoint AddGarage(Vector3 position)
    {
        var entrance = new GameObject($"Garage{Garages.Count}", GarageParent);
        entrance.Transform.Position = position;
        entrance.AddComponent(new BoxCollider { Size = new Vector3(8f, 4f, 8f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true });
        new GameObject("Marker", entrance.Transform);
        var spawn = new GameObject("Spawn", entrance.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        spawn.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        var panel = new GameObject("DoorPanel", entrance.Transform);
        var door = entrance.AddComponent(new GarageDoor { Panel = panel.Transform });
        var garage = entrance.AddComponent(new GaragePoint { Spawn = spawn.Transform, myAnimDoor = door });
        Garages.Add(garage);
        return garage;
    }

    /// <summary>A trigger volume with a tag, far from everything until moved.</summary>
    public static GameObject Volume(string tag, Vector3 size)
    {
        var volume = new GameObject(tag + "Volume") { Tag = tag };
        volume.Transform.Position = new Vector3(0f, -1000f, 0f);
        volume.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return volume;
    }

    public void Run(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) Engine.Frame(Step);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(Step);
    }

    /// <summary>
    /// Holds the assistant's speed reading at a value: its physics step is switched off so the game logic that
    /// reads the speed sees exactly this number.
    /// </summary>
    public void HoldSpeed(float kmh)
    {
        Assistant.Enabled = false;
        Assistant.Speed = kmh;
    }

    /// <summary>Moves a volume over the car for one frame (enter) and away again the next frame (exit).</summary>
    public void PassThrough(GameObject volume)
    {
        Enter(volume);
        Leave(volume);
    }

    public void Enter(GameObject volume)
    {
        volume.Transform.Position = Car.Transform.Position + new Vector3(0f, 1f, 0f);
        Frames(1);
    }

    public void Leave(GameObject volume)
    {
        volume.Transform.Position = new Vector3(0f, -1000f, 0f);
        Frames(1);
    }
}
