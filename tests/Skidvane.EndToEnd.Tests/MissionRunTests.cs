using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// Missions played by scripts in the real window: the car is placed in a point's zone, Ready is pressed once its
/// countdown has freed it, and the checkpoints are reached by placing the car at each gate in turn. The dump shows
/// the coins and experience the result paid to the fresh profile (4400 coins, no experience).
/// </summary>
public abstract class MissionRun(VirtualDisplay display)
{
    private const int StartCoins = 4400;

    /// <summary>Every near-miss with the city's traffic on the way pays its own 100 coins and 100 experience on top.</summary>
    private const int NearMissPay = 100;

    protected static void AssertPaid(JsonObject dump, int missionPay)
    {
        int nearMisses = (int?)dump["nearMisses"] ?? 0;
        Assert.Equal(StartCoins + missionPay + nearMisses * NearMissPay, (int)dump["coins"]!);
        Assert.Equal(missionPay + nearMisses * NearMissPay, (float)dump["xp"]!);
    }

    /// <summary>
    /// A time at which the city runs with its spawn guard over, in a script that waits for the city right after
    /// pressing Play: the steps after the wait count from the city's start.
    /// </summary>
    protected const double CityUp = 3;

    /// <summary>Presses Play and holds the script until the city runs, however long this machine takes to load it.</summary>
    protected static readonly string PlayAndWait = MenuSteps.FirstPlay(0.3);

    /// <summary>Where the screenshots of a run are kept for a look after the tests.</summary>
    public static readonly string ShotsFolder = Path.Combine(Path.GetTempPath(), "skidvane-mission-shots");

    private static readonly object SurveyLock = new();
    private static JsonArray? _points;

