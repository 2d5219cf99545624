using System.Globalization;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Soak;

/// <summary>
/// Plays the whole game headless for a given time, as a patient tester would: into the city from the menu, driving
/// round the island among the traffic, missions, radar passes, the pause panel with its quality and steering
/// choices, and visits to the garage and back. It saves to a real settings file (a fresh data folder unless one is
/// given) and reports errors, exceptions, memory at the start, middle and end, and whether the player's car always
/// stayed somewhere sane.
///   MINUTES [--seed N] [--data-dir DIR]     minutes of play (game time at 60 frames a second)
/// Exits with 0 when the run was clean, 1 when it was not, 2 for a bad command line.
/// </summary>
public static class Program
{
    public const int DefaultSeed = 20241;

    public static int Main(string[] args)
    {
        if (!TryParse(args, out double minutes, out int seed, out string? dataDirectory))
        {
            Console.Error.WriteLine("usage: MINUTES [--seed N] [--data-dir DIR]   (minutes of play, at least 1)");
            return 2;
        }
        string folder = dataDirectory ?? Path.Combine(Path.GetTempPath(), "skidvane-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Play(minutes, seed, folder);
        }
        finally
        {
            if (dataDirectory is null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static int Play(double minutes, int seed, string dataFolder)
    {
        // Info lines (each teleport, each screenshot skipped) would bury the report; errors still reach the console.
        Log.Quiet = true;
        using var host = new GameHost(new NullBackend(1280, 720), new GameHostOptions { DataDirectory = dataFolder, Identity = GameIdentity.App });
        SkidvaneGame game = SkidvaneGame.Start(host, seed);
        var watch = new PlayWatch(host, game, minutes * 60.0);
        var pilot = new SoakPilot(host, game, watch);
        host.AfterFrame += (h, timing) =>
        {
            pilot.Step();
            watch.Sample(timing);
            if (watch.Finished) h.RequestQuit("the soak run finished");
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Soak: {minutes:0.#} minutes of play, seed {seed}, data folder {dataFolder}"));
        host.Run();
        watch.Report(Console.Out, pilot);
        return watch.Clean ? 0 : 1;
    }

    private static bool TryParse(string[] args, out double minutes, out int seed, out string? dataDirectory)
    {
        minutes = 0;
        seed = DefaultSeed;
        dataDirectory = null;
        if (args.Length == 0 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || !(minutes >= 1)) return false;
        for (int i = 1; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) return false;
            switch (args[i])
            {
                case "--seed" when int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed):
                    break;
                case "--data-dir" when args[i + 1].Length > 0:
                    dataDirectory = Path.GetFullPath(args[i + 1]);
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
