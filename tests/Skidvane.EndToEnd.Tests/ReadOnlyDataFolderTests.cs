using Skidvane.Platform.Tests.Storage;
using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// A played profile in a folder that cannot be written: the game plays on with it rather than with a fresh one, and
/// says on screen, not only in the log, that progress is not being saved.
/// </summary>
public class ReadOnlyDataFolderTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "skidvane-read-only-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void AProfileThatCannotBeSavedIsPlayedAndTheScreenSaysSo()
    {
        // Played once: the graphics quality lowered from the new profile's medium to low in the pause panel.
        string lowerQuality = "0.3 screenshot saving.png\n" + MenuSteps.FirstPlay(0.35) + "1 press PauseButton\n1.2 press LowQuality\n1.4 press ResumeGame\n2 quit\n";
        double redWhileSaving;
        using (GameResult played = Run(lowerQuality, "saving.png"))
        {
            Assert.Equal(0, (int)played.ReadDump()["quality"]!);
            Assert.True((bool)played.ReadDump()["saving"]!);
            redWhileSaving = RedInTheNoticeCorner(played.PathOf("saving.png"));
        }

        using (new ReadOnlyFolder(_data))
        using (GameResult run = Run("0.3 screenshot garage.png\n0.5 quit\n", "garage.png"))
        {
            var dump = run.ReadDump();
            Assert.Equal(0, (int)dump["quality"]!);
            Assert.False((bool)dump["saving"]!);
            Assert.Contains(dump["errors"]!.AsArray(), e => ((string?)e)!.Contains("cannot be written", StringComparison.Ordinal));
            double redWhileNotSaving = RedInTheNoticeCorner(run.PathOf("garage.png"));
            // The garage's own picture may hold a little red there (the car on its stand turns); the notice is a red block.
            Assert.True(redWhileNotSaving > redWhileSaving + 0.025, $"share of red pixels where the notice is: {redWhileNotSaving:P1} not saving, {redWhileSaving:P1} saving");
        }
    }

    private GameResult Run(string script, string shot)
    {
        GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json", "--data-dir", _data],
            new Dictionary<string, string> { ["play.txt"] = script });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(run.PathOf(shot)), run.ToString());
        return run;
    }

    /// <summary>The share of the theme's red in the top-right corner, under the mode, map and pause buttons, where the notice sits.</summary>
    private static double RedInTheNoticeCorner(string path)
    {
        ImageResult picture = Pictures.Decode(path);
        int red = 0, all = 0;
        for (int y = picture.Height * 100 / 720; y < picture.Height * 180 / 720; y++)
            for (int x = picture.Width * 820 / 1280; x < picture.Width * 1270 / 1280; x++, all++)
            {
                int i = (y * picture.Width + x) * 3;
                if (picture.Data[i] > 200 && picture.Data[i + 1] < 100 && picture.Data[i + 2] < 100) red++;
            }
        return red / (double)all;
    }
}
