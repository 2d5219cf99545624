using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Skidvane.Automation;
using Skidvane.Platform;
using Skidvane.Platform.Raylib;

namespace Skidvane.Desktop;

/// <summary>The executable's options: parsing, checking each value and the combinations, and the help text.</summary>
public static class CommandLine
{
    public const int UsageError = 2;
    private const string SimulatedAdsValue = "simulated";

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saves and caches (default: $XDG_DATA_HOME/Skidvane, or ~/.local/share/Skidvane)",
        HelpName = "DIR",
    };

    private static readonly Option<(int Width, int Height)?> Window = new("--window")
    {
        Description = "Window size in pixels [default: the size chosen in the settings panel, at first 1280x720]",
        HelpName = "WxH",
        CustomParser = ParseWindowSize,
    };

    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen" };
    private static readonly Option<int?> Seed = new("--seed")
    {
        Description = $"Seed of the game's random numbers, for a repeatable run [default with --bench: {Benchmark.DefaultSeed}]",
        HelpName = "N",
    };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, at a fixed 1/60 s a frame" };
    private static readonly Option<long?> Frames = new("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = r => ParsePositive(r, "--frames") };
    private static readonly Option<string?> ScriptFile = new("--script") { Description = "Play timed input from a script file", HelpName = "FILE" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a picture of one frame (the last one unless --screenshot-frame is given), in the format its extension names: .png, .jpg, .bmp, .tga or .qoi", HelpName = "FILE" };
    private static readonly Option<long?> ScreenshotFrame = new("--screenshot-frame") { Description = "The frame to capture, counted from 1", HelpName = "N", CustomParser = r => ParsePositive(r, "--screenshot-frame") };
    private static readonly Option<string?> DumpState = new("--dump-state") { Description = "Write a JSON summary of the game's state at exit", HelpName = "FILE" };
    private static readonly Option<bool> Bench = new("--bench") { Description = "Run the fixed benchmark and print frame times, start-up and load times and peak memory" };

    private static readonly Option<string?> Ads = new Option<string?>("--ads")
    {
        Description = "Serve placeholder adverts from a simulated ads network, as a phone would show real ones (the desktop has none)",
        HelpName = SimulatedAdsValue,
    }.AcceptOnlyFromAmong(SimulatedAdsValue);

    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; returns the process exit code.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Skidvane: drive an island city, drift, race, escape the police and build your garage.")
        {
            DataDir, Window, Fullscreen, Seed, Headless, Frames, ScriptFile, Screenshot, ScreenshotFrame, DumpState, Bench, Ads,
        };
        root.Validators.Add(CheckCombinations);
        root.SetAction(parsed => run(ToOptions(parsed)));

        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (ParseError error in result.Errors) Console.Error.WriteLine($"skidvane: {error.Message}");
            Console.Error.WriteLine("skidvane: see --help for the options.");
            return UsageError;
        }
        return result.Invoke();
    }

    private static LaunchOptions ToOptions(ParseResult parsed)
    {
        var defaults = new LaunchOptions();
        (int width, int height) = parsed.GetValue(Window) ?? (defaults.WindowWidth, defaults.WindowHeight);
        return defaults with
        {
            DataDirectory = parsed.GetValue(DataDir),
            WindowWidth = width,
            WindowHeight = height,
            WindowSizeGiven = parsed.GetValue(Window) is not null,
            Fullscreen = parsed.GetValue(Fullscreen),
            Seed = parsed.GetValue(Seed) ?? (parsed.GetValue(Bench) ? Benchmark.DefaultSeed : null),
            Headless = parsed.GetValue(Headless),
            Frames = parsed.GetValue(Frames),
            ScriptPath = parsed.GetValue(ScriptFile),
            ScreenshotPath = parsed.GetValue(Screenshot),
            ScreenshotFrame = parsed.GetValue(ScreenshotFrame),
            DumpStatePath = parsed.GetValue(DumpState),
            Bench = parsed.GetValue(Bench),
            SimulatedAds = parsed.GetValue(Ads) == SimulatedAdsValue,
        };
    }

    private static void CheckCombinations(CommandResult command)
    {
        bool Given(Option option) => command.GetResult(option) is { Implicit: false };

        if (Given(Screenshot) && command.GetValue(Headless))
            command.AddError("--screenshot needs a window: a --headless run draws nothing.");
        if (Given(ScreenshotFrame) && !Given(Screenshot))
            command.AddError("--screenshot-frame needs --screenshot FILE.");
        if (command.GetValue(ScreenshotFrame) is { } shotFrame && command.GetValue(Frames) is { } frames && shotFrame > frames)
            command.AddError($"--screenshot-frame {shotFrame} is never reached: the run stops after --frames {frames}.");
        if (command.GetValue(Bench) && (Given(Frames) || Given(ScriptFile)))
            command.AddError("--bench runs its own fixed route: leave out --frames and --script.");
        if (command.GetValue(Screenshot) is { } shot && ScreenshotFormats.Problem(shot) is { } problem)
            command.AddError($"--screenshot: {problem}.");
        if (command.GetValue(ScriptFile) is { } script && !File.Exists(script))
            command.AddError($"--script: no file '{script}'.");
    }

    private static (int, int)? ParseWindowSize(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (RaylibWindowOptions.TryParseSize(text, out int width, out int height)) return (width, height);
        result.AddError($"--window expects WIDTHxHEIGHT between 320x200 and 16384x16384, for example 1280x720; got '{text}'.");
        return null;
    }

    private static long? ParsePositive(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) && value > 0) return value;
        result.AddError($"{option} expects a whole number of at least 1; got '{text}'.");
        return null;
    }
}
