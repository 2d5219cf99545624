using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>What scene 1 is built with. The game ships everything on; tests and tools switch parts off or down.</summary>
public sealed record CitySceneOptions
{
    /// <summary>The island's data; the shipped city.json when null.</summary>
    public CityConfig? City { get; init; }

    /// <summary>The seed of the island's random choices; the data's own seed when null.</summary>
    public int? Seed { get; init; }

    /// <summary>Traffic cars in the pool that the traffic manager recycles around the player.</summary>
    public int PoolCars { get; init; } = TrafficInstaller.PoolSize;

    /// <summary>
    /// At most this many cars of the traffic package around the player, whatever the quality level asks (it stands
    /// for a traffic-density area over the whole city); null leaves the count to the quality level, as the game does.
    /// </summary>
    public int? PackageCars { get; init; }

    public int Pedestrians { get; init; } = TrafficInstaller.PedestrianCount;

    /// <summary>The mission points and the navigation arrow.</summary>
    public bool Missions { get; init; } = true;

    /// <summary>The HUD with its maps, panels and the back key.</summary>
    public bool Hud { get; init; } = true;

    /// <summary>Whether the HUD creates the services object ("ThirdParty") when the process has none.</summary>
    public bool Services { get; init; } = true;

    /// <summary>The chase challenge and the police pursuit.</summary>
    public bool Pursuit { get; init; } = true;
}

/// <summary>
/// Scene 1, "City": the island from <see cref="CityBuilder"/>, then the game in it: the garage entrances made
/// working garage points, the loose props that come free when hit, the player car (which places itself at the
/// stored entrance), the main camera behind it, the HUD with its maps of the island, the back key that pauses, the traffic and pedestrians, the mission
/// points with the navigation arrow, the chase challenge and the police, and the phone with its guide and tutorial.
/// Each part is its own load step, so a background load keeps the frame smooth to the end.
/// </summary>
public sealed class CityScene : ISceneBuilder
{
    /// <summary>Share of the load bar that building the island takes; the game's own wiring fills the rest.</summary>
    private const float IslandShare = 0.85f;

    private readonly CityBuilder _island;
    private readonly CitySceneOptions _options;

    public CityScene(CitySceneOptions? options = null)
    {
        _options = options ?? new CitySceneOptions();
        _island = new CityBuilder(_options.City, _options.Seed);
    }

    public string Name => GameScenes.CityName;

    /// <summary>The plan of the island last built; null before the first build step.</summary>
    public CityPlan? Layout => _island.Layout;

    /// <summary>The mission points of the city last built, in the order of their data.</summary>
    public IReadOnlyList<RacePoint> Missions { get; private set; } = [];

    /// <summary>The HUD of the city last built; null when it was built without one.</summary>
    public Hud? Hud { get; private set; }

    /// <summary>The traffic of the city last built.</summary>
    public CityTraffic? Traffic { get; private set; }

    /// <summary>The chase and the police of the city last built; null when it was built without them.</summary>
    public CityPursuit? Pursuit { get; private set; }

    /// <summary>The phone, the mission guide and the tutorial of the city last built.</summary>
    public CityPhone? Phone { get; private set; }

