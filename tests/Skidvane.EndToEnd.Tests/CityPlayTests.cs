using System.Globalization;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>Playing in the city, end to end: from the garage into the city, driving, the pause panel, the maps and the garages.</summary>
public class CityPlayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// A time at which the city runs with its 2 s spawn guard over, in a script that waits for the city right after
    /// pressing Play at 0.1 s: the steps after the wait count from the city's start.
    /// </summary>
    private const double CitySettled = 3;

    /// <summary>Presses Play and holds the script until the city runs, however long this machine takes to load it.</summary>
    private static readonly string PlayAndWait = MenuSteps.FirstPlay(0.1);

    [Fact]
    [LongRun(9)]
    public void APlayerDrivesPausesChangesQualityAndBackAndOpensTheMap()
    {
        const string script = """
            0.3 wait-button onClickAdUnpersonalised
            0.3 press onClickAdUnpersonalised
            0.3 wait-button OnClickStart
            0.3 press OnClickStart
            0.3 wait-button OnClickFinalGO
            0.3 press OnClickFinalGO
            0.4 wait-scene City
            4 key-down W
            6 key-up W
            6.2 screenshot city.png
            6.4 press DriftModeSwitch
            6.6 press PauseButton
            7.0 screenshot pause.png
            7.2 press LowQuality
            7.4 press MediumQuality
            7.6 press ResumeGame
            8.0 press MapBigPanelOpenClose
            8.5 screenshot map.png
            8.7 quit
            """;

        using GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"], new Dictionary<string, string> { ["play.txt"] = script });

        Assert.True(run.ExitCode == 0, run.ToString());
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        Assert.Equal("City", (string?)dump["scene"]);
        Assert.Equal("Freeflight", (string?)dump["status"]);
        // The first run's level, Medium, after Low and back; the steering stays on buttons.
        Assert.Equal((1, 0), ((int)dump["quality"]!, (int)dump["control"]!));
        Assert.Equal((4400, 0f, 0, 1), ((int)dump["coins"]!, (float)dump["xp"]!, (int)dump["level"]!, (int)dump["rank"]!));
        JsonNode player = dump["player"]!;
        Assert.True((bool)player["driftMode"]!);
        // Two seconds of throttle from the first garage's spawn carried the car well away from it.
        Assert.True(Distance(player["position"]!, dump["garages"]![0]!["spawn"]!) > 8f, dump.ToJsonString());

        ImageResult city = Pictures.Decode(run.PathOf("city.png")), pause = Pictures.Decode(run.PathOf("pause.png")), map = Pictures.Decode(run.PathOf("map.png"));
        Pictures.AssertNotFlat(city);
        Pictures.AssertNotFlat(pause);
        Pictures.AssertNotFlat(map, largestShare: 0.8);
        // The pause panel dims the street behind it; the big map covers the street with the island seen from above.
        Assert.True(Brightness(pause) < Brightness(city) - 10, $"pause {Brightness(pause):0} city {Brightness(city):0}");
        Assert.True(Difference(map, city) > 40, $"the map differs from the street by {Difference(map, city):0}");
    }

    [Theory]
    [InlineData("press LowQuality", 0, 0, false)]
    [InlineData("press LowQuality\n{0} press HighQuality", 2, 0, false)]
    [InlineData("press WheelControl", 1, 1, false)]
    [InlineData("press GyroControl\n{0} press ResumeGame\n{0} press DriftModeSwitch", 1, 2, true)]
    public void ThePausePanelsChoicesAndTheDriftSwitchShowInTheDump(string steps, int quality, int control, bool driftMode)
    {
        string at = (CitySettled + 0.5).ToString(CultureInfo.InvariantCulture);
        string script = PlayAndWait + $"{CitySettled} press PauseButton\n{at} " + string.Format(CultureInfo.InvariantCulture, steps, at) + $"\n{CitySettled + 1} quit\n";

        using GameResult run = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json"], new Dictionary<string, string> { ["play.txt"] = script });

        Assert.True(run.ExitCode == 0, run.ToString());
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        Assert.Equal((quality, control, driftMode), ((int)dump["quality"]!, (int)dump["control"]!, (bool)dump["player"]!["driftMode"]!));
    }

    [Fact]
    [LongRun(7)]
    public void DrivingSlowlyIntoAGarageEntranceLeavesForTheGarageAndTheNextCityStartsThere()
    {
        // The entrances as this build's city has them.
        JsonArray garages;
        using (GameResult look = GameRun.Start(null, ["--headless", "--script", "look.txt", "--dump-state", "state.json"],
                   new Dictionary<string, string> { ["look.txt"] = PlayAndWait + "1 quit\n" }))
            garages = look.ReadDump()["garages"]!.AsArray();
        JsonNode garage = garages[2]!;

        // Nine metres out on the street in front of the entrance, rolling toward its door at 14 km/h.
        float yaw = (float)garage["yaw"]!;
        float x = (float)garage["position"]!["x"]! + 9f * MathF.Sin(yaw * MathF.PI / 180f);
        float z = (float)garage["position"]!["z"]! + 9f * MathF.Cos(yaw * MathF.PI / 180f);
        string approach = string.Create(CultureInfo.InvariantCulture, $"{x:0.00} {z:0.00} {(yaw + 180f) % 360f:0.#} 14");
        string Script(double seconds, bool playAgain) =>
            PlayAndWait + $"{CitySettled} teleport {approach}\n{CitySettled + 6.4} wait-scene Garage\n"
            + (playAgain ? MenuSteps.Play(CitySettled + 7) : "") + $"{seconds} quit\n";

        // Rolling in and standing for two seconds, then the door's two seconds: the garage.
        using (GameResult left = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json"],
                   new Dictionary<string, string> { ["play.txt"] = Script(CitySettled + 6.5, playAgain: false) }))
        {
            JsonObject dump = left.ReadDump();
            Assert.Equal("Garage", (string?)dump["scene"]);
            Assert.Null(dump["player"]);
        }

        // Play again: the car starts at that garage's spawn.
        using GameResult back = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["play.txt"] = Script(CitySettled + 10, playAgain: true) });
        JsonObject again = back.ReadDump();
        Assert.True((int)again["errorCount"]! == 0, again.ToJsonString());
        Assert.Equal("City", (string?)again["scene"]);
        Assert.True(Distance(again["player"]!["position"]!, garage["spawn"]!) < 1f, again.ToJsonString());
    }

    private static float Distance(JsonNode a, JsonNode b)
    {
        float dx = (float)a["x"]! - (float)b["x"]!, dz = (float)a["z"]! - (float)b["z"]!;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static double Brightness(ImageResult picture) => picture.Data.Average(b => (double)b);

    /// <summary>Mean absolute difference per colour channel between two pictures of the same size.</summary>
    private static double Difference(ImageResult a, ImageResult b)
    {
        double sum = 0;
        for (int i = 0; i < a.Data.Length; i++) sum += Math.Abs(a.Data[i] - b.Data[i]);
        return sum / a.Data.Length;
    }
}

