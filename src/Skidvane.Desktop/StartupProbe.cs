using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Skidvane.Automation;
using Skidvane.Platform.Raylib;

namespace Skidvane.Desktop;

/// <summary>
/// Start-up against its floor: this executable started in turn as the game (to its first frame, on a profile of its
/// own) and as a bare Raylib window of the same size, a few times each after one pair that warms the disk cache
/// and seeds the profile. Taking them in turn keeps the machine's drift out of the ratio.
/// </summary>
internal static class StartupProbe
{
    public const int Runs = 5;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>The medians of the two start-ups; null (with a line on the error output) when a run failed.</summary>
    public static StartupComparison? Measure(LaunchOptions options)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"skidvane-startup-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            string size = $"{options.WindowWidth}x{options.WindowHeight}";
            string dump = Path.Combine(folder, "state.json");
            var game = new List<double>();
            var bare = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                double bareMs = double.Parse(Start([BareWindow.Argument, size]).Trim(), CultureInfo.InvariantCulture);
                Start(["--window", size, "--frames", "1", "--data-dir", Path.Combine(folder, "profile"), "--dump-state", dump]);
                double gameMs = JsonNode.Parse(File.ReadAllText(dump))?["startupMs"]?.GetValue<double>() ?? throw new InvalidDataException("the state dump has no startupMs");
                if (run == 0) continue; // the warm-up pair
                bare.Add(bareMs);
                game.Add(gameMs);
            }
            return new StartupComparison(Median(game), Median(bare), Runs);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or InvalidDataException or System.ComponentModel.Win32Exception or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"skidvane: the start-up comparison was not taken: {e.Message}");
            return null;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs this executable with the arguments and returns what it printed; throws when it fails.</summary>
    private static string Start(IEnumerable<string> arguments)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the executable's path is unknown");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started as "dotnet Skidvane.Desktop.dll": the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"'{self}' did not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"a start-up run took longer than {RunLimit.TotalSeconds:0} s");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"a start-up run failed with exit code {process.ExitCode}: {errors.Result.Trim()}");
        return output.Result;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }
}
