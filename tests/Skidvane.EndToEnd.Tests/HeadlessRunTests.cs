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

    [Fact]
    [LongRun(9)]
    public void TheBenchmarkRunsOnTheSeedItIsGiven()
    {
        using GameResult run = Benchmark("--seed", "3");
        AssertBenchmarkReport(run, seed: 3);
    }

    [Fact]
    [LongRun(12)]
    public async Task TwoBenchmarkRunsOnTheFixedSeedReportTheirMeasurementsAndDriveTheLapInTheSameTime()
    {
        // Side by side: each is a lap of game time played as fast as one core allows.
        GameResult[] runs = await Task.WhenAll(Task.Run(() => Benchmark()), Task.Run(() => Benchmark()));
        double[] laps;
        try
        {
            laps = [.. runs.Select(run => AssertBenchmarkReport(run, seed: 14))];
        }
        finally
        {
            foreach (GameResult run in runs) run.Dispose();
        }

        // The figures of one seed compare from run to run only if the lap itself repeats.
        Assert.InRange(laps[1], laps[0] * 0.95, laps[0] * 1.05);
    }

    /// <summary>
    /// A headless benchmark run. The lap is capped at 240 s of game time, which a headless run plays in well under a
    /// minute; the time-out leaves room for a machine busy with other tests.
    /// </summary>
    private static GameResult Benchmark(params string[] options) => GameRun.Start(null, ["--headless", "--bench", .. options], timeout: TimeSpan.FromSeconds(180));

    /// <summary>Checks the report's rows and that the lap came round; returns the lap's game time in seconds.</summary>
    private static double AssertBenchmarkReport(GameResult run, int seed)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Random seed {seed}.", run.StandardError);
        foreach (string row in new[] { "start-up to first frame", "city load", "city frame", "city simulation", "quality Low", "quality Medium", "quality High", "peak memory" })
            Assert.Contains(row, run.StandardOutput);
        // The driver passes or waits out what stands in its way: the lap comes round (the run fails otherwise).
        Match lap = Regex.Match(run.StandardOutput, @"lap\s+(\d+) of (\d+) m");
        Assert.True(lap.Success, run.StandardOutput);
        Assert.True(int.Parse(lap.Groups[1].Value, CultureInfo.InvariantCulture) >= int.Parse(lap.Groups[2].Value, CultureInfo.InvariantCulture), lap.Value);
        Assert.Contains("collections in the lap", run.StandardOutput);
        Match lapTime = Regex.Match(run.StandardOutput, @"in ([\d.]+) s of game time");
        Assert.True(lapTime.Success, run.StandardOutput);
        return double.Parse(lapTime.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
