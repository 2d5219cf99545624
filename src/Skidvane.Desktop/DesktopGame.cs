using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Platform.Raylib;

namespace Skidvane.Desktop;

/// <summary>One run of the game on the desktop: checks what the options point at, picks the backend, runs the loop.</summary>
public static class DesktopGame
{
    public const int Success = 0;
    public const int Failure = 1;

    public static int Run(LaunchOptions options)
    {
        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            ScriptParseResult parsed = ScriptParser.Load(scriptPath);
            if (!parsed.Succeeded)
            {
                foreach (string error in parsed.Errors) Console.Error.WriteLine($"skidvane: {error}");
                Console.Error.WriteLine("skidvane: the script has errors; the game was not started.");
                return CommandLine.UsageError;
            }
            script = parsed.Script;
        }

        if (options.DataDirectory is { } dataDirectory)
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"skidvane: --data-dir {dataDirectory} cannot be used: {e.Message}");
                return CommandLine.UsageError;
            }
        }

        // Synthesising the sounds overlaps opening the window.
        GameSounds.Prepare();
        IPlatformBackend backend;
        try
        {
            backend = CreateBackend(options);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"skidvane: {e.Message}");
            return Failure;
        }
        using var host = new GameHost(backend, new GameHostOptions
        {
            DataDirectory = options.DataDirectory,
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
            Identity = GameIdentity.App,
        });
        if (options.SimulatedAds) SimulatedAdsNetwork.Install(host.Engine);
        return RunGame(host, options, script);
    }

    private static int RunGame(GameHost host, LaunchOptions options, Script? script)
    {
        int exitCode = Success;
        SkidvaneGame? game = null;
        Benchmark? bench = null;
        try
        {
            // The benchmark and the command line's window keep their own size; otherwise the player's stored one.
            bool storedWindow = !options.WindowSizeGiven && !options.Fullscreen && !options.Bench;
            game = SkidvaneGame.Start(host, options.Seed, storedWindow);
            Options.PlayerOptionsService.Current.Unattended = script is not null || options.Bench;
            if (script is not null) _ = new ScriptPlayer(host, script);
            if (options.Bench) bench = new Benchmark(host, game);
            host.Run();
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            exitCode = Failure;
        }

        bench?.Report(Console.Out);
        if (options.DumpStatePath is { } dumpPath && game is not null) WriteDump(game, dumpPath);
        return exitCode;
    }

    private static void WriteDump(SkidvaneGame game, string path)
    {
        try
        {
            game.State.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skidvane: the state dump {path} was not written: {e.Message}");
        }
    }

    private static IPlatformBackend CreateBackend(LaunchOptions options)
    {
        if (options.Headless) return new NullBackend(options.WindowWidth, options.WindowHeight);
        return new RaylibBackend(new RaylibWindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            // The benchmark measures what a frame costs, so it runs uncapped.
            DefaultFrameRate = options.Bench ? 0 : new RaylibWindowOptions().DefaultFrameRate,
        });
    }
}
