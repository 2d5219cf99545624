using System.Numerics;
using Skidvane.Automation;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Soak;

/// <summary>
/// What the soak's tester does, over and over: enters the city from the menu, drives round the island on random
/// lanes among the traffic, opens the pause panel to change the graphics quality and the steering, plays a mission
/// (through its gates where it has them, otherwise driving on until it ends) and continues from its result, passes a
/// radar, and every other round leaves for the garage and comes back. Each step waits for what it needs, but only so
/// long: a step that cannot go on (a button that never becomes pressable, a mission that never ends) is a stall,
/// counted against the run, and the tester moves on.
/// </summary>
public sealed class SoakPilot
{
    public const float DriveSeconds = 60f;
    private const float RadarPassKmh = 80f; // below the speed that would set the police on the car

    private static readonly string[] QualityButtons = ["LowQuality", "HighQuality", "MediumQuality"];
    private static readonly string[] ControlButtons = ["WheelControl", "GyroControl", "ButtonsControl"];

    private readonly GameHost _host;
    private readonly SkidvaneGame _game;
    private readonly IEnumerator<object?> _script;
    private RouteDriver? _driver;
    private float _driven;
    private int _turn;

    public SoakPilot(GameHost host, SkidvaneGame game, PlayWatch watch)
    {
        _host = host;
        _game = game;
        _script = Play().GetEnumerator();
        watch.Pilot = this;
    }

    public int CityEntries { get; private set; }
    public int GarageVisits { get; private set; }
    public int Pauses { get; private set; }
    public int QualityChanges { get; private set; }
    public int ControlChanges { get; private set; }
    public int MissionsStarted { get; private set; }
    public int MissionsFinished { get; private set; }
    public int RadarPasses { get; private set; }
    public int Rescues { get; private set; }
    public List<string> Stalls { get; } = new();

    /// <summary>Kilometres the route drivers covered.</summary>
    public float Kilometres => (_driven + (_driver is { IsDestroyed: false } d ? d.Travelled : 0f)) / 1000f;

    public string Activity { get; private set; } = "starting";

    /// <summary>Runs the tester's next frame of work; called after every frame.</summary>
    public void Step()
    {
        _host.Engine.MakeCurrent();
        _script.MoveNext();
    }

    private bool InCity => _host.Engine.Scenes.Active.Name == GameScenes.CityName && GameControl.instance is not null;

    private IEnumerable<object?> Play()
    {
        for (_turn = 0; ; _turn++)
        {
            if (!InCity) foreach (object? frame in EnterCity()) yield return frame;
            foreach (object? frame in Drive(DriveSeconds)) yield return frame;
            foreach (object? frame in PauseAndChooseSettings()) yield return frame;
            foreach (object? frame in Drive(DriveSeconds / 2f)) yield return frame;
            foreach (object? frame in PlayMission()) yield return frame;
            foreach (object? frame in Drive(DriveSeconds / 2f)) yield return frame;
            foreach (object? frame in PassRadar()) yield return frame;
            if (_turn % 2 == 1) foreach (object? frame in VisitGarage()) yield return frame;
        }
    }

    private IEnumerable<object?> EnterCity()
    {
        Activity = "entering the city";
        foreach (object? frame in PressWhenReady("OnClickPlay")) yield return frame;
        foreach (object? frame in WaitFor(() => InCity, 60f, "the city to load")) yield return frame;
        foreach (object? frame in Wait(GameControl.SpawnGuardSeconds + 1f)) yield return frame;
        CityEntries++;
    }

    private IEnumerable<object?> Drive(float seconds)
    {
        Activity = "driving";
        StartDriving();
        double until = Now + seconds;
        while (Now < until)
        {
            // A wander that reached a dead end, or a car a mission left somewhere new, gets a fresh line.
            if (_driver is null or { IsDestroyed: true } or { Done: true }) StartDriving();
            yield return null;
        }
    }

    private IEnumerable<object?> PauseAndChooseSettings()
    {
        Activity = "in the pause panel";
        foreach (object? frame in PressWhenReady("PauseButton")) yield return frame;
        Pauses++;
        foreach (object? frame in Wait(1f)) yield return frame;
        foreach (object? frame in PressWhenReady(QualityButtons[_turn % QualityButtons.Length])) yield return frame;
        QualityChanges++;
        foreach (object? frame in Wait(0.5f)) yield return frame;
        foreach (object? frame in PressWhenReady(ControlButtons[_turn % ControlButtons.Length])) yield return frame;
        ControlChanges++;
        foreach (object? frame in Wait(0.5f)) yield return frame;
        foreach (object? frame in PressWhenReady("ResumeGame")) yield return frame;
    }

