using System.Globalization;
using System.Text.RegularExpressions;

namespace Skidvane.EndToEnd.Tests;

/// <summary>Runs without a window: the null backend at a fixed frame time.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void RunsTheGivenFramesAndDumpsAStateWithoutErrors()
    {
        using GameResult run = GameRun.Start(null, ["--headless", "--frames", "90", "--seed", "7", "--dump-state", "state.json"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = run.ReadDump();
        Assert.Equal("Garage", (string?)dump["scene"]);
        Assert.Equal(90, (long)dump["frames"]!);
        Assert.Equal(7, (int)dump["seed"]!);
        Assert.Empty(dump["errors"]!.AsArray());
        Assert.Equal(0, (int)dump["errorCount"]!);
        Assert.True(File.Exists(Path.Combine(run.WorkFolder, "data", "settings.db")), "The settings store was not opened in the data folder.");
    }

    [Fact]
    public void ErrorsInTheLogAreListedInTheDumpWithoutChangingTheExitCode()
    {
        var script = new Dictionary<string, string> { ["play.txt"] = "0.1 press NoSuchButton\n0.5 quit\n" };

        using GameResult run = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json"], script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = run.ReadDump();
        Assert.Equal(1, (int)dump["errorCount"]!);
        Assert.Contains("play.txt:1: no active, interactable button on an object named 'NoSuchButton'", (string?)dump["errors"]![0]);
    }

    [Theory]
    [InlineData("", 14)]
    [InlineData("--seed 3", 3)]
    public void TheBenchmarkReportsItsMeasurementsOnAFixedSeedUnlessOneIsGiven(string seed, int expected)
    {
        // The lap is capped at 240 s of game time, which a headless run plays in well under a minute; the
        // time-out leaves room for a machine busy with other tests.
        using GameResult run = GameRun.Start(null, ["--headless", "--bench", .. seed.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
            timeout: TimeSpan.FromSeconds(180));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Random seed {expected}.", run.StandardError);
        foreach (string row in new[] { "start-up to first frame", "city load", "city frame", "city simulation", "quality Low", "quality Medium", "quality High", "peak memory" })
            Assert.Contains(row, run.StandardOutput);
        // Traffic may hold the car up, so the lap need not come round; but the car was driven along it.
        Match lap = Regex.Match(run.StandardOutput, @"lap\s+(\d+) of (\d+) m");
        Assert.True(lap.Success, run.StandardOutput);
        Assert.True(int.Parse(lap.Groups[1].Value, CultureInfo.InvariantCulture) > 100, lap.Value);
    }
}
