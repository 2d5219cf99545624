using Skidvane.Core;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane;

/// <summary>
/// Starts the game inside a host: the scenes in build order, the first scene, and the fields of the state dump.
/// </summary>
public sealed class SkidvaneGame
{
    public const string GarageScene = "Garage";
    public const string CityScene = "City";

    private SkidvaneGame(GameHost host)
    {
        Host = host;
        State = new StateDump();
        AddStateFields();
    }

    public GameHost Host { get; }
    public StateDump State { get; }

    /// <summary>Builds scene 0 and makes it active; the first frame then shows the garage.</summary>
    public static SkidvaneGame Start(GameHost host, int? seed = null)
    {
        Rng.Seed(seed ?? Environment.TickCount);
        Log.Info($"Random seed {Rng.CurrentSeed}.");
        var game = new SkidvaneGame(host);
        host.Engine.Scenes.SetBuildList(new GarageSceneBuilder(), new CitySceneBuilder());
        host.Engine.Scenes.LoadScene(0);
        return game;
    }

    private void AddStateFields()
    {
        State.Set("scene", () => Host.Engine.Scenes.Active.Name);
        State.Set("frames", () => Host.FramesRun);
        State.Set("seed", () => Rng.CurrentSeed);
        State.Set("startupMs", () => Host.StartupToFirstFrame?.TotalMilliseconds);
        State.Set("quitReason", () => Host.QuitReason);
        // The game status comes with the HUD's status holder; null until it exists.
        State.Set("gameStatus", () => null);
        State.Set("coins", () => Stored(SettingsKeys.TotalCoin, (store, key) => store.GetInt(key)));
        State.Set("experience", () => Stored(SettingsKeys.XP, (store, key) => store.GetFloat(key)));
        State.Set("level", () => Stored(SettingsKeys.XP, (store, key) => Utils.LevelFromXP(store.GetFloat(key))));
        State.Set("player", ReadPlayer);
        State.Set("traffic", TrafficState.Read);
        State.Set("race", Missions.RaceState.Read);
    }

    /// <summary>A stored value, or null before the profile has one.</summary>
    private static object? Stored<T>(string key, Func<SettingsStore, string, T> read) =>
        Settings.Current is { } store && store.HasKey(key) ? read(store, key) : null;

    private static object? ReadPlayer()
    {
        GameObject? player = GameObject.FindWithTag(PlayerTeleport.PlayerTag);
        if (player is null) return null;
        var p = player.Transform.Position;
        return new { Position = new { p.X, p.Y, p.Z }, Yaw = player.Transform.EulerAngles.Y, SpeedKmh = player.GetComponent<VehicleController>()?.Speed };
    }
}
