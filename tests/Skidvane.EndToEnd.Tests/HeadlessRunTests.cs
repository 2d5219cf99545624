namespace Skidvane.EndToEnd.Tests;

/// <summary>Runs without a window: the null backend at a fixed frame time.</summary>
[Collection(GameCollection.Name)]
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
    public void TheBenchmarkReportsItsMeasurements()
    {
        using GameResult run = GameRun.Start(null, ["--headless", "--bench"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string row in new[] { "start-up to first frame", "city load", "city frame", "city simulation", "peak memory" })
            Assert.Contains(row, run.StandardOutput);
        Assert.DoesNotContain("ended before the benchmark finished", run.StandardOutput);
    }
}