/// <summary>A street of the city as traffic and pedestrians fill it around a car standing still.</summary>
[LongRun(23)]
public sealed class BusyStreetTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public void StandingOnAStreetTheCarSeesTrafficBothWaysAndPedestriansOnThePavements()
    {
        // Mid-block on the northbound inner lane of the street along x = 75, handbrake held, looking north.
        const string script = """
            0.3 wait-button onClickAdUnpersonalised
            0.3 press onClickAdUnpersonalised
            0.3 wait-button OnClickStart
            0.3 press OnClickStart
            0.3 wait-button OnClickFinalGO
            0.3 press OnClickFinalGO
            0.4 wait-scene City
            5 teleport 77.8 -10 0 0
            5.5 key-down Space
            30 screenshot street.png
            30.3 quit
            """;

        using GameResult run = GameRun.Start(display, ["--script", "street.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["street.txt"] = script }, timeout: TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.ToString());
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        // The first run's quality, Medium, allows the traffic package eight cars; the whole pool drives. The cars and
        // walkers on the street at the last frame are fewer whenever one has just been taken away to be placed again.
        JsonNode traffic = dump["traffic"]!;
        Assert.Equal((24, 24, 8, 30), ((int)traffic["poolCars"]!, (int)traffic["activePoolCars"]!, (int)traffic["packageCarCount"]!, (int)traffic["pedestrianCount"]!));
        Assert.InRange((int)traffic["packageCars"]!, 1, 8);
        Assert.InRange((int)traffic["pedestrians"]!, 1, 30);
        Assert.InRange((float)dump["player"]!["position"]!["x"]!, 74f, 81f);
        Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("street.png")));
    }
}
