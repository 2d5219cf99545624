using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>The game in its real window (on the test display), driven by scripts.</summary>
[Collection(GameCollection.Name)]
public class WindowedRunTests(VirtualDisplay display)
{
    // The Play button sits in the bottom-right corner of the 1920×1080 reference screen.
    private const string PlayButtonCentre = "1644 928";

    [Theory]
    [InlineData("0.5 quit", "Garage")]
    [InlineData("0.5 press OnClickPlay\n3 quit", "City")]
    [InlineData($"0.5 click {PlayButtonCentre}\n3 quit", "City")]
    [InlineData("0.5 press OnClickPlay\n2.5 tap Escape\n3.5 quit", "Garage")]
    [InlineData("0.5 tap Escape\n1 quit", "Garage")]
    public void AScriptDrivesTheGameBetweenItsScenes(string script, string expectedScene)
    {
        using GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["play.txt"] = script });

        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = run.ReadDump();
        Assert.Equal(expectedScene, (string?)dump["scene"]);
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
    }

    [Fact]
    public void TheScreenshotOfTheGarageIsARealPicture()
    {
        using GameResult run = GameRun.Start(display, ["--window", "960x540", "--frames", "20", "--screenshot-frame", "15", "--screenshot", "shots/garage.png"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        ImageResult picture = Decode(run.PathOf("shots/garage.png"));
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        AssertNotFlat(picture);
    }

    [Fact]
    public void AScriptCanPhotographTheCityAfterTeleportingTheCar()
    {
        const string script = "0.3 press OnClickPlay\n2 teleport 150 -60 0 50\n2.5 screenshot city.png\n2.7 quit\n";

        using GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["play.txt"] = script });

        Assert.True(run.ExitCode == 0, run.ToString());
        AssertNotFlat(Decode(run.PathOf("city.png")));
        var player = run.ReadDump()["player"]!;
        // Placed at (150, -60) heading north at 50 km/h, the car has rolled on north for the remaining 0.7 s.
        Assert.Equal(150f, (float)player["position"]!["x"]!, 0);
        Assert.InRange((float)player["position"]!["z"]!, -57f, -48f);
        Assert.InRange((float)player["speedKmh"]!, 30f, 55f);
    }

    private static ImageResult Decode(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        using FileStream file = File.OpenRead(path);
        return ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
    }

    /// <summary>A drawn scene has many colours and no single one covering most of it (a fill, or a fill with a stray widget).</summary>
    private static void AssertNotFlat(ImageResult picture)
    {
        var counts = new Dictionary<int, int>();
        int samples = 0;
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
            {
                int i = (y * picture.Width + x) * 3;
                int rgb = picture.Data[i] << 16 | picture.Data[i + 1] << 8 | picture.Data[i + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
                samples++;
            }
        Assert.True(counts.Count >= 64, $"The picture has only {counts.Count} colours.");
        double dominant = counts.Values.Max() / (double)samples;
        Assert.True(dominant < 0.6, $"One colour covers {dominant:P0} of the picture.");
    }
}
