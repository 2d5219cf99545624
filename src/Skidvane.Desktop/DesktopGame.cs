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

        try
        {
            // Checked before a window opens; the store's own lock, taken with the host, is what keeps a second copy out.
            DataFolderLock.TryAcquire(DataFolder.Resolve(options.DataDirectory, GameIdentity.App.FolderName), out _)?.Dispose();
        }
        catch (DataFolderInUseException e)
        {
            return Refuse(e);
        }

        // Synthesising the sounds, opening the store and building the garage overlap opening the window; a headless
        // run plays no sound, so its clips are never synthesised.
        if (!options.Headless) GameSounds.Prepare();
        SkidvaneGame? game = null;
        GameHost host;
        try
        {
            host = new GameHost(() => CreateBackend(options), new GameHostOptions
            {
                DataDirectory = options.DataDirectory,
                FrameLimit = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFrame = options.ScreenshotFrame,
                Identity = GameIdentity.App,
                FrameSeconds = options.Bench ? Benchmark.FrameSeconds : 1f / options.FixedFrameRate,
                WhileOpening = started =>
                {
                    // The ads controller looks for its network when the game starts.
                    if (options.SimulatedAds) SimulatedAdsNetwork.Install(started.Engine);
                    if (options.PromoUrl is not null || options.StatsUrl is not null) Promo.PromoEndpoints.Override(options.PromoUrl, options.StatsUrl);
                    game = SkidvaneGame.Start(started, options.Seed);
                    // The garage's static geometry is merged here too: the first frame then only uploads it.
                    if (!options.Headless) RenderWorld.Current.StaticBatches.Sync(RenderWorld.Current);
                },
            });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"skidvane: {e.Message}");
            return Failure;
        }
        catch (DataFolderInUseException e)
        {
            return Refuse(e);
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            return Failure;
        }
        int exitCode;
        Benchmark? bench;
        using (host) exitCode = RunGame(host, game!, options, script, out bench);
        if (bench is null) return exitCode;
        // Taken once this run's window is closed, so that the start-ups measured have the display to themselves.
        StartupComparison? startup = options.Headless ? null : StartupProbe.Measure(options);
        return bench.Report(Console.Out, startup) ? exitCode : Failure;
    }

    /// <summary>A second copy on a folder in use would silently undo the other's progress, so it does not start.</summary>
    private static int Refuse(DataFolderInUseException inUse)
    {
        Console.Error.WriteLine($"skidvane: {inUse.Message}; close that one first, or give this one another --data-dir.");
        return CommandLine.UsageError;
    }

    private static int RunGame(GameHost host, SkidvaneGame game, LaunchOptions options, Script? script, out Benchmark? bench)
    {
        int exitCode = Success;
        bench = null;
        using var signals = new QuitSignals(host);
        using var collector = new CollectAfterLoading(host.Engine.Scenes);
        try
        {
            // The benchmark and the command line's window keep their own size; otherwise the player's stored one,
            // applied now that the window is open.
            if (!options.WindowSizeGiven && !options.Fullscreen && !options.Bench) Options.PlayerOptionsService.Current.ApplyWindow();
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

        if (options.DumpStatePath is { } dumpPath) WriteDump(game, dumpPath);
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
            FrameRateCap = options.FrameRate ?? 0,
            Unpaced = options.FixedFrameRate is not null,
        });
    }
}
