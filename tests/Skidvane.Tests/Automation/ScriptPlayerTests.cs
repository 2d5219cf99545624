/*
 * Plays short scripts in a host without a window and checks what the game would see of them, frame
 * by frame. Play is the centre: it parses the text, starts a host, lets the test set up its scene,
 * attaches a ScriptPlayer, runs to the frame limit or a quit, and returns the input recorded for
 * each frame. The log is gathered on the side, so tests can also check for errors and warnings.
 * Expected frames follow from 60 frames a second: a step at 0.05 s is due in frame 3, counting
 * from 0.
 */
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Platform;

namespace Skidvane.Tests.Automation;

public class ScriptPlayerTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");

    /// <summary>The log lines of the last run played, with their levels.</summary>
    private readonly List<(LogLevel Level, string Line)> _logged = new();

    /// <summary>
    /// Filtered anew on each read, so it reflects the latest Play, which clears the log before it
    /// runs.
    /// </summary>
    private IReadOnlyList<string> Errors => _logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();

    public void Dispose()
    {
        // Deleting a directory that does not exist would throw, so a test that never made one
        // still ends cleanly.
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>What the game saw in one frame, as the script player left it.</summary>
    private sealed record Seen(string Keys, Vector2 Pointer, bool Button, string Typed);

    private List<Seen> Play(string scriptText, int frames, Action<GameHost>? setup = null)
    {
        // Parse gives no script when any line is bad, so a mistake in a test's own text stops here
        // rather than looking like a failure of the player.
        Script script = ScriptParser.Parse(scriptText, "t.txt").Script ?? throw new ArgumentException("bad test script");
        // The window is 1280 by 720 while scripts click in 1920 by 1080, so pointer positions come
        // out scaled by two thirds.
        using var host = new GameHost(new NullBackend(1280, 720), new GameHostOptions { DataDirectory = _dataDirectory, FrameLimit = frames });
        _logged.Clear();
        host.Engine.Log.LineWritten += (level, line) => _logged.Add((level, line));
        // Setup runs once the host exists and before the first frame, so the objects and scenes it
        // makes are there when the first step plays.
        setup?.Invoke(host);
        // The player needs no reference kept here: constructing it with the host is what connects
        // it.
        _ = new ScriptPlayer(host, script);
        var seen = new List<Seen>();
        // Added after the player is constructed, so that the record holds the input as the player
        // left it. The values are turned into strings and plain values at once, because the host's
        // input goes on changing from frame to frame.
        host.BeforeFrame += h => seen.Add(new Seen(
            string.Join(",", h.Input.KeysHeld.Order()), h.Input.MousePosition, h.Input.MouseButtonsHeld[0], new string(h.Input.TypedCharacters.ToArray())));
        // Run returns only when the frame limit or a quit ends it, so the list is complete by
        // then.
        host.Run();
        return seen;
    }

    /// <summary>
    /// Draws one character a frame, '#' while the condition holds, so that a failed comparison
    /// shows at once which frame was off.
    /// </summary>
    private static string Pattern(IEnumerable<Seen> frames, Func<Seen, bool> down) => string.Concat(frames.Select(f => down(f) ? '#' : '.'));

    /// <summary>
    /// A tap holds its key for three frames. A second tap of the same key waits for one released
    /// frame, since without that gap the game would see a single long press. A tap of a key already
    /// held down adds no press of its own.
    /// </summary>
    [Theory]
    [InlineData("0 tap W", "###.....")]
    [InlineData("0 tap W\n0 tap W", "###.###.")]
    [InlineData("0.05 tap W", "...###..")]
    [InlineData("0 key-down W\n0.05 key-up W", "###.....")]
    [InlineData("0 key-down W\n0 tap W\n0.05 key-up W", "###.....")]
    public void HoldsKeysAcrossFramesAndReleasesThem(string script, string expected)
    {
        // The pattern's length also sets how many frames are run.
        List<Seen> frames = Play(script, expected.Length);

        Assert.Equal(expected, Pattern(frames, f => f.Keys.Contains("W")));
    }

    [Fact]
    public void AHeldKeyAndATapOfAnotherKeyOverlap()
    {
        // 0.0166 s is just under one frame, so the tap is due in frame 1, and the key-up at 0.1 s
        // in frame 6. The tap must not wait for the held key, as it would for its own.
        List<Seen> frames = Play("0 key-down Up\n0.0166 tap Space\n0.1 key-up Up", 8);

        Assert.Equal("######..", Pattern(frames, f => f.Keys.Contains("Up")));
        Assert.Equal(".###....", Pattern(frames, f => f.Keys.Contains("Space")));
    }

    [Fact]
    public void AClickRestsThePointerThenHoldsTheButtonForTwoFrames()
    {
        List<Seen> frames = Play("0 click 960 540\n0 click 1920 1080", 9);

        // Each click takes four frames: one with the pointer in place and the button up, two with
        // it down, one released. The second click therefore moves the pointer only in frame 4.
        Assert.Equal(".##..##..", Pattern(frames, f => f.Button));
        Assert.All(frames.Take(4), f => Assert.Equal(new Vector2(640, 360), f.Pointer));
        Assert.All(frames.Skip(4), f => Assert.Equal(new Vector2(1280, 720), f.Pointer));
    }

    [Fact]
    public void TypedTextArrivesInOneFrame()
    {
        // 0.02 s falls between frame 1 and frame 2, so the text arrives in frame 2. It comes
        // whole, with the accented letter and the '#' kept.
        List<Seen> frames = Play("0.02 type héllo #1", 4);

        Assert.Equal(new[] { "", "", "héllo #1", "" }, frames.Select(f => f.Typed));
    }

    [Fact]
    public void PressGoesThroughTheUiAndAMissingOrDisabledButtonIsAnError()
    {
        var pressed = new List<string>();
        Play("0 press OnClickPlay\n0 press OnClickLocked\n0 press OnClickNothing", 2, _ =>
        {
            Canvas canvas = UiFactory.Canvas("Menu");
            UiFactory.Button(canvas, "OnClickPlay", "Play", () => pressed.Add("play"));
            UiFactory.Button(canvas, "OnClickLocked", "Locked", () => pressed.Add("locked")).Interactable = false;
        });

        Assert.Equal(new[] { "play" }, pressed);
        Assert.Equal(new[]
        {
            "t.txt:2: no active, interactable button on an object named 'OnClickLocked'.",
            "t.txt:3: no active, interactable button on an object named 'OnClickNothing'.",
        }, Errors);
    }

    /// <summary>A garage and a city whose load takes as many frames as it has steps, a few a frame at most.</summary>
    private sealed class SlowScene(string name, int steps) : ISceneBuilder
    {
        public string Name { get; } = name;

        public IEnumerable<float> Build()
        {
            // With no steps the loop yields nothing and the load is over at once, which gives the
            // quick case below.
            for (int i = 0; i < steps; i++)
            {
                Thread.Sleep(3); // a load step costs real time; the engine fits a few into each frame's budget
                yield return (i + 1f) / steps;
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void WaitSceneHoldsTheScriptUntilTheSceneRunsAndKeepsTheLaterStepsSpacing(int loadSteps)
    {
        // -1 means not yet seen. With the quick load the tap keeps its own time of 0.2 s, which is
        // frame 12; with the slow one it is counted from the city's start.
        long loadedAt = -1, tappedAt = -1;
        List<Seen> frames = Play("0 wait-scene Garage\n0.05 tap W\n0.1 wait-scene City\n0.2 tap Space\n1 quit", 2000, host =>
        {
            host.Engine.Scenes.SetBuildList(new SlowScene("Garage", 0), new SlowScene("City", loadSteps));
            host.Engine.Scenes.LoadScene("Garage");
            // The city loads in the background while the garage runs, so the first wait is met at
            // once and only the second has something to wait for.
            host.Engine.Scenes.LoadSceneAsync("City");
            host.Engine.Scenes.SceneActivated += scene => { if (scene.Name == "City") loadedAt = host.FramesRun; };
            host.BeforeFrame += h => { if (tappedAt < 0 && h.Input.KeysHeld.Contains(Key.Space)) tappedAt = h.FramesRun; };
        });

        // The garage already runs: its wait lets the tap through at its own time.
        Assert.Equal(3, Pattern(frames, f => f.Keys.Contains("W")).IndexOf('#'));
        Assert.True(loadedAt >= 0, "the city never started");
        // A tenth of a second (six frames) after the city's first frame; a quick load waits for nothing.
        Assert.InRange(tappedAt, Math.Max(loadedAt + 1, 12), Math.Max(loadedAt + 1, 6) + 7);
        Assert.Empty(Errors);
    }

    [Fact]
    public void WaitingForASceneThatNeverComesIsAnErrorAndTheScriptGoesOn()
    {
        long frames = 0;
        // The limit of 5000 frames lies far beyond the expected end, so it is the quit that stops
        // the run and not the limit.
        Play("0 wait-scene Nowhere\n0.5 quit", 5000, host => host.AfterFrame += (h, _) => frames = h.FramesRun);

        Assert.Equal("t.txt:1: the scene 'Nowhere' did not start within 30 s; the script goes on.", Assert.Single(Errors));
        // The wait gives up after 30 s, or 1800 frames, and the quit still comes half a second, or
        // 30 frames, after that. The time lost is added to later steps instead of making them all
        // due at once.
        Assert.InRange(frames, 30 * 60 + 30, 30 * 60 + 32);
    }

    [Fact]
    public void QuitEndsTheRunAtItsTime()
    {
        long frames = 0;
        Play("0.5 quit", 1000, host => host.AfterFrame += (h, _) => frames = h.FramesRun);

        // Half a second is frame 30 counting from 0, and the frame in which the quit is played
        // still runs to its end, which makes 31.
        Assert.Equal(31, frames);
    }

    [Fact]
    public void TeleportPlacesThePlayerCarOnTheGroundFacingTheHeading()
    {
        GameObject? car = null;
        Play("0 teleport 120 -40 90 60", 1, _ =>
        {
            car = new GameObject("PlayerCar") { Tag = "Player" };
            car.Transform.Position = new Vector3(5, 3, 5);
        });

        // The script gives only x and z. The car began at a height of 3, so a height of 0 shows
        // that it was set down and not merely moved sideways. A yaw of 90 degrees faces along +X.
        Assert.Equal(new Vector3(120, 0, -40), car!.Transform.Position);
        Assert.Equal(1f, car.Transform.Forward.X, 4);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TeleportSetsTheCarMovingForwardAtTheGivenSpeed()
    {
        // Read while the run is live: once the host is disposed the body has left the physics world.
        Vector3 velocity = default, angularVelocity = default;
        // 72 km/h is 20 m/s, and with a yaw of 90 degrees all of it lies along X.
        Play("0 teleport 0 0 90 72", 1, host =>
        {
            var car = new GameObject("PlayerCar") { Tag = "Player" };
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.3f);
            Rigidbody body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // The car is left spinning beforehand, so the final check shows that the teleport
            // stops the spin as well as setting the speed. Gravity is off to keep it out of the
            // velocity.
            body.AngularVelocity = new Vector3(0f, 3f, 0f);
            host.AfterFrame += (_, _) => (velocity, angularVelocity) = (body.Velocity, body.AngularVelocity);
        });

        Assert.Equal(20f, velocity.X, 1);
        Assert.Equal(0f, velocity.Z, 1);
        Assert.Equal(Vector3.Zero, angularVelocity);
    }

    public static TheoryData<float, float, float, float> OutOfLimitTeleports => new()
    {
        { 1e38f, 0f, 0f, 0f },
        { float.PositiveInfinity, 0f, 0f, 0f },
        { 0f, float.NaN, 0f, 0f },
        { 0f, 0f, 1e38f, 0f },
        { 0f, 0f, 0f, 1e38f },
        { 0f, 0f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(OutOfLimitTeleports))]
    public void ATeleportOutsideItsLimitsIsRefusedAndLeavesTheCarAlone(float x, float z, float yaw, float kmh)
    {
        GameObject? car = null;
        bool placed = true;
        // The script is empty and Place is called directly, because the parser already rejects
        // such numbers and they would never reach the teleport through a script.
        Play("", 1, host =>
        {
            car = new GameObject("PlayerCar") { Tag = "Player" };
            car.Transform.Position = new Vector3(5, 3, 5);
            host.AfterFrame += (_, _) => placed = PlayerTeleport.Place(new TeleportAction(x, z, yaw, kmh), "t.txt:1");
        });

        Assert.False(placed);
        // The old position, height included, must be untouched: the limits are checked before
        // anything is moved.
        Assert.Equal(new Vector3(5, 3, 5), car!.Transform.Position);
        Assert.StartsWith("t.txt:1: teleport refused", Assert.Single(Errors));
    }

    [Fact]
    public void TeleportWithoutAPlayerCarIsIgnored()
    {
        Play("0 teleport 1 2 3", 1);

        // Having no car to move is only a warning, unlike a refused teleport, which is logged as
        // an error.
        Assert.Contains(_logged, l => l.Level == LogLevel.Warning && l.Line.StartsWith("t.txt:1: teleport ignored"));
        Assert.Empty(Errors);
    }
}
