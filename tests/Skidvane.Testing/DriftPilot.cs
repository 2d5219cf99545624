using System.Numerics;
using Skidvane.Automation;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>
/// A driver who drifts: it switches the car to drift mode with the HUD's switch if the mission has not, and drives
/// with a <see cref="DriftDriver"/> on a route driver that passes the traffic, along the mission's route or, when
/// it <paramref name="roams"/>, along the city's lanes from where the mission starts.
/// </summary>
public sealed class DriftPilot(string name, bool roams) : MissionPilot(name)
{
    /// <summary>The route driver's speeds: up to a slide's speed on the straights, slow enough to turn the corners on grip.</summary>
    public const float CruiseKmh = 72f, CornerKmh = 32f;

    /// <summary>Share of the target a driver scores before it stops drifting on a route that is judged at its finish.</summary>
    public const float EnoughShare = 1.5f;

    public RouteDriver? Driver { get; private set; }
    public DriftDriver? Drifter { get; private set; }

    public override void TakeWheel(MissionRun run)
    {
        CityHarness city = run.City;
        if (!city.Assistant.DriftMode && !city.Press(nameof(GameUiController.DriftModeSwitch)))
            throw new InvalidOperationException("The drift-mode switch could not be pressed.");
        if (!city.Assistant.DriftMode) throw new InvalidOperationException("The drift-mode switch left the car in grip mode.");

        DrivingLine line;
        Func<Vector2?>? extend = null;
        if (roams)
        {
            Transform car = city.Car.Transform;
            (LaneWander wander, line) = LaneWander.From(city.Traffic.Spawner.Network!, car.Position, car.Forward)
                ?? throw new InvalidOperationException("The city's lanes lead nowhere from the mission's start.");
            extend = wander.Next;
        }
        else line = run.RouteLine();

        Driver = city.Car.AddComponent(new RouteDriver
        {
            Line = line,
            Extend = extend,
            CruiseKmh = CruiseKmh,
            CornerKmh = CornerKmh,
            RescuesWhenStuck = roams,
            Passing = new LanePicker { MayPass = run.MayPass },
        });
        // Where the score is only counted at the finish, a driver well past the target drives on to it on grip.
        CarAssistant assistant = city.Assistant;
        RacePoint point = run.Point;
        Func<bool>? enough = point.RacePointMode == Mode.Drift ? () => assistant.DriftTotalScore > EnoughShare * point.TargetValue : null;
        Drifter = city.Car.AddComponent(new DriftDriver { Route = Driver, Enough = enough });
    }
}
