/*
 * Launches the game through GameRun.Start with no virtual display and judges it from outside, by
 * exit code, output streams and the files it leaves. Refusals must end with exit code 2 and a
 * message on standard error, while a request for help ends with 0 and writes to standard output.
 * The tests share no state, so they can run in any order. StackTraceLine is also used by the
 * display and fuzz tests to recognise a crash.
 */
namespace Skidvane.EndToEnd.Tests;

/// <summary>Options and scripts that are wrong stop the game before it starts, with a clear message and exit code 2.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a command line with a fragment its refusal must contain. The line is split at
    /// single spaces, so an argument cannot itself hold a space: "--window 12x5" becomes two
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData("--window 12x5", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window wide", "--window expects WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames expects a whole number of at least 1")]
    [InlineData("--frames many", "--frames expects a whole number of at least 1")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--headless --screenshot-frame 5", "--screenshot-frame needs --screenshot")]
    [InlineData("--screenshot a.png --screenshot-frame 50 --frames 10", "--screenshot-frame 50 is never reached")]
    [InlineData("--screenshot shot", "--screenshot: 'shot' has no extension")]
    [InlineData("--screenshot shot.gif", "--screenshot: 'shot.gif' ends in .gif")]
    [InlineData("--screenshot shots/", "--screenshot 'shots/' ends in a folder separator")]
    [InlineData("--ads real", "real")]
    [InlineData("--bench --frames 5", "--bench runs its own fixed route")]
    [InlineData("--fps 0", "--fps expects a whole number of at least 1")]
    [InlineData("--fps 5000", "--fps expects at most 1000 frames a second")]
    [InlineData("--headless --fps 30", "--fps caps a window's frames")]
    [InlineData("--bench --fps 30", "--bench measures uncapped frames")]
    [InlineData("--fixed-fps 0", "--fixed-fps expects a whole number of at least 1")]
    [InlineData("--fixed-fps 2000", "--fixed-fps expects at most 1000 frames a second")]
    [InlineData("--headless --fixed-fps 30", "--fixed-fps sets a window's clock")]
    [InlineData("--bench --fixed-fps 30", "--bench drives on its own fixed clock")]
    [InlineData("--headless --script missing.txt", "no file 'missing.txt'")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--screenshot a.png --screenshot-frame 0", "--screenshot-frame expects a whole number of at least 1")]
    [InlineData("--screenshot a.png --screenshot-frame 5 --frames 0", "--frames expects a whole number of at least 1")]
    [InlineData("--headless --dump-state ''", "--dump-state needs a file name")]
    [InlineData("--headless --dump-state .", "--dump-state '.' is a folder")]
    [InlineData("--screenshot '' --frames 5", "--screenshot needs a file name")]
    [InlineData("--headless --script ''", "--script needs a file name")]
    [InlineData("--headless --data-dir ''", "--data-dir needs a folder name")]
    public void RejectsBadOptions(string arguments, string message)
    {
        // '' stands for an empty argument.
        using GameResult run = GameRun.Start(null, arguments.Split(' ').Select(a => a == "''" ? "" : a));

        // Exit code 2 tells a refused option from a display that failed to open, which ends with
        // 1. Passing the run as the message shows its details on failure.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.StandardError);
        Assert.DoesNotContain(StackTraceLine, run.StandardError);
    }

    /// <summary>How a .NET stack trace starts each of its lines.</summary>
    public const string StackTraceLine = "   at ";

    /// <summary>
    /// The script is checked whole before play begins, so an error further down stops even the
    /// valid steps above it.
    /// </summary>
    [Fact]
    public void RefusesToStartWithABrokenScriptAndNamesTheLine()
    {
        var script = new Dictionary<string, string> { ["play.txt"] = "# go\n0.5 tap W\n1 press\n2 quit\n" };

        using GameResult run = GameRun.Start(null, ["--headless", "--script", "play.txt", "--dump-state", "state.json"], script);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("play.txt:3: press needs the name of a button's object", run.StandardError);
        // A run that played would have written its dump, so the missing file shows that no step
        // was carried out.
        Assert.False(File.Exists(run.PathOf("state.json")), "The game ran although its script was broken.");
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        using GameResult run = GameRun.Start(null, ["--help"]);

        Assert.Equal(0, run.ExitCode);
        // This list is kept by hand: a new option is checked only once it is added here.
        foreach (string option in new[] { "--data-dir", "--window", "--fullscreen", "--seed", "--headless", "--frames", "--script", "--screenshot", "--screenshot-frame", "--dump-state", "--fps", "--fixed-fps", "--bench", "--ads" })
            Assert.Contains(option, run.StandardOutput);
    }
}
