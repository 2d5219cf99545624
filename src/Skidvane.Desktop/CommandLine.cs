/*
 * Turns the argument array into one LaunchOptions record and hands it to the callback given to
 * Invoke, whose return value becomes the exit code. Values pass three stages: each option's own
 * parser checks its text while the line is parsed, CombinationErrors then compares options with
 * each other, and ToOptions builds the record only when both found nothing. A parser reports
 * trouble by adding an error to its ArgumentResult and returning null, so bad input ends in
 * messages and UsageError rather than an exception. The static Option objects are the shared
 * state: they declare the options to the root command and are also the keys by which values are
 * read back.
 */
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
    /// <summary>
    /// Also returned by DesktopGame when the script has errors or the data folder cannot be used,
    /// so 2 means the run was refused before the game started, apart from its Success (0) and
    /// Failure (1).
    /// </summary>
    public const int UsageError = 2;
    /// <summary>
    /// Upper limit for both --fps and --fixed-fps, inclusive.
    /// </summary>
    private const int MaxFrameRate = 1000;
    /// <summary>
    /// One constant serves the help text, the check in ParseAds and the comparison in ToOptions, so
    /// the accepted word cannot differ from the one that switches the adverts on.
    /// </summary>
    private const string SimulatedAdsValue = "simulated";

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saves and caches (default: $XDG_DATA_HOME/Skidvane, or ~/.local/share/Skidvane)",
        HelpName = "DIR",
        CustomParser = r => ParsePath(r, "--data-dir", PathKind.Folder),
    };

    /// <summary>
    /// The nullable pair keeps "not given" apart from any real size: ToOptions derives
    /// WindowSizeGiven from it, and that decides whether the player's stored size is applied.
    /// </summary>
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
        CustomParser = ParseSeed,
    };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, at a fixed 1/60 s a frame" };
    private static readonly Option<long?> Frames = new("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = r => ParsePositive(r, "--frames") };
    private static readonly Option<string?> ScriptFile = new("--script")
    {
        Description = "Play timed input from a script file",
        HelpName = "FILE",
        CustomParser = r => ParsePath(r, "--script", PathKind.ExistingFile),
    };
    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Write a picture of one frame (the last one unless --screenshot-frame is given), in the format its extension names: .png, .jpg, .bmp, .tga or .qoi",
        HelpName = "FILE",
        CustomParser = r => ParsePath(r, "--screenshot", PathKind.OutputFile),
    };
    private static readonly Option<long?> ScreenshotFrame = new("--screenshot-frame") { Description = "The frame to capture, counted from 1", HelpName = "N", CustomParser = r => ParsePositive(r, "--screenshot-frame") };
    private static readonly Option<string?> DumpState = new("--dump-state")
    {
        Description = "Write a JSON summary of the game's state at exit",
        HelpName = "FILE",
        CustomParser = r => ParsePath(r, "--dump-state", PathKind.OutputFile),
    };
    /// <summary>
    /// Left out, the value stays null and DesktopGame passes a cap of 0 to the window; 0 itself
    /// cannot be typed, because the parser refuses anything below 1.
    /// </summary>
    private static readonly Option<int?> FrameRate = new("--fps")
    {
        Description = "Cap the window at N frames a second [default: the quality level's rate, at most 60]",
        HelpName = "N",
        CustomParser = r => ParseFrameRate(r, "--fps"),
    };
    private static readonly Option<int?> FixedFrameRate = new("--fixed-fps")
    {
        Description = "Move the game's clock 1/N s a frame and draw frames back to back: a script then plays on the game's own clock, as fast as the window draws",
        HelpName = "N",
        CustomParser = r => ParseFrameRate(r, "--fixed-fps"),
    };
    private static readonly Option<bool> Bench = new("--bench") { Description = "Run the fixed benchmark and print frame times, start-up and load times and peak memory" };

    private static readonly Option<string?> Ads = new("--ads")
    {
        Description = "Serve placeholder adverts from a simulated ads network, as a phone would show real ones (the desktop has none)",
        HelpName = SimulatedAdsValue,
        CustomParser = ParseAds,
    };

    private static readonly Option<string?> PromoUrl = new("--promo-url")
    {
        Description = "Root of the cross-promotion feed for this run (the advert lists are /ad/1.json and /ad/qx.json below it)",
        HelpName = "URL",
        CustomParser = r => ParseWebUrl(r, "--promo-url"),
    };

    private static readonly Option<string?> StatsUrl = new("--stats-url")
    {
        Description = "Launch statistics endpoint for this run",
        HelpName = "URL",
        CustomParser = r => ParseWebUrl(r, "--stats-url"),
    };

    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; returns the process exit code.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run)
    {
        // An option works only if it is listed here; a new one also needs its line in ToOptions to
        // reach the game, and a rule in CombinationErrors if it clashes with another.
        var root = new RootCommand("Skidvane: drive an island city, drift, race, escape the police and build your garage.")
        {
            DataDir, Window, Fullscreen, Seed, Headless, Frames, ScriptFile, Screenshot, ScreenshotFrame, DumpState, FrameRate, FixedFrameRate, Bench,
            Ads, PromoUrl, StatsUrl,
        };
        // Only stored here: the conversion and the run happen when the result is invoked, after
        // the checks below.
        root.SetAction(parsed => run(ToOptions(parsed)));

        ParseResult result = root.Parse(args);
        // --help answers whatever else the line holds.
        if (result.Errors.Count == 0 && result.Action != root.Action) return result.Invoke();
        // The combinations are judged only once every value parsed: a value that failed has nothing to compare.
        IReadOnlyList<string> errors = result.Errors.Count > 0 ? result.Errors.Select(e => e.Message).ToArray() : CombinationErrors(result);
        // Every error found is printed, not just the first, and all of it goes to the error
        // output; the callback is not called.
        if (errors.Count > 0)
        {
            foreach (string error in errors) Console.Error.WriteLine($"skidvane: {error}");
            Console.Error.WriteLine("skidvane: see --help for the options.");
            return UsageError;
        }
        return result.Invoke();
    }

    /// <summary>
    /// Runs only from the root action, after every check, so it reads the values without testing
    /// them again.
    /// </summary>
    private static LaunchOptions ToOptions(ParseResult parsed)
    {
        // A fresh record supplies the fallback window size, so 1280x720 is written down in
        // LaunchOptions alone and not repeated here.
        var defaults = new LaunchOptions();
        (int width, int height) = parsed.GetValue(Window) ?? (defaults.WindowWidth, defaults.WindowHeight);
        // The seed has three cases: a typed one wins (--bench --seed 7 gives 7), --bench alone
        // gives the benchmark's default so that runs compare, and otherwise it stays null.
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
            FrameRate = parsed.GetValue(FrameRate),
            FixedFrameRate = parsed.GetValue(FixedFrameRate),
            Bench = parsed.GetValue(Bench),
            SimulatedAds = parsed.GetValue(Ads) == SimulatedAdsValue,
            PromoUrl = parsed.GetValue(PromoUrl),
            StatsUrl = parsed.GetValue(StatsUrl),
        };
    }

    /// <summary>
    /// Rules that need more than one option, or the screenshot's file type. Each is tested
    /// independently, so one call can report several faults; an empty list lets the run start.
    /// </summary>
    private static List<string> CombinationErrors(ParseResult parsed)
    {
        var errors = new List<string>();
        // True only when the option was really typed, not filled in by the parser. Flags are read
        // with GetValue instead, because "--headless false" is typed and yet off.
        bool Given(Option option) => parsed.GetResult(option) is { Implicit: false };

        if (Given(Screenshot) && parsed.GetValue(Headless))
            errors.Add("--screenshot needs a window: a --headless run draws nothing.");
        if (Given(ScreenshotFrame) && !Given(Screenshot))
            errors.Add("--screenshot-frame needs --screenshot FILE.");
        // Applies only when both numbers are present. Frames count from 1, so frame 10 of 10 can
        // be captured, while frame 11 of 10 is an error.
        if (parsed.GetValue(ScreenshotFrame) is { } shotFrame && parsed.GetValue(Frames) is { } frames && shotFrame > frames)
            errors.Add($"--screenshot-frame {shotFrame} is never reached: the run stops after --frames {frames}.");
        if (parsed.GetValue(Bench) && (Given(Frames) || Given(ScriptFile)))
            errors.Add("--bench runs its own fixed route: leave out --frames and --script.");
        if (Given(FrameRate) && parsed.GetValue(Headless))
            errors.Add("--fps caps a window's frames: a --headless run has a fixed 1/60 s a frame.");
        if (Given(FrameRate) && parsed.GetValue(Bench))
            errors.Add("--bench measures uncapped frames: leave out --fps.");
        if (Given(FixedFrameRate) && parsed.GetValue(Headless))
            errors.Add("--fixed-fps sets a window's clock: a --headless run has a fixed 1/60 s a frame.");
        if (Given(FixedFrameRate) && parsed.GetValue(Bench))
            errors.Add("--bench drives on its own fixed clock: leave out --fixed-fps.");
        // Problem returns null for a usable name, otherwise the text to show. Checking it here
        // spares a whole run whose picture could not be written.
        if (parsed.GetValue(Screenshot) is { } shot && ScreenshotFormats.Problem(shot) is { } problem)
            errors.Add($"--screenshot: {problem}.");
        return errors;
    }

    private enum PathKind { Folder, ExistingFile, OutputFile }

    /// <summary>
    /// A path the run will use, checked before anything starts: not empty, one the system can name, and of the
    /// right kind where it already exists, so that a bad one never costs a whole run that then fails at its end.
    /// </summary>
    private static string? ParsePath(ArgumentResult result, string option, PathKind kind)
    {
        // Anything but exactly one token becomes empty text, which the next check refuses with the
        // ordinary message.
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        string what = kind == PathKind.Folder ? "a folder name" : "a file name";
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{option} needs {what}; got '{text}'.");
            return null;
        }
        // An option where the name should be is a forgotten name; a file that really starts with a dash is written ./-name.
        if (text.StartsWith('-'))
        {
            result.AddError($"{option} needs {what}; got the option '{text}' (write ./{text} for a name that starts with a dash).");
            return null;
        }
        // Resolved against the current directory and used only for the checks below. GetFullPath
        // throws for names the system cannot express, such as one holding a null character; that
        // becomes a usage error too.
        string full;
        try
        {
            full = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            result.AddError($"{option} '{text}' is not a usable path: {e.Message}");
            return null;
        }
        // For an existing file the folder test must come first: File.Exists is false for a folder,
        // so the other order would answer "no file". A missing folder passes, since DesktopGame
        // creates the data folder, and so does an output file that already exists. The separator
        // test catches "out/" when no such folder exists yet.
        string? problem = kind switch
        {
            PathKind.Folder when File.Exists(full) => $"{option} '{text}' is a file, not a folder.",
            PathKind.ExistingFile when Directory.Exists(full) => $"{option} '{text}' is a folder, not a file.",
            PathKind.ExistingFile when !File.Exists(full) => $"{option}: no file '{text}'.",
            PathKind.OutputFile when Directory.Exists(full) => $"{option} '{text}' is a folder; give a file name.",
            PathKind.OutputFile when Path.EndsInDirectorySeparator(text) => $"{option} '{text}' ends in a folder separator; give a file name.",
            _ => null,
        };
        // The path goes back as typed, not in its full form, so later messages show what the user
        // wrote.
        if (problem is null) return text;
        result.AddError(problem);
        return null;
    }

    /// <summary>
    /// TryParseSize decides what is accepted; the limits in the message are plain text and must be
    /// kept in step with it by hand.
    /// </summary>
    private static (int, int)? ParseWindowSize(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (RaylibWindowOptions.TryParseSize(text, out int width, out int height)) return (width, height);
        result.AddError($"--window expects WIDTHxHEIGHT between 320x200 and 16384x16384, for example 1280x720; got '{text}'.");
        return null;
    }

    /// <summary>
    /// Zero and negative seeds are valid. Only a leading sign is allowed besides digits, so "-5"
    /// passes while "1,000", " 5" and numbers beyond the int range are refused, whatever the
    /// system's language.
    /// </summary>
    private static int? ParseSeed(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return seed;
        result.AddError($"--seed expects a whole number from {int.MinValue} to {int.MaxValue}; got '{text}'.");
        return null;
    }

    /// <summary>
    /// The match is exact, including case: "Simulated" is refused.
    /// </summary>
    private static string? ParseAds(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (text == SimulatedAdsValue) return text;
        result.AddError($"--ads expects '{SimulatedAdsValue}' (the only adverts on the desktop); got '{text}'.");
        return null;
    }

    private static string? ParseWebUrl(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return text;
        result.AddError($"{option} expects an http or https address, for example http://127.0.0.1:8089; got '{text}'.");
        return null;
    }

    /// <summary>
    /// A null from ParsePositive passes straight through, as its error is already recorded and a
    /// second would only repeat it. 1000 is accepted and 1001 refused, so the cast to int cannot
    /// overflow.
    /// </summary>
    private static int? ParseFrameRate(ArgumentResult result, string option)
    {
        long? rate = ParsePositive(result, option);
        if (rate is null or <= MaxFrameRate) return (int?)rate;
        result.AddError($"{option} expects at most {MaxFrameRate} frames a second; got {rate}.");
        return null;
    }

    /// <summary>
    /// Digits only: "+5", "-5" and "1e3" fail to parse, 0 parses but fails the second test, and a
    /// number too large for a long fails like any other bad text.
    /// </summary>
    private static long? ParsePositive(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) && value > 0) return value;
        result.AddError($"{option} expects a whole number of at least 1; got '{text}'.");
        return null;
    }
}
