using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>The settings and controls panels in the real window: a remapped key drives, and the chosen window size is the next run's.</summary>
[LongRun(21)]
public sealed class OptionsRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // From the default 1280x720, two steps up the offered sizes: 1366x768, then 1600x900.
    private static readonly string Script = MenuSteps.FirstPlay(0.5) + """
        1.5 teleport 77.8 -60 0 0
        2 press PauseButton
        2.4 press OpenSettings
        2.8 press WindowSizeMore
        3.2 press WindowSizeMore
        3.8 screenshot settings.png
        4 press OptionsControls
        4.3 press RebindKeyThrottle
        4.6 tap I
        5 screenshot controls.png
        5.3 press ControlsBack
        5.6 press OptionsBack
        5.9 press ResumeGame
        6.2 key-down I
        9 key-up I
        9.1 quit
        """;

    [Fact]
    public void ThePanelsRemapTheThrottleAndStoreTheWindowSizeForTheNextRun()
    {
        string data = Path.Combine(Path.GetTempPath(), "skidvane-e2e", "options-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (GameResult run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"],
                       new Dictionary<string, string> { ["play.txt"] = Script }, timeout: TimeSpan.FromSeconds(90), dataFolder: data))
            {
                Assert.True(run.ExitCode == 0, run.ToString());
                var dump = run.ReadDump();
                Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
                // Held for nearly three seconds, the key chosen in the controls panel drove the car up the street.
                Assert.True((float)dump["player"]!["speed"]! > 10f, dump["player"]!.ToJsonString());
                foreach (string shot in new[] { "settings.png", "controls.png" })
                {
                    ImageResult picture = Pictures.Decode(run.PathOf(shot));
                    Assert.Equal((1600, 900), (picture.Width, picture.Height));
                    Pictures.AssertNotFlat(picture);
                }
            }

            using GameResult next = GameRun.Start(display, ["--frames", "20", "--screenshot", "size.png"], dataFolder: data, storedWindow: true);
            Assert.True(next.ExitCode == 0, next.ToString());
            ImageResult size = Pictures.Decode(next.PathOf("size.png"));
            Assert.Equal((1600, 900), (size.Width, size.Height));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
