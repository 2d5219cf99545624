using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>The game in its real window (on the test display), driven by scripts.</summary>
public class WindowedRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // The Play button sits in the bottom-right corner of the 1920×1080 reference screen.
    private const string PlayButtonCentre = "1644 928";

    /// <summary>A first launch: agree on the consent screen and wait for the main menu.</summary>
    private const string ToMenu = "0.5 wait-button onClickAdUnpersonalised\n0.5 press onClickAdUnpersonalised\n0.5 wait-button OnClickStart\n";

    /// <summary>From the main menu through the loading screen's Go into the city.</summary>
    private const string ToCity = ToMenu + "0.5 press OnClickStart\n0.5 wait-button OnClickFinalGO\n0.5 press OnClickFinalGO\n0.6 wait-scene City\n";

    [Theory]
    [InlineData("0.5 quit", "Garage")]
    [InlineData(ToCity + "1 quit", "City")]
    [InlineData(ToMenu + $"0.6 click {PlayButtonCentre}\n0.6 wait-button OnClickFinalGO\n0.6 press OnClickFinalGO\n0.7 wait-scene City\n1 quit", "City")]
    // In the city the back key opens the pause panel; leaving is the panel's garage button.
    [InlineData(ToCity + "1 tap Escape\n1.5 quit", "City")]
    [InlineData(ToCity + "1 press PauseButton\n1.3 press GarageOpen\n1.4 wait-scene Garage\n1.5 quit", "Garage")]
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

    // Each format's first bytes, so a PNG written under another name fails.
    [Theory]
    [InlineData("shots/garage.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' })]
    [InlineData("shots/garage.jpg", new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData("shots/garage.BMP", new byte[] { (byte)'B', (byte)'M' })]
    public void TheScreenshotOfTheGarageIsARealPictureInTheFormatItsExtensionNames(string file, byte[] signature)
    {
        using GameResult run = GameRun.Start(display, ["--window", "960x540", "--frames", "20", "--screenshot-frame", "15", "--screenshot", file]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(signature, File.ReadAllBytes(run.PathOf(file))[..signature.Length]);
        ImageResult picture = Pictures.Decode(run.PathOf(file));
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        Pictures.AssertNotFlat(picture);
    }

    [Fact]
    public void AWindowedRunPrintsOnlyTheGamesOwnLinesAndAtMostOneAboutSound()
    {
        using GameResult run = GameRun.Start(display, ["--frames", "20"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // raylib's lines would start "INFO:" or "WARNING:" on standard output; ALSA's probing "ALSA lib".
        Assert.DoesNotContain("INFO:", run.StandardOutput);
        Assert.DoesNotContain("WARNING:", run.StandardOutput);
        Assert.DoesNotContain("ALSA lib", run.StandardError);
        Assert.True(run.StandardError.Split("no audio device").Length <= 2, run.ToString());
    }

    [Fact]
    public void AScriptCanPhotographTheCityAfterTeleportingTheCar()
    {
        // The northbound inner lane of the street along x = 75.
        string script = MenuSteps.FirstPlay(0.3) + "1.5 teleport 77.8 -60 0 50\n2 screenshot city.png\n2.2 quit\n";

        using GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["play.txt"] = script });

        Assert.True(run.ExitCode == 0, run.ToString());
        Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("city.png")));
        var player = run.ReadDump()["player"]!;
        // Placed at (77.8, -60) heading north at 50 km/h, the car has rolled on north for the remaining 0.7 s.
        Assert.Equal(77.8f, (float)player["position"]!["x"]!, 0);
        Assert.InRange((float)player["position"]!["z"]!, -57f, -48f);
        Assert.InRange((float)player["speed"]!, 30f, 55f);
    }
}
