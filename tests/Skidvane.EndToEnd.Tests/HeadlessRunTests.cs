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
        // The driver passes or waits out what stands in its way: the lap comes round (the run fails otherwise).
        Match lap = Regex.Match(run.StandardOutput, @"lap\s+(\d+) of (\d+) m");
        Assert.True(lap.Success, run.StandardOutput);
        Assert.True(int.Parse(lap.Groups[1].Value, CultureInfo.InvariantCulture) >= int.Parse(lap.Groups[2].Value, CultureInfo.InvariantCulture), lap.Value);
        Assert.Contains("collections in the lap", run.StandardOutput);
    }

    [Fact]
    [LongRun(25)]
    public void TwoBenchmarkRunsWithOneSeedDriveTheLapInTheSameTime()
    {
        double LapSeconds()
        {
            using GameResult run = GameRun.Start(null, ["--headless", "--bench"], timeout: TimeSpan.FromSeconds(180));
            Assert.True(run.ExitCode == 0, run.ToString());
            Match lap = Regex.Match(run.StandardOutput, @"in ([\d.]+) s of game time");
            Assert.True(lap.Success, run.StandardOutput);
            return double.Parse(lap.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        double first = LapSeconds(), second = LapSeconds();

        // The figures of one seed compare from run to run only if the lap itself repeats.
        Assert.InRange(second, first * 0.95, first * 1.05);
    }
}
