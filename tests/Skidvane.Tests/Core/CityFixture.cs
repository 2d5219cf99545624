using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

/// <summary>Stands in for the traffic manager's waypoints near the player, for the sea respawn.</summary>
public sealed class FixedWaypoints : Component, ITrafficWaypoints
{
    public List<Transform> Waypoints = new();
    public IReadOnlyList<Transform> ActiveWaypoints => Waypoints;

    protected override void Awake() => GameEngine.Current.Services.Set<ITrafficWaypoints>(this);
}

/// <summary>Stands in for the garage controller's catalogue.</summary>
public sealed class FixedCatalogue : Component, ICarCatalogue
{
    public int SelectedCarCode { get; set; }
    public IReadOnlyList<float> CarSpeed { get; set; } = [0.5f];
    public IReadOnlyList<float> CarBrake { get; set; } = [0.5f];
    public IReadOnlyList<float> CarHandling { get; set; } = [0.5f];

    protected override void Awake() => GameEngine.Current.Services.Set<ICarCatalogue>(this);
}

/// <summary>
/// The shipped city without traffic cars or pedestrians (nothing passes the car by chance), an in-memory profile with
/// 4400 coins and the stored garage entrance, frames of one physics step each. The car starts at that entrance on
/// the first frame; nothing has run yet when the fixture is made, so tests can add partners first.
/// </summary>
public sealed class CityFixture : CityHarness
{
    public const float Step = TimeState.FixedDeltaTime;
    public const int StartCoins = 4400;

    public CityFixture(int storedSpawnPoint = 0, bool withHud = true)
        : base(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Hud = withHud, Services = false },
            profile: () =>
            {
                Settings.Set(SettingsKeys.TotalCoin, StartCoins);
                Settings.Set(SettingsKeys.SpawnPoint, storedSpawnPoint);
            })
    {
    }

    public Transform GarageParent => Game.GarageParent!;

    /// <summary>The city's garage entrances by sibling index.</summary>
    public List<GaragePoint> Garages => GarageParent.Children.Select(e => e.GetComponent<GaragePoint>()!).ToList();

    public static new int Coins => Settings.Get(SettingsKeys.TotalCoin);
    public static new float Experience => Settings.Get(SettingsKeys.XP);

    /// <summary>A trigger volume with a tag, far below everything until moved.</summary>
    public static GameObject Volume(string tag, Vector3 size)
    {
        var volume = new GameObject(tag + "Volume") { Tag = tag };
        volume.Transform.Position = new Vector3(0f, -1000f, 0f);
        volume.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return volume;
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
