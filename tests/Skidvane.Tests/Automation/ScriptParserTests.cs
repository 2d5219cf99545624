/*
 * Checks how script text becomes timed steps, and how bad text is reported. A line is a time in
 * seconds, an action and its arguments; Parse gives either a script or a list of errors in the
 * form file:line: message. The tests cover the accepted spellings, the limits on arguments, the
 * order of times, line endings and a file that can't be read. Line numbers count blank lines and
 * comments, so that an error or a step points at the place an editor would show.
 */
using Skidvane.Automation;
using Skidvane.Platform;

namespace Skidvane.Tests.Automation;

public class ScriptParserTests
{
    /// <summary>
    /// Rows come in pairs or groups where spelling matters. A press drops the comment and the
    /// spaces before it, while type keeps everything after one separating space, so " #1 fan "
    /// survives whole. A teleport without a fourth number gets speed 0, and values exactly on a
    /// limit are accepted.
    /// </summary>
    public static TheoryData<string, double, ScriptAction> GoodLines => new()
    {
        { "0 key-down W", 0, new KeyDownAction(Key.W) },
        { "1.5 key-up up", 1.5, new KeyUpAction(Key.Up) },
        { "2 tap Space", 2, new TapAction(Key.Space) },
        { "2 tap esc", 2, new TapAction(Key.Escape) },
        { "2 tap Return", 2, new TapAction(Key.Enter) },
        { "2 tap 7", 2, new TapAction(Key.Alpha7) },
        { "2 tap F12", 2, new TapAction(Key.F12) },
        { "3 click 960 540", 3, new ClickAction(960, 540) },
        { "3 click 1920 0", 3, new ClickAction(1920, 0) },
        { "4 press OnClickPlay", 4, new PressAction("OnClickPlay") },
        { "4 press Shop Button   # the one on the left", 4, new PressAction("Shop Button") },
        { "5 type Hello world", 5, new TypeAction("Hello world") },
        { "5 type  #1 fan ", 5, new TypeAction(" #1 fan ") },
        { "6 teleport 10 -20.5 90", 6, new TeleportAction(10, -20.5f, 90, 0) },
        { "6 teleport 10 20 270 80", 6, new TeleportAction(10, 20, 270, 80) },
        { "6 teleport -10000 10000 -360 500", 6, new TeleportAction(-10000, 10000, -360, 500) },
        { "7 screenshot shots/garage.png", 7, new ScreenshotAction("shots/garage.png") },
        { "7.5 wait-scene City   # the load", 7.5, new WaitSceneAction("City") },
        { "8 quit", 8, new QuitAction() },
        { "  8   quit   # done", 8, new QuitAction() },
        { "1e1 quit", 10, new QuitAction() },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void ReadsEachAction(string line, double seconds, ScriptAction expected)
    {
        ScriptParseResult result = ScriptParser.Parse(line, "s.txt");

        Assert.Empty(result.Errors);
        ScriptStep step = Assert.Single(result.Script!.Steps);
        // The step is compared by value, so its line, its time and each argument of the action
        // must match. The line is 1 because the text has only one.
        Assert.Equal(new ScriptStep(1, seconds, expected), step);
    }

    /// <summary>
    /// The second value is a part of the message, not the whole. A number too large for a float,
    /// such as 1e39, must be reported as out of range, whereas the words NaN and Infinity are
    /// refused as not being numbers.
    /// </summary>
    [Theory]
    [InlineData("jump", "time 'jump' is not a number")]
    [InlineData("1", "expected an action after the time 1")]
    [InlineData("x tap W", "time 'x' is not a number")]
    [InlineData("1,5 tap W", "time '1,5' is not a number")]
    [InlineData("-1 tap W", "time -1 is negative")]
    [InlineData("NaN tap W", "is not a number")]
    [InlineData("1 jump", "unknown action 'jump'")]
    [InlineData("1 tap", "tap takes 1 argument, got 0")]
    [InlineData("1 tap W S", "tap takes 1 argument, got 2")]
    [InlineData("1 tap Wat", "unknown key 'Wat'")]
    [InlineData("1 tap None", "unknown key 'None'")]
    [InlineData("1 tap 42", "unknown key '42'")]
    [InlineData("1 key-down", "key-down takes 1 argument")]
    [InlineData("1 click 10", "click takes 2 arguments, got 1")]
    [InlineData("1 click 1921 10", "outside the 1920×1080 reference screen")]
    [InlineData("1 click 10 -1", "outside the 1920×1080 reference screen")]
    [InlineData("1 click ten 10", "x 'ten' is not a number")]
    [InlineData("1 press", "press needs the name of a button's object")]
    [InlineData("1 press # nothing", "press needs the name of a button's object")]
    [InlineData("1 type", "type needs the text to type")]
    [InlineData("1 teleport 1 2", "teleport takes 3 to 4 arguments, got 2")]
    [InlineData("1 teleport 1 2 3 4 5", "teleport takes 3 to 4 arguments, got 5")]
    [InlineData("1 teleport 1 2 3 -10", "speed -10 is outside 0 to 500 km/h")]
    [InlineData("1 teleport 1e39 0 0", "x 1e39 is outside -10000 to 10000 m")]
    [InlineData("1 teleport 0 -1e38 0", "z -1e38 is outside -10000 to 10000 m")]
    [InlineData("1 teleport 10000.5 0 0", "x 10000.5 is outside -10000 to 10000 m")]
    [InlineData("1 teleport 0 0 1e38", "yaw 1e38 is outside -360 to 360 degrees")]
    [InlineData("1 teleport 0 0 0 1e39", "speed 1e39 is outside 0 to 500 km/h")]
    [InlineData("1 teleport 0 0 0 Infinity", "speed 'Infinity' is not a number")]
    [InlineData("1 click 1e39 10", "outside the 1920×1080 reference screen")]
    [InlineData("1 screenshot", "screenshot needs a file name")]
    [InlineData("1 screenshot city", "screenshot 'city' has no extension")]
    [InlineData("1 screenshot city.gif", "screenshot 'city.gif' ends in .gif, which is not a picture format")]
    [InlineData("1 screenshot shots/", "screenshot 'shots/' is a folder")]
    [InlineData("1 quit now", "quit takes 0 arguments, got 1")]
    [InlineData("1 wait-scene", "wait-scene takes 1 argument, got 0")]
    public void RejectsABadLineNamingItsNumber(string badLine, string message)
    {
        // The comment, the blank line and the good tap before it put the bad line at 4. Its
        // neighbours are valid, so the one error expected can only come from it.
        ScriptParseResult result = ScriptParser.Parse($"# warm up\n\n0 tap W\n{badLine}\n9 quit\n", "s.txt");

        // One bad line is enough to give no script at all, so the good lines round it are not
        // played.
        Assert.Null(result.Script);
        string error = Assert.Single(result.Errors);
        Assert.StartsWith("s.txt:4: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void ReportsEveryBadLineAtOnce()
    {
        ScriptParseResult result = ScriptParser.Parse("1 jump\n2 tap W\n3 tap Nope\n", "s.txt");

        // Splitting "s.txt:3: ..." at the colons leaves the line number second, which works
        // because the file name has no colon. Getting both 1 and 3 shows that parsing goes on
        // after an error.
        Assert.Equal(new[] { 1, 3 }, result.Errors.Select(e => int.Parse(e.Split(':')[1])));
    }

    [Fact]
    public void KeepsStepsInOrderAndRejectsTimeGoingBackwards()
    {
        ScriptParseResult ordered = ScriptParser.Parse("0 key-down W\r\n# hold\r\n1 key-up W\r\n1 tap S\r\n", "s.txt");
        Assert.Equal(new[] { (1, 0.0), (3, 1.0), (4, 1.0) }, ordered.Script!.Steps.Select(s => (s.Line, s.Seconds)));

        // A step earlier than the one before it is an error on the later line; the steps are not
        // sorted.
        ScriptParseResult backwards = ScriptParser.Parse("2 tap W\n1 tap S\n", "s.txt");
        Assert.Contains("s.txt:2: time 1 s comes before the previous step's 2 s", Assert.Single(backwards.Errors));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void ReadsOneStepALineWhateverTheLineEndings(string ending)
    {
        string text = string.Join(ending, "0 key-down W", "# hold", "", "1 key-up W", "2 quit") + ending;

        ScriptParseResult result = ScriptParser.Parse(text, "s.txt");

        Assert.Equal(new[] { 1, 4, 5 }, result.Script!.Steps.Select(s => s.Line));
        Assert.Equal(new ScriptAction[] { new KeyDownAction(Key.W), new KeyUpAction(Key.W), new QuitAction() }, result.Script.Steps.Select(s => s.Action));
    }

    [Fact]
    public void AMissingFileIsAnErrorNotACrash()
    {
        // The random name makes sure that no such file exists. Load must put the failure into the
        // result's errors, as Parse does, so a caller has one way to check for both.
        ScriptParseResult result = ScriptParser.Load(Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.txt"));

        Assert.Null(result.Script);
        Assert.Contains("cannot read the script", Assert.Single(result.Errors));
    }
}
