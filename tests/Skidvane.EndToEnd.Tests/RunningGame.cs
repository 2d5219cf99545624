using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// One run of the game while it runs: what it has printed so far, signals sent to it, and its end. A run that is
/// disposed before it ended is killed.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();
    private readonly string _work;

    public RunningGame(ProcessStartInfo start, string work)
    {
        _work = work;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string WorkFolder => _work;

    public string StandardError
    {
        get { lock (_error) return _error.ToString(); }
    }

    /// <summary>Waits until the game has printed <paramref name="text"/> on its standard error; false if it ended or the time ran out first.</summary>
    public bool WaitForError(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (StandardError.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return StandardError.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal (15 SIGTERM, 2 SIGINT …) to the game.</summary>
    public void Signal(int signal) => Assert.Equal(0, SendSignal(_process.Id, signal));

    /// <summary>Waits for the end of the run; a run that outlasts <paramref name="timeout"/> is killed and fails the test.</summary>
    public GameResult WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s.\n--- stderr\n{StandardError}");
        }
        _process.WaitForExit(); // drains the output readers
        string output;
        lock (_output) output = _output.ToString();
        return new GameResult(_process.ExitCode, output, StandardError, _work);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null) return;
        lock (text) text.AppendLine(line);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
