namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// Displays the window cannot open on: the game says which and why in one line and exits with 1, before any drawing
/// call, rather than dying of a segmentation fault inside raylib.
/// </summary>
public class DisplayFailureTests
{
    private const int DisplayFailure = 1;

    [Fact]
    public void ADisplayThatNothingAnswersIsNamed()
    {
        string display = VirtualDisplay.Unanswered();

        using GameResult run = Run(null, new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.Contains($"No display: the X server at DISPLAY '{display}' does not answer.", run.StandardError);
    }

    [Fact]
    public void AnXServerWithoutGlxIsNamed()
    {
        using var display = VirtualDisplay.StartWith("-extension", "GLX");

        using GameResult run = Run(display, null);

        Assert.Contains($"No OpenGL on the display '{display.Display}': its X server has no GLX extension.", run.StandardError);
    }

    [Fact]
    public void AnOpenGlThatCannotMakeTheWindowsContextIsNamed()
    {
        // Indirect GLX, as over ssh, offers no OpenGL 3.3 core context.
        using var display = VirtualDisplay.StartWith();

        using GameResult run = Run(display, new Dictionary<string, string?> { ["LIBGL_ALWAYS_INDIRECT"] = "1" });

        Assert.Contains($"The window could not be opened on the display '{display.Display}'", run.StandardError);
    }

    private static GameResult Run(VirtualDisplay? display, IReadOnlyDictionary<string, string?>? environment)
    {
        using RunningGame game = GameRun.Launch(display, ["--frames", "5", "--dump-state", "state.json"], environment: environment);
        GameResult run = game.WaitForExit(GameRun.DefaultTimeout);
        Assert.True(run.ExitCode == DisplayFailure, run.ToString());
        Assert.DoesNotContain(CommandLineTests.StackTraceLine, run.StandardError);
        Assert.False(File.Exists(run.PathOf("state.json")), "The game ran without a window.");
        return run;
    }
}
