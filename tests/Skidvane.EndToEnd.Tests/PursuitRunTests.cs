using System.Text.Json.Nodes;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// The chase and the police in the real window: a chase started from the developer key and accepted, and a radar
/// passed flat out, the car stopped and the police coming to bust it. The dump shows how each stands at the end and
/// the screenshots are kept for a look after the tests.
/// </summary>
public abstract class PursuitRun(VirtualDisplay display)
{
    /// <summary>Where the screenshots of the runs are kept.</summary>
    public static readonly string ShotsFolder = Path.Combine(Path.GetTempPath(), "skidvane-pursuit-shots");

    protected const int StartCoins = 4400;

    protected JsonObject Play(string script, string name, out GameResult run)
    {
        run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["play.txt"] = script }, TimeSpan.FromSeconds(150));
        Assert.True(run.ExitCode == 0, run.ToString());
        Directory.CreateDirectory(ShotsFolder);
        foreach (string shot in Directory.GetFiles(run.WorkFolder, "*.png"))
            File.Copy(shot, Path.Combine(ShotsFolder, name + "-" + Path.GetFileName(shot)), overwrite: true);
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        return dump;
    }
}

[LongRun(16)]
public sealed class ChaseRunTests(VirtualDisplay display) : PursuitRun(display), IClassFixture<VirtualDisplay>
{
    [Fact]
    public void AChaseOfferedAndAcceptedFromTheDeveloperKeyRunsWithItsClockAndDistance()
    {
        // The car stands on the north edge road facing west; F5 brings the challenger up behind it, and F5 again
        // accepts once the challenge has been put, twelve seconds later.
        const string script = """
            0.3 wait-button onClickAdUnpersonalised
            0.3 press onClickAdUnpersonalised
            0.3 wait-button OnClickStart
            0.3 press OnClickStart
            0.3 wait-button OnClickFinalGO
            0.3 press OnClickFinalGO
            0.4 wait-scene City
            3 teleport -300 520 270 0
            3.5 tap F5
            5.5 screenshot offer.png
            16 tap F5
            20.5 screenshot chase.png
            21 quit
            """;

        JsonObject dump = Play(script, "chase", out GameResult run);
        using (run)
        {
            JsonNode chase = dump["chase"]!;
            Assert.Equal("Chase", (string?)chase["status"]);
            Assert.Contains((string?)chase["carPhase"], new[] { "ChaseSearch", "Chase" });
            Assert.InRange((float)chase["leftTime"]!, 50f, 58f);
            Assert.InRange((float)chase["distance"]!, 0f, 400f);
            Assert.Equal("Mission", (string?)dump["status"]);
            Assert.Equal(StartCoins, (int)dump["coins"]!);
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("offer.png")));
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("chase.png")));
        }
    }
}

[LongRun(31)]
public sealed class PoliceRunTests(VirtualDisplay display) : PursuitRun(display), IClassFixture<VirtualDisplay>
{
    /// <summary>The west radar's reward; passed above 140 it pays half as much again.</summary>
    private const int RadarPay = 900;

    [Fact]
    public void ARadarPassedFlatOutSetsThePoliceOnThePlayerWhoStopsAndIsBustedForNothing()
    {
        // Up the west edge through its radar at 150 km/h, then brake to a stand and wait for the police.
        const string script = """
            0.3 wait-button onClickAdUnpersonalised
            0.3 press onClickAdUnpersonalised
            0.3 wait-button OnClickStart
            0.3 press OnClickStart
            0.3 wait-button OnClickFinalGO
            0.3 press OnClickFinalGO
            0.4 wait-scene City
            3 teleport -524.7 90 0 150
            3 key-down Up
            3.6 key-up Up
            3.6 key-down Down
            6.5 key-up Down
            6.5 key-down Space
            13 screenshot police.png
            13.4 screenshot police-lights.png
            44 screenshot busted.png
            44.5 quit
            """;

        JsonObject dump = Play(script, "police", out GameResult run);
        using (run)
        {
            JsonNode police = dump["police"]!;
            Assert.False((bool)police["shown"]!, dump.ToJsonString());
            Assert.True((float)police["targetHealth"]! > 1000f, "The pursuit ended otherwise than in a bust: " + dump.ToJsonString());
            Assert.True((bool)police["canEscape"]!);
            Assert.Equal("Mission", (string?)dump["status"]);
            int nearMisses = (int?)dump["nearMisses"] ?? 0;
            Assert.Equal(StartCoins + RadarPay + nearMisses * 100, (int)dump["coins"]!);
            Assert.Equal(RadarPay + nearMisses * 100, (float)dump["xp"]!);
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("police.png")));
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("busted.png")));
        }
    }
}
