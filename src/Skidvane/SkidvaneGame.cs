using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane;

/// <summary>
/// Starts the game inside a host: the scenes in build order, the first scene, and the fields of the state dump.
/// </summary>
public sealed class SkidvaneGame
{
    private SkidvaneGame(GameHost host)
    {
        Host = host;
        State = new StateDump();
        AddStateFields();
    }

    public GameHost Host { get; }
    public StateDump State { get; }

    /// <summary>Scene 1's builder; its layout describes the island last built.</summary>
    public CityScene City { get; } = new();

    /// <summary>Builds scene 0 and makes it active; the first frame then shows the garage.</summary>
    public static SkidvaneGame Start(GameHost host, int? seed = null)
    {
        host.Engine.MakeCurrent();
        Rng.Seed(seed ?? Environment.TickCount);
        Log.Info($"Random seed {Rng.CurrentSeed}.");
        InstallContent();
        GameSettingsFile.Install(host.DataDirectory);
        Options.PlayerOptionsService.Current.Load();
        var game = new SkidvaneGame(host);
        host.Engine.Scenes.SetBuildList(new GarageScene(), game.City);
        host.Engine.Scenes.LoadScene(GameScenes.Garage);
        SaveNoticeBuilder.Build();
        return game;
    }

    /// <summary>Hands the current engine what the game brings to it: its look and its sounds.</summary>
    public static void InstallContent()
    {
        GameTheme.Install();
        GameSounds.Install();
    }

    private void AddStateFields()
    {
        State.Set("scene", () => Host.Engine.Scenes.Active.Name);
        State.Set("frames", () => Host.FramesRun);
        State.Set("seed", () => Rng.CurrentSeed);
        State.Set("startupMs", () => Host.StartupToFirstFrame?.TotalMilliseconds);
        State.Set("quitReason", () => Host.QuitReason);
        State.Set("status", () => UIManager.instance is { } ui ? ui.Status.ToString() : null);
        State.Set("menu", () => GameObject.FindObjectOfType<Menu.MenuTavo>()?.StepDraw);
        State.Set("player", ReadPlayer);
        State.Set("traffic", TrafficState.Read);
        State.Set("coins", () => Settings.Current?.Get(SettingsKeys.TotalCoin));
        State.Set("xp", () => Settings.Current?.Get(SettingsKeys.XP));
        State.Set("nearMisses", () => GameControl.instance?.TotalPassedCar);
        State.Set("level", () => Settings.Current is null ? null : Utils.LevelFromXP(Settings.Get(SettingsKeys.XP)));
        State.Set("rank", () => Settings.Current is null ? null : Rewards.CurrentRank);
        State.Set("quality", () => Settings.Current?.Get(SettingsKeys.Quality));
        State.Set("control", () => Settings.Current?.Get(SettingsKeys.Control));
        State.Set("garages", ReadGarages);
        State.Set("mission", ReadMission);
        State.Set("missionPoints", ReadMissionPoints);
        State.Set("race", Missions.RaceState.Read);
        State.Set("ads", Ads.AdsState.Read);
        State.Set("garage", GarageState.Read);
        State.Set("chase", Chase.PursuitState.ReadChase);
        State.Set("police", Chase.PursuitState.ReadPolice);
        State.Set("saving", () => Settings.Current?.CanSave);
        State.Set("camera", ReadCamera);
        State.Set("phone", Phone.PhoneState.ReadPhone);
        State.Set("guide", Phone.PhoneState.ReadGuide);
        State.Set("promo", Promo.PromoState.ReadPromo);
        State.Set("stats", Promo.PromoState.ReadStats);
    }

    /// <summary>The mission point being prepared, run or shown as a result; null in free driving.</summary>
    private static object? ReadMission()
    {
        if (GameControl.instance is not { CurrentRacePoint: RacePoint point }) return null;
        return new
        {
            RaceId = point.RaceId,
            Mode = point.RacePointMode.ToString(),
            State = point.StateName,
            LeftTime = point.LeftTime,
            TargetValue = point.TargetValue,
            Checkpoint = point.CurrentCheckPoint,
        };
    }

    /// <summary>Every mission point of the city: where it is, what it pays and asks, its route and whether it was completed.</summary>
    private object? ReadMissionPoints()
    {
        if (Host.Engine.Scenes.Active.Name != GameScenes.CityName) return null;
        return City.Missions.Where(p => !p.IsDestroyed).Select(point => new
        {
            RaceId = point.RaceId,
            Mode = point.RacePointMode.ToString(),
            Position = Xyz(point.Transform.Position),
            Reward = point.Reward,
            TargetValue = point.TargetValue,
            Checkpoints = point.CheckPoints.Select(c => Xyz(c.Transform.Position)).ToArray(),
            Completed = Settings.Current is not null && point.Completed,
        }).ToArray();
    }

    private static object Xyz(Vector3 p) => new { p.X, p.Y, p.Z };

    /// <summary>The main camera as the player sees through it: where it is, its roll (the horizon's tilt) in degrees and its field of view.</summary>
    private static object? ReadCamera()
    {
        if (Camera.Main is not { } camera) return null;
        float roll = Mathf.DeltaAngle(0f, Rotation.ToEuler(camera.Transform.Rotation).Z);
        return new { Position = Xyz(camera.Transform.Position), Roll = roll, Fov = camera.FieldOfView };
    }

    /// <summary>The player car in the city: where it is, which way it faces, its speed in km/h and its driving mode.</summary>
    private object? ReadPlayer()
    {
        if (GameControl.instance is not { } game) return null;
        Vector3 p = game.Transform.Position;
        return new
        {
            Position = new { p.X, p.Y, p.Z },
            Yaw = game.Transform.EulerAngles.Y,
            Speed = game.GetComponent<VehicleController>()?.Speed,
            DriftMode = CarAssistant.instance?.DriftMode,
            Car = ReadPlayerCar(game.GetComponent<VehicleController>()),
        };
    }

    /// <summary>The catalogue car the player drives and the vehicle settings it drives with.</summary>
    private static object? ReadPlayerCar(VehicleController? vehicle)
    {
        if (vehicle is null || Partners.Optional<ICarCatalogue>() is not { } catalogue) return null;
        int car = catalogue.SelectedCarCode;
        return new
        {
            Id = car >= 0 && car < CarCatalogue.Shipped.Count ? CarCatalogue.Shipped.Cars[car].Id : null,
            vehicle.MaxSpeed,
            vehicle.BrakeTorque,
            SteerHelper = vehicle.SteerHelperLinearStrength,
        };
    }

    /// <summary>The city's garage entrances by index (the number "SpawnPoint" stores), with where the car appears at each.</summary>
    private object? ReadGarages()
    {
        if (GameControl.instance is not { GarageParent: { } parent }) return null;
        return parent.Children.Select(entrance =>
        {
            Vector3 p = entrance.Position;
            Vector3 spawn = entrance.GetComponent<GaragePoint>()?.Spawn?.Position ?? p;
            return new
            {
                Index = entrance.GetSiblingIndex(),
                Position = new { p.X, p.Y, p.Z },
                Yaw = entrance.EulerAngles.Y,
                Spawn = new { spawn.X, spawn.Y, spawn.Z },
            };
        }).ToArray();
    }
}