    public IEnumerable<float> Build()
    {
        foreach (float progress in _island.Build()) yield return progress * IslandShare;
        CityPlan layout = _island.Layout!;
        GameObject car = PlayerCarTemplate.Create().Instantiate();
        // The scene is still being built in the background, so its objects are found from its roots, not by a search of the live scenes.
        Transform city = car.Scene.RootObjects.First(root => root.Name == CityPlan.RootName).Transform;

        Transform garages = Part(city, CityPlan.GarageParentName);
        GarageEntranceInstaller.Install(garages);
        LoosePropInstaller.Install(Part(city, CityPlan.PropsParentName), layout);
        QualityWatchInstaller.Install(city, Part(city, CityPlan.PropsParentName));
        yield return IslandShare + 0.03f;

        GameControl game = car.GetComponent<GameControl>()!;
        game.GarageParent = garages;
        game.PlayerSpawnPosList = Part(city, CityPlan.SpawnPointsParentName).Children.ToArray();
        game.RacePointParent = Part(city, CityPlan.RacePointParentName).GameObject;
        game.audioHit = HitSound(car);
        game.WorldFloor = layout.SeaVolumes.Min(volume => volume.Min.Y);
        // Start the car on the stored entrance's spawn already, so the first frame draws it there.
        if (PlannedSpawn(garages) is { } spawn) car.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        yield return IslandShare + 0.06f;

        BuildMainCamera(car.Transform);
        Hud? hud = null;
        if (_options.Hud)
        {
            hud = HudBuilder.Build(new HudOptions
            {
                PlayerCar = car.Transform,
                Map = CityMap.Areas(layout),
                Clips = ClipLibrary.Current,
                ThirdParty = _options.Services ? ServiceTemplates.ThirdParty : null,
            });
            hud.Root.AddComponent<CityBackKey>();
        }
        Hud = hud;
        yield return IslandShare + 0.1f;

        Traffic = TrafficInstaller.Install(layout, city, car.Transform, _options.PoolCars);
        Traffic.Crowd.Count = _options.Pedestrians;
        if (_options.PackageCars is { } cap) Traffic.Spawner.CarCount = Math.Min(Traffic.Spawner.CarCount, cap);
        if (hud is not null)
        {
            hud.Controller.myFTS = Traffic.Spawner;
            // Until a quality level sets a limit (Low sets none), the traffic areas cap the package's own count.
            hud.Controller.FTSqualityamount = Traffic.Spawner.CarCount;
            // A city built with a fixed traffic count keeps it: only the shipped traffic follows the density areas.
            if (_options.PackageCars is null) TrafficAreaInstaller.Install(Part(city, CityPlan.TrafficAreasParentName), layout);
            if (_options.PackageCars is { } areaCap) hud.Controller.FTSareaamount = Math.Min(hud.Controller.FTSareaamount, areaCap);
        }
        yield return IslandShare + 0.13f;

        if (_options.Missions) Missions = MissionInstaller.Install(layout, Part(city, CityPlan.RacePointParentName), game, hud?.Controller);
        yield return IslandShare + 0.14f;

        Pursuit = _options.Pursuit ? ChaseInstaller.Install(car.Transform) : null;
        Phone = PhoneInstaller.Install(hud);
        yield return 1f;
    }

    /// <summary>The spawn transform of the entrance stored under "SpawnPoint", as the game controller will pick it.</summary>
    private static Transform? PlannedSpawn(Transform garages)
    {
        if (garages.ChildCount == 0) return null;
        int stored = Settings.Get(SettingsKeys.SpawnPoint);
        Transform entrance = stored >= 0 && stored < garages.ChildCount ? garages.GetChild(stored) : garages.GetChild(0);
        return entrance.GetComponent<GaragePoint>()?.Spawn;
    }

    private static void BuildMainCamera(Transform car)
    {
        Vector3 behind = car.Position - car.Forward * 7.5f + new Vector3(0f, 3f, 0f);
        Camera camera = Props.MainCamera(behind, car.Position + new Vector3(0f, PlayerCarTemplate.CameraLookHeight, 0f), 60f);
        camera.GameObject.AddComponent<CameraBrain>();
        camera.GameObject.AddComponent<AudioListener>();
    }

    /// <summary>The knock a loose prop makes when the car sends it flying.</summary>
    private static AudioSource HitSound(GameObject car)
    {
        AudioSource hit = car.AddComponent<AudioSource>();
        if (ClipLibrary.Current.TryGet(GameSounds.Hit, out AudioClip clip)) hit.Clip = clip;
        return hit;
    }

    private static Transform Part(Transform city, string name) =>
        city.Find(name) ?? throw new InvalidOperationException($"The island was built without its '{name}' object.");
}