    /// <summary>
    /// The next open mission point in turn: parked in its zone until the ready panel is up, started, its gates
    /// passed one by one (or, without gates, driven on until it ends), and its result continued from.
    /// </summary>
    private IEnumerable<object?> PlayMission()
    {
        RacePoint[] open = _game.City.Missions.Where(p => !p.IsDestroyed && p.RacePointMode != Mode.Radar && p.StateName == "Open").ToArray();
        if (open.Length == 0) yield break;
        RacePoint point = open[_turn % open.Length];
        Activity = $"mission {point.RaceId} ({point.RacePointMode})";
        StopDriving();
        Vector3 at = point.Transform.Position;
        Vector3 toward = point.CheckPoints.Count > 0 ? point.CheckPoints[0].Transform.Position : at + point.Transform.Forward;
        Teleport(at, toward, 0f);
        foreach (object? frame in WaitFor(() => point.RaceAccept, 15f, $"mission {point.RaceId} to accept the car")) yield return frame;
        if (!point.RaceAccept) yield break;
        foreach (object? frame in Wait(4.1f)) yield return frame;
        foreach (object? frame in PressWhenReady(nameof(GameUiController.RaceReadyButton))) yield return frame;
        foreach (object? frame in WaitFor(() => point.StateName == "Running", 10f, $"mission {point.RaceId} to run")) yield return frame;
        if (point.StateName != "Running") yield break;
        MissionsStarted++;

        if (point.CheckPoints.Count > 0)
        {
            // A gate a second, each one faced from the one before, as a quick driver would reach them.
            Vector3 from = at;
            for (int pass = 0; pass < 4 * point.CheckPoints.Count && point.StateName == "Running"; pass++)
            {
                Vector3 gate = point.CheckPoints[Math.Min(point.CurrentCheckPoint, point.CheckPoints.Count - 1)].Transform.Position;
                Teleport(gate, gate + (gate - from), 0f);
                from = gate;
                foreach (object? frame in Wait(1f)) yield return frame;
            }
        }
        else
        {
            StartDriving();
        }
        foreach (object? frame in WaitFor(() => point.StateName == "Result", 240f, $"mission {point.RaceId} to end")) yield return frame;
        if (point.StateName != "Result") yield break;
        foreach (object? frame in Wait(4f)) yield return frame;
        foreach (object? frame in PressWhenReady(nameof(GameUiController.RaceFinishContinueButton))) yield return frame;
        MissionsFinished++;
    }

    /// <summary>A run at one of the radars, from 45 m before it in its direction, at a speed that pays without a chase.</summary>
    private IEnumerable<object?> PassRadar()
    {
        RacePoint[] radars = _game.City.Missions.Where(p => !p.IsDestroyed && p.RacePointMode == Mode.Radar && !p.RadarUsed && p.StateName == "Open").ToArray();
        if (radars.Length == 0) yield break;
        RacePoint radar = radars[_turn % radars.Length];
        Activity = $"radar {radar.RaceId}";
        StopDriving();
        Vector3 forward = radar.Transform.Forward, right = new(forward.Z, 0f, -forward.X);
        Vector3 start = radar.Transform.Position - forward * 45f + right * 5f;
        Teleport(start, start + forward, RadarPassKmh);
        foreach (object? frame in Wait(3f)) yield return frame;
        if (radar.RadarUsed) RadarPasses++;
    }

    private IEnumerable<object?> VisitGarage()
    {
        Activity = "visiting the garage";
        StopDriving();
        foreach (object? frame in PressWhenReady("PauseButton")) yield return frame;
        foreach (object? frame in Wait(0.5f)) yield return frame;
        foreach (object? frame in PressWhenReady("GarageOpen")) yield return frame;
        foreach (object? frame in WaitFor(() => _host.Engine.Scenes.Active.Name == GameScenes.GarageName, 60f, "the garage to load")) yield return frame;
        GarageVisits++;
        foreach (object? frame in Wait(3f)) yield return frame;
    }

    private void StartDriving()
    {
        StopDriving();
        if (GameControl.instance is not { } car || _game.City.Traffic?.Spawner.Network is not { } lanes) return;
        if (LaneWander.From(lanes, car.Transform.Position, car.Transform.Forward) is not { } start) return;
        (LaneWander wander, DrivingLine line) = start;
        _driver = car.GameObject.AddComponent(new RouteDriver { Line = line, Extend = wander.Next, RescuesWhenStuck = true });
    }

    private void StopDriving()
    {
        if (_driver is { IsDestroyed: false } driver)
        {
            _driven += driver.Travelled;
            Rescues += driver.Rescues;
            GameObject.Destroy(driver);
        }
        _driver = null;
    }

    private static void Teleport(Vector3 at, Vector3 toward, float kmh)
    {
        float yaw = MathF.Atan2(toward.X - at.X, toward.Z - at.Z) * Mathf.Rad2Deg;
        PlayerTeleport.Place(new TeleportAction(at.X, at.Z, yaw < 0f ? yaw + 360f : yaw, kmh), "soak");
    }

    private double Now => _host.Engine.Time.UnscaledTime;

    private IEnumerable<object?> Wait(float seconds)
    {
        double until = Now + seconds;
        while (Now < until) yield return null;
    }

    /// <summary>Waits until the condition holds, for at most <paramref name="seconds"/>; then it is a stall.</summary>
    private IEnumerable<object?> WaitFor(Func<bool> condition, float seconds, string what)
    {
        double until = Now + seconds;
        while (!condition())
        {
            if (Now >= until)
            {
                Stalls.Add($"{Now / 60.0:0.0} min: waited {seconds:0} s for {what}");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Presses a button as soon as it is active and pressable (a panel may still be fading in).</summary>
    private IEnumerable<object?> PressWhenReady(string button) => WaitFor(() => _host.Ui.PressButton(button), 10f, $"the button {button}");
}
