using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Skidvane.EndToEnd.Tests;

/// <summary>What one run of the game left behind; disposing it removes its work folder.</summary>
public sealed record GameResult(int ExitCode, string StandardOutput, string StandardError, string WorkFolder) : IDisposable
{
    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }

    public string PathOf(string file) => Path.Combine(WorkFolder, file);

    public JsonObject ReadDump(string file = "state.json")
    {
        string path = PathOf(file);
        Assert.True(File.Exists(path), $"No state dump was written.\n{this}");
        return JsonNode.Parse(File.ReadAllText(path))!.AsObject();
    }

    public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{StandardOutput}\n--- stderr\n{StandardError}";
}

/// <summary>
/// Runs the real built executable in a fresh work folder (with its own data folder unless the arguments name one),
/// with a time-out so that a hung game fails its test instead of hanging the build.
/// </summary>
public static class GameRun
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);
    private static readonly Lazy<string> Executable = new(LocateExecutable);

    /// <summary>
    /// The window size and frame rate of the windowed games the tests play, unless a test gives its own. Every game
    /// draws with the software renderer, whose work grows with the pixels and frames it draws: a small window at 30
    /// frames a second of game time (above the rate below which the game offers a lower quality). The game's clock
    /// moves a fixed 1/30 s a frame and frames follow each other as fast as they are drawn, so a script's minute
    /// of play takes the processor time of its frames instead of a minute; a test that needs the real clock (a
    /// server answering in real seconds) gets it capped at the same rate.
    /// </summary>
    public const string TestWindow = "480x270", TestFrameRate = "30";

    /// <param name="files">Files to put in the work folder first (scripts), by name.</param>
    /// <param name="dataFolder">The profile to play on, kept by the caller; a fresh one in the work folder when null.</param>
    /// <param name="storedWindow">Open the window at the size the profile stored rather than at <see cref="TestWindow"/>.</param>
    /// <param name="realClock">Play a window on the real clock rather than the fixed step of <see cref="TestFrameRate"/>.</param>
    public static GameResult Start(VirtualDisplay? display, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? files = null, TimeSpan? timeout = null,
        string? dataFolder = null, bool storedWindow = false, bool realClock = false)
    {
        using RunningGame game = Launch(display, dataFolder is null ? arguments : [.. arguments, "--data-dir", dataFolder], files, storedWindow: storedWindow,
            realClock: realClock);
        return game.WaitForExit(timeout ?? DefaultTimeout);
    }

    /// <summary>Starts the game and returns while it runs, for tests that act on it from outside.</summary>
    /// <param name="environment">Environment variables to set for it (a null value removes one), after the display's.</param>
    public static RunningGame Launch(VirtualDisplay? display, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? files = null,
        IReadOnlyDictionary<string, string?>? environment = null, bool storedWindow = false, bool realClock = false)
    {
        string work = Path.Combine(Path.GetTempPath(), "skidvane-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        foreach ((string name, string content) in files ?? new Dictionary<string, string>())
            File.WriteAllText(Path.Combine(work, name), content);

        var start = new ProcessStartInfo(Executable.Value)
        {
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        bool windowed = display is not null && !start.ArgumentList.Any(a => a is "--headless" or "--bench");
        if (windowed && !storedWindow && !start.ArgumentList.Contains("--window")) AddOption(start, "--window", TestWindow);
        if (windowed && !start.ArgumentList.Any(a => a is "--fps" or "--fixed-fps")) AddOption(start, realClock ? "--fps" : "--fixed-fps", TestFrameRate);
        if (!start.ArgumentList.Contains("--data-dir"))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(work, "data"));
        }
        // Mesa's software renderer would start a drawing thread per core in every game; several games run at once,
        // beside the headless tests, and a small window draws its frames on one thread for less processor than two
        // that hand each other the tiles.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) start.Environment["LP_NUM_THREADS"] = "1";
        // Runs of seconds to a minute: the profile-guided recompilation costs them more processor than it gains.
        if (Environment.GetEnvironmentVariable("DOTNET_TieredPGO") is null) start.Environment["DOTNET_TieredPGO"] = "0";
        if (display is not null) start.Environment["DISPLAY"] = display.Display;
        else start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new RunningGame(start, work);
    }

    private static void AddOption(ProcessStartInfo start, string option, string value)
    {
        start.ArgumentList.Add(option);
        start.ArgumentList.Add(value);
    }

    /// <summary>The game as the test project's build published it, in its "game" folder.</summary>
    private static string LocateExecutable()
    {
        string executable = Path.Combine(AppContext.BaseDirectory, "game", OperatingSystem.IsWindows() ? "Skidvane.Desktop.exe" : "Skidvane.Desktop");
        return File.Exists(executable)
            ? executable
            : throw new InvalidOperationException($"{executable} is missing: build the end-to-end test project, which publishes the game there.");
    }
}
