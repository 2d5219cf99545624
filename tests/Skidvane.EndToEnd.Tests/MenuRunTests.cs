/*
 * Plays two launches of the game on one profile folder, then reads the save they leave behind.
 * Play hands a script to GameRun, and the checks work on the finished run's exit code, state dump
 * and pictures. The order matters: the second script has no consent steps, so it relies on the
 * first launch having stored the answer.
 */
using System.Text;
using Skidvane.Platform;

namespace Skidvane.EndToEnd.Tests;

/// <summary>The menu in the real window: a first launch through consent, splash, menu, developer panel and loading into the city; a second launch; quitting.</summary>
[LongRun(8)]
public sealed class MenuRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>Where the screenshots of the first launch are kept for a look after the tests.</summary>
    public static readonly string ShotsFolder = Path.Combine(Path.GetTempPath(), "skidvane-menu-shots");

    /// <summary>
    /// The data folder alone decides what kind of launch this is: an empty one gives a first
    /// launch, a used one continues its save. The caller disposes of the result once it has read
    /// the dump and pictures.
    /// </summary>
    private GameResult Play(string script, string dataFolder) =>
        GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"], new Dictionary<string, string> { ["play.txt"] = script },
            timeout: TimeSpan.FromSeconds(90), dataFolder: dataFolder);

    private static void AssertCleanRun(GameResult run)
    {
        // Checked before the dump is read, so a run that failed is reported with its own text.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True((int)run.ReadDump()["errorCount"]! == 0, run.ReadDump().ToJsonString());
    }

    [Fact]
    public void AFirstLaunchGoesFromConsentThroughTheMenuIntoTheCityALaterOneSkipsConsentAndQuitKeepsTheSave()
    {
        // The Guid gives each test run a folder of its own, so no earlier consent or coins can
        // leak in.
        string profile = Path.Combine(Path.GetTempPath(), "skidvane-e2e", "menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new StringBuilder("""
                0.3 wait-button onClickAdUnpersonalised
                0.3 press onClickPersonalisationManage
                1 screenshot consent.png
                1.2 press onClickAdUnpersonalised
                1.2 wait-button OnClickStart
                4.5 screenshot menu.png
                4.7 press onClickAbout

                """);
            // Twenty clicks on one spot, 0.1 s apart from 5 to 6.9 s, over before the typing at
            // 7.5. The invariant culture keeps the decimal point, so i = 3 gives "5.3". The blank
            // line ending the text above puts the first click on its own line.
            for (int i = 0; i < 20; i++) first.Append(System.Globalization.CultureInfo.InvariantCulture, $"{5 + i * 0.1:0.##} click 960 900\n");
            first.Append("""
                7.5 type 58cherry
                7.8 tap Enter
                8.4 screenshot debug.png
                8.6 press onClickBack
                8.8 press OnClickStart
                10 screenshot loading.png
                10 wait-button OnClickFinalGO
                10 press OnClickFinalGO
                10.1 wait-scene City
                11 quit
                """);
            using (GameResult run = Play(first.ToString(), profile))
            {
                AssertCleanRun(run);
                Assert.Equal("City", (string?)run.ReadDump()["scene"]);
                Directory.CreateDirectory(ShotsFolder);
                foreach (string shot in new[] { "consent.png", "menu.png", "debug.png", "loading.png" })
                {
                    // Copied before the check, so a picture that fails it can still be looked at.
                    File.Copy(run.PathOf(shot), Path.Combine(ShotsFolder, shot), overwrite: true);
                    Pictures.AssertNotFlat(Pictures.Decode(run.PathOf(shot)));
                }
            }

            // The consent was given: the next launch opens on the menu after the splash, and its quit screen's Yes ends the game.
            using (GameResult run = Play("0.5 screenshot second.png\n0.7 press onClickQuit\n1 press onClickQuitYes\n", profile))
            {
                Assert.True(run.ExitCode == 0, run.ToString());
                Assert.Equal(("Quit", "Garage"), ((string?)run.ReadDump()["menu"], (string?)run.ReadDump()["scene"]));
                Assert.Equal(0, (int)run.ReadDump()["errorCount"]!);
            }
            using SettingsStore save = SettingsStore.Open(profile);
            Assert.Equal(1, save.GetInt("adpersonalised"));
            // 4400 is what a fresh profile starts with, so neither launch may have altered it.
            Assert.Equal(4400, save.GetInt("TOTAL COIN"));
        }
        finally
        {
            // A run that failed early may have made no folder; deleting it unchecked would throw
            // here and hide the real failure.
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }
}
