using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Skidvane.EndToEnd.Tests.Fuzz;

/// <summary>
/// Hundreds of scripts and command lines made from fixed seeds, each run by the real executable: none may end in a
/// stack trace, a crash or a hang; a bad line or option stops the game with exit code 2 and names its line number or
/// option; a good one runs to its end with exit code 0. Failures list the seed and the input, to replay them.
/// </summary>
public partial class FuzzTests
{
    public const int Cases = 220;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);
    private static int Parallelism => Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    [Fact]
    [LongRun(31)]
    public void FuzzedScriptsNeverCrashOrHangAndEveryBadLineIsNamed()
    {
        FuzzedScript[] scripts = Enumerable.Range(0, Cases).Select(i => (i % 4) switch
        {
            0 => FuzzedScript.Structured(1000 + i, playsTheCity: true, badLines: 0),
            1 => FuzzedScript.Structured(1000 + i, playsTheCity: false, badLines: 1),
            2 => FuzzedScript.Structured(1000 + i, playsTheCity: false, badLines: 2 + i / 4 % 3),
            _ => FuzzedScript.Noise(1000 + i),
        }).ToArray();

        AssertNoProblems(scripts, script =>
        {
            string frames = script.PlaysTheCity ? "1500" : "600";
            GameResult run = Run(["--headless", "--script", FuzzedScript.FileName, "--frames", frames, "--dump-state", "state.json"],
                new Dictionary<string, string> { [FuzzedScript.FileName] = script.Text });
            using (run) return JudgeScript(script, run);
        });
    }

    [Fact]
    [LongRun(11)]
    public void FuzzedCommandLinesNeverCrashOrHangAndEveryBadOptionIsNamed()
    {
        FuzzedCommandLine[] lines = Enumerable.Range(0, Cases).Select(i => (i % 3) switch
        {
            0 => FuzzedCommandLine.Structured(5000 + i, withBadChange: false),
            1 => FuzzedCommandLine.Structured(5000 + i, withBadChange: true),
            _ => FuzzedCommandLine.Noise(5000 + i),
        }).ToArray();

        AssertNoProblems(lines, line =>
        {
            using GameResult run = Run(line.Arguments, FuzzedCommandLine.Files);
            return JudgeCommandLine(line, run);
        });
    }

    private static string? JudgeScript(FuzzedScript script, GameResult run)
    {
        if (Manners(run) is { } bad) return bad;
        int[] named = [.. ScriptLineNamed().Matches(run.StandardError).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order()];
        if (run.ExitCode == 2 && named.Length == 0) return "exit code 2 without naming a line of the script";
        if (script.KnownFate && script.BadLines.Count == 0)
            return run.ExitCode == 0 && File.Exists(run.PathOf("state.json")) ? DumpProblem(run) : "a good script did not run to its end";
        if (script.KnownFate)
            return run.ExitCode == 2 && named.SequenceEqual(script.BadLines.Order()) ? null : $"bad lines {string.Join(",", script.BadLines.Order())}, named {string.Join(",", named)}";
        int lineCount = Regex.Split(script.Text, "\r\n|\r|\n").Length;
        return named.Any(n => n < 1 || n > lineCount) ? $"a line number outside the script's {lineCount} lines was named" : null;
    }

    private static string? JudgeCommandLine(FuzzedCommandLine line, GameResult run)
    {
        if (Manners(run) is { } bad) return bad;
        if (run.ExitCode == 2 && !run.StandardError.Contains("skidvane: ", StringComparison.Ordinal)) return "exit code 2 without a message";
        if (!line.KnownFate) return null;
        if (line.Named is null)
            return run.ExitCode == 0 && File.Exists(run.PathOf(line.DumpPath)) ? DumpProblem(run, line.DumpPath) : "a good command line did not run to its end";
        if (run.ExitCode != 2) return $"'{line.Named}' was not refused";
        if (!run.StandardError.Contains(line.Named, StringComparison.Ordinal)) return $"the refusal does not name '{line.Named}'";
        return File.Exists(run.PathOf(line.DumpPath)) ? "the refused run played" : null;
    }

    /// <summary>What no run may do: crash, die on a signal, or print a stack trace.</summary>
    private static string? Manners(GameResult run)
    {
        if (run.StandardError.Contains(CommandLineTests.StackTraceLine, StringComparison.Ordinal) || run.StandardError.Contains("Unhandled exception", StringComparison.Ordinal))
            return "a stack trace";
        return run.ExitCode is 0 or 2 ? null : $"exit code {run.ExitCode}";
    }

    /// <summary>Errors are allowed in a good run (a button that is not there), exceptions are not.</summary>
    private static string? DumpProblem(GameResult run, string dump = "state.json") =>
        run.ReadDump(dump)["errors"]!.AsArray().Any(e => ((string?)e)!.Contains("Exception", StringComparison.Ordinal)) ? "an exception in the dump's errors" : null;

    private static GameResult Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string> files)
    {
        using RunningGame game = GameRun.Launch(null, arguments, files);
        return game.WaitForExit(RunTimeout);
    }

    /// <summary>Runs every case side by side and fails with each problem found, its case first so it can be replayed.</summary>
    private static void AssertNoProblems<T>(T[] cases, Func<T, string?> judge) where T : notnull
    {
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, fuzzed =>
        {
            try
            {
                if (judge(fuzzed) is { } problem) problems.Add($"{fuzzed}\n  -> {problem}");
            }
            catch (Exception e)
            {
                // A run that hung (killed at its time-out) or whose output could not be read.
                problems.Add($"{fuzzed}\n  -> {e.Message}");
            }
        });
        Assert.True(problems.IsEmpty, $"{problems.Count} of {cases.Length} cases went wrong:\n\n" + string.Join("\n\n", problems.Take(12)));
    }

    [GeneratedRegex(@"play\.txt:(\d+):")]
    private static partial Regex ScriptLineNamed();
}