    /// <summary>The mission points of the shipped city, read once from the dump of a short run without a window.</summary>
    private static JsonArray Points()
    {
        lock (SurveyLock)
        {
            if (_points is not null) return _points;
            using GameResult run = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json"],
                new Dictionary<string, string> { ["play.txt"] = PlayAndWait + $"{F(CityUp)} quit\n" });
            Assert.True(run.ExitCode == 0, run.ToString());
            _points = run.ReadDump()["missionPoints"]!.AsArray();
            Assert.NotEmpty(_points);
            return _points;
        }
    }

    protected static JsonNode Point(int raceId) => Points().First(p => (int)p!["raceId"]! == raceId)!;

    /// <summary>Parks the car in the zone, waits for the ready panel's button to free up and presses it; returns the time of the press.</summary>
    protected static double AcceptAndStart(StringBuilder script, JsonNode point, string? readyShot = null)
    {
        JsonNode at = point["position"]!;
        JsonNode first = point["checkpoints"]!.AsArray().FirstOrDefault() ?? at;
        script.AppendLine($"{F(CityUp)} teleport {F((float)at["x"]!)} {F((float)at["z"]!)} {F(Yaw(at, first))} 0");
        double ready = CityUp + 2.5 + 4.5;
        if (readyShot is not null) script.AppendLine($"{F(ready - 1)} screenshot {readyShot}");
        script.AppendLine($"{F(ready)} press RaceReadyButton");
        return ready;
    }

    /// <summary>
    /// Places the car at each of the point's gates in turn, one a second from <paramref name="t"/>, taking a screenshot
    /// half a second after the second gate when asked; returns the time after the last gate.
    /// </summary>
    protected static double DriveThroughGates(StringBuilder script, JsonNode point, double t, string? runningShot = null)
    {
        JsonArray gates = point["checkpoints"]!.AsArray();
        foreach ((JsonNode? gate, int index) in gates.Select((g, i) => (g, i)))
        {
            script.AppendLine($"{F(t)} teleport {F((float)gate!["x"]!)} {F((float)gate["z"]!)} {F(Yaw(index == 0 ? point["position"]! : gates[index - 1]!, gate))} 0");
            if (index == 1 && runningShot is not null) script.AppendLine($"{F(t + 0.5)} screenshot {runningShot}");
            t += 1.0;
        }
        return t;
    }

    /// <param name="options">More command-line options for the run.</param>
    protected JsonObject Play(string script, string name, params string[] options) => Play(script, name, options, out _);

    /// <param name="log">What the run wrote to its standard error: the game's log.</param>
    protected JsonObject Play(string script, string name, string[] options, out string log)
    {
        using GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json", .. options],
            new Dictionary<string, string> { ["play.txt"] = script }, TimeSpan.FromSeconds(180));
        log = run.StandardError;
        Assert.True(run.ExitCode == 0, run.ToString());
        Directory.CreateDirectory(ShotsFolder);
        foreach (string shot in Directory.GetFiles(run.WorkFolder, "*.png"))
            File.Copy(shot, Path.Combine(ShotsFolder, name + "-" + Path.GetFileName(shot)), overwrite: true);
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        return dump;
    }

    /// <summary>The compass heading from one point to another on the ground.</summary>
    protected static float Yaw(JsonNode from, JsonNode to)
    {
        double dx = (float)to["x"]! - (float)from["x"]!, dz = (float)to["z"]! - (float)from["z"]!;
        double yaw = Math.Atan2(dx, dz) * 180.0 / Math.PI;
        return (float)(yaw < 0 ? yaw + 360 : yaw);
    }

    protected static string F(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A sprint driven gate by gate in time.</summary>
[LongRun(20)]
public sealed class SprintRunTests(VirtualDisplay display) : MissionRun(display), IClassFixture<VirtualDisplay>
{
    [Fact]
    public void ASprintDrivenThroughEveryGateInTimePaysItsReward()
    {
        JsonNode sprint = Point(101);
        int reward = (int)sprint["reward"]!;
        var script = new StringBuilder(PlayAndWait);
        double t = AcceptAndStart(script, sprint, readyShot: "ready.png");
        t = DriveThroughGates(script, sprint, t + 4.5, runningShot: "running.png");
        script.AppendLine($"{F(t + 4)} screenshot result.png");
        script.AppendLine($"{F(t + 4.5)} quit");

        JsonObject dump = Play(script.ToString(), "sprint");
        AssertPaid(dump, reward);
        Assert.True((bool)dump["missionPoints"]!.AsArray().First(p => (int)p!["raceId"]! == 101)!["completed"]!);
        JsonNode mission = dump["mission"]!;
        Assert.Equal("Result", (string?)mission["state"]);
        Assert.Equal("Finish", (string?)dump["status"]);
    }
}

/// <summary>A radar passed flat out.</summary>
[LongRun(6)]
public sealed class RadarRunTests(VirtualDisplay display) : MissionRun(display), IClassFixture<VirtualDisplay>
{
    [Fact]
    public void ARadarPassedAtFullSpeedPaysHalfAsMuchAgainAtOnce()
    {
        JsonNode radar = Point(501);
        int reward = (int)radar["reward"]!;
        JsonNode at = radar["position"]!;
        float x = (float)at["x"]!, z = (float)at["z"]!;
        // The radar stands on a north-south street; the car comes up it from the south, flat out.
        string script = $"""
            0.3 wait-button onClickAdUnpersonalised
            0.3 press onClickAdUnpersonalised
            0.3 wait-button OnClickStart
            0.3 press OnClickStart
            0.3 wait-button OnClickFinalGO
            0.3 press OnClickFinalGO
            0.4 wait-scene City
            {F(CityUp)} key-down Up
            {F(CityUp)} teleport {F(x + 5f)} {F(z - 45f)} 0 175
            {F(CityUp + 3)} key-up Up
            {F(CityUp + 3.5)} quit
            """;

        JsonObject dump = Play(script, "radar");
        int paid = (int)Math.Round(reward * 1.5, MidpointRounding.ToEven);
        AssertPaid(dump, paid);
        Assert.Equal("Mission", (string?)dump["status"]);
        Assert.Null(dump["mission"]);
    }
}

/// <summary>A timed mission left to run out.</summary>
[LongRun(24)]
public sealed class TimeLeftRunTests(VirtualDisplay display) : MissionRun(display), IClassFixture<VirtualDisplay>
{
    [Fact]
    public void AMissionLeftToRunOutOfTimePaysAnEighth()
    {
        JsonNode timeLeft = Point(301);
        int reward = (int)timeLeft["reward"]!;
        float target = (float)timeLeft["targetValue"]!;
        var script = new StringBuilder(PlayAndWait);
        double t = AcceptAndStart(script, timeLeft);
        double end = t + 4 + target;
        script.AppendLine($"{F(end + 3.5)} quit");

        JsonObject dump = Play(script.ToString(), "timeout");
        AssertPaid(dump, reward / 8);
        Assert.Equal("Result", (string?)dump["mission"]!["state"]);
        Assert.False((bool)dump["missionPoints"]!.AsArray().First(p => (int)p!["raceId"]! == 301)!["completed"]!);
    }
}
