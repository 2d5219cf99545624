using System.Globalization;
using System.Text.Json.Nodes;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// Two copies of the game on one data folder: while the first plays, the second is refused and changes nothing;
/// the next run starts from everything the first earned, and what both earned is what the folder holds.
/// </summary>
public class TwoCopiesTests : IDisposable
{
    private const int StartCoins = 4400;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "skidvane-two-copies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    [LongRun(8)]
    public void ASecondCopyIsRefusedWhileTheFirstPlaysAndTheEarningsOfBothRunsAreOnDisk()
    {
        string radarRun = RadarRun();
        using RunningGame first = GameRun.Launch(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json", "--data-dir", _data],
            new Dictionary<string, string> { ["play.txt"] = radarRun });
        Assert.True(first.WaitForError(EarnedMarker, TimeSpan.FromSeconds(60)), first.StandardError);

        using (GameResult second = GameRun.Start(null, ["--headless", "--frames", "30", "--dump-state", "state.json", "--data-dir", _data]))
        {
            Assert.True(second.ExitCode == 2, second.ToString());
            Assert.Contains($"the data folder {_data} is in use by another copy of the game", second.StandardError);
            Assert.False(File.Exists(second.PathOf("state.json")), "The refused copy ran.");
        }

        first.Signal(15);
        int afterFirst;
        using (GameResult firstRun = first.WaitForExit(TimeSpan.FromSeconds(30))) afterFirst = CoinsOf(firstRun);
        Assert.True(afterFirst > StartCoins, $"the first run earned nothing: {afterFirst}");

        int afterSecond;
        using (GameResult again = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json", "--data-dir", _data],
            new Dictionary<string, string> { ["play.txt"] = radarRun + "20 quit\n" }))
            afterSecond = CoinsOf(again);
        Assert.True(afterSecond > afterFirst, $"the second run did not start from the first one's {afterFirst} coins or earned nothing: {afterSecond}");

        using GameResult onDisk = GameRun.Start(null, ["--headless", "--frames", "5", "--dump-state", "state.json", "--data-dir", _data]);
        Assert.Equal(afterSecond, CoinsOf(onDisk));
    }

    /// <summary>A headless run leaves this line when it reaches the script's screenshot step, after the radar paid.</summary>
    private const string EarnedMarker = "earned.png skipped";

    /// <summary>Plays the city and passes a radar flat out, which pays at once, then marks the log.</summary>
    private string RadarRun()
    {
        using GameResult survey = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json", "--data-dir", _data],
            new Dictionary<string, string> { ["play.txt"] = MenuSteps.FirstPlay(0.3) + "3 quit\n" });
        Assert.Equal(StartCoins, CoinsOf(survey));
        JsonNode at = survey.ReadDump()["missionPoints"]!.AsArray().First(p => (int)p!["raceId"]! == 501)!["position"]!;
        float x = (float)at["x"]!, z = (float)at["z"]!;
        return MenuSteps.Play(0.3) + $"""
            3 key-down Up
            3 teleport {F(x + 5f)} {F(z - 45f)} 0 175
            6 key-up Up
            6.5 screenshot earned.png

            """;
    }

    private static int CoinsOf(GameResult run)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        return (int)dump["coins"]!;
    }

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
