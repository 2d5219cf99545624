using System.Numerics;
using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Tests.Content;

namespace Skidvane.Tests.Racers;

/// <summary>
/// One circuit race in the real city, headless: the template on its grid, a player that drives the race line at a
/// steady pace (moved along the waypoints every frame), control given after a short countdown, and a record of
/// every opponent's laps, stuck time and time spent off the asphalt.
/// </summary>
public sealed class CircuitRun
{
    public const float Step = TimeState.FixedDeltaTime;

    private readonly BuiltCity _city;
    private readonly List<Vector3> _line;
    private float _travelled;
    private bool _control;

    public CircuitRun(BuiltCity city, CircuitPlan plan, float playerKmh)
    {
        _city = city;
        Plan = plan;
        PlayerKmh = playerKmh;
        _line = new List<Vector3> { plan.PlayerStart.Position, plan.StartLine.Position };
        _line.AddRange(Enumerable.Range(0, plan.NbLapCircuit).SelectMany(_ => plan.Waypoints.Select(w => w.Position)));
        Player = new GameObject("Player Line").Transform;
        Player.SetPositionAndRotation(plan.PlayerStart.Position, Rotation.Euler(0f, plan.PlayerStart.Yaw, 0f));
        Root = CircuitTemplates.Create(plan, CircuitConfig.LoadDefault()).Instantiate();
        Race = Root.GetComponent<RaceMain>()!;
        Race.PlayerCar = Player;
        Race.PlayerControlEnabled = () => _control;
        Race.MissionReady = true;
        Stats = Race.AllIA.Select(a => new OpponentStats(a)).ToList();
    }

    public CircuitPlan Plan { get; }
    public float PlayerKmh { get; }
    public Transform Player { get; }
    public GameObject Root { get; }
    public RaceMain Race { get; }
    public List<OpponentStats> Stats { get; }
    public float Clock { get; private set; }

    /// <summary>Holds the grid for <paramref name="countdown"/> seconds, then races until the player and every opponent finished or the time is up.</summary>
    public void Run(float countdown, float limit)
    {
        for (float t = 0f; t < countdown; t += Step) Frame(move: false);
        _control = true;
        while (Clock < limit && !(Race.isFinnished && Stats.All(s => s.Driver.IsFinnished))) Frame(move: true);
    }

    private void Frame(bool move)
    {
        if (move) MovePlayer(PlayerKmh / 3.6f * Step);
        _city.Engine.Frame(Step);
        if (!move) return;
        Clock += Step;
        foreach (OpponentStats s in Stats) s.Sample(_city.Layout, Clock, Step);
    }

    private void MovePlayer(float distance)
    {
        _travelled += distance;
        float left = _travelled;
        for (int i = 0; i + 1 < _line.Count; i++)
        {
            float leg = Vector3.Distance(_line[i], _line[i + 1]);
            if (left <= leg)
            {
                Vector3 p = Vector3.Lerp(_line[i], _line[i + 1], leg > 0f ? left / leg : 1f);
                Player.SetPositionAndRotation(p, Rotation.LookRotation(Vec.Flat(_line[i + 1] - _line[i]) + Vec.Forward * 1e-4f));
                return;
            }
            left -= leg;
        }
        Player.Position = _line[^1];
    }
}

/// <summary>What a race showed of one opponent.</summary>
public sealed class OpponentStats(AICarController driver)
{
    public AICarController Driver { get; } = driver;
    public List<float> LapTimes { get; } = new();
    public float FinishTime { get; private set; } = float.NaN;
    public float LongestStuck { get; private set; }
    /// <summary>Time spent in lots, beyond the pavement, in the longest spell.</summary>
    public float LongestOffRoad { get; private set; }

    /// <summary>Time in all with the car's centre on the pavement.</summary>
    public float OnPavement { get; private set; }
    public string OffRoadAt { get; private set; } = "";

    private float _stuck, _offRoad, _lapStart;
    private int _lap;

    public void Sample(CityPlan layout, float clock, float dt)
    {
        if (Driver.IsFinnished)
        {
            if (float.IsNaN(FinishTime)) Lap(clock);
            return;
        }
        if (Driver.lap != _lap) Lap(clock);
        _stuck = Driver.Speed < 10f ? _stuck + dt : 0f;
        Vector3 p = Driver.Transform.Position;
        _offRoad = IntoLots(layout, p) ? _offRoad + dt : 0f;
        if (!NearAsphalt(layout, p)) OnPavement += dt;
        if (_offRoad > LongestOffRoad) OffRoadAt = $"{p} wp {Driver.currentWaypoint} at {clock:F1}";
        LongestOffRoad = MathF.Max(LongestOffRoad, _offRoad);
        LongestStuck = MathF.Max(LongestStuck, _stuck);
    }

    /// <summary>On the asphalt, or with the wheels just over the kerb (the centre less than a metre and a half beyond the edge).</summary>
    private static bool NearAsphalt(CityPlan layout, Vector3 p) =>
        layout.IsOnAsphalt(p.X, p.Z) || layout.IsOnAsphalt(p.X + 1.5f, p.Z) || layout.IsOnAsphalt(p.X - 1.5f, p.Z)
        || layout.IsOnAsphalt(p.X, p.Z + 1.5f) || layout.IsOnAsphalt(p.X, p.Z - 1.5f);

    /// <summary>Past the pavement ring into a lot, where the buildings, parks and garage yards are.</summary>
    private static bool IntoLots(CityPlan layout, Vector3 p) =>
        layout.Lots.Any(l => l.Interior.Contains(p.X, p.Z)) || layout.Buildings.Any(b => b.Footprint.Contains(p.X, p.Z));

    private void Lap(float clock)
    {
        LapTimes.Add(clock - _lapStart);
        _lapStart = clock;
        _lap = Driver.lap;
        if (Driver.IsFinnished) FinishTime = clock;
    }

    public override string ToString() =>
        $"{Driver.GameObject.Name}: laps [{string.Join(", ", LapTimes.Select(t => t.ToString("F1")))}] finish {FinishTime:F1} s, stuck {LongestStuck:F1} s, on the pavement {OnPavement:F1} s, in the lots {LongestOffRoad:F1} s {OffRoadAt}";
}
