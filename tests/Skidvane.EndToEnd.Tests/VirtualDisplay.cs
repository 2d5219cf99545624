using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// The X display the game's window opens on: the desktop's own when DISPLAY is set, otherwise an Xvfb started on
/// a free display number for these tests and stopped after them.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";

    // Test classes start their displays side by side: one at a time picks a number, so two never take the same one.
    private static readonly object StartGate = new();
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        (_xvfb, Display) = StartOwn([]);
    }

    private VirtualDisplay(string[] serverArguments) => (_xvfb, Display) = StartOwn(serverArguments);

    /// <summary>An Xvfb of the tests' own, whatever DISPLAY says, started with extra arguments (such as "-extension GLX").</summary>
    public static VirtualDisplay StartWith(params string[] serverArguments) => new(serverArguments);

    /// <summary>A display number that no X server holds, for a DISPLAY that nothing answers.</summary>
    public static string Unanswered()
    {
        for (int number = 400; number < 500; number++)
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"{SocketFolder}/X{number}")) return $":{number}";
        throw new InvalidOperationException("Every display number from 400 to 499 is taken.");
    }

    private static (Process, string) StartOwn(string[] serverArguments)
    {
        string display;
        Process? xvfb;
        lock (StartGate) xvfb = StartOnAFreeNumber(serverArguments, out display);
        if (xvfb is null) throw new InvalidOperationException("No X display: DISPLAY is unset and Xvfb could not be started (install the xvfb package).");
        return (xvfb, display);
    }

    private static Process? StartOnAFreeNumber(string[] serverArguments, out string display)
    {
        display = "";
        for (int number = 90; number < 190; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"{SocketFolder}/X{number}")) continue;
            Process started = StartXvfb(number, serverArguments);
            if (WaitForSocket(started, number))
            {
                display = $":{number}";
                return started;
            }
            Stop(started); // lost a race for this number with another process: try the next one
        }
        return null;
    }

    public string Display { get; } = "";

    private static Process StartXvfb(int number, string[] serverArguments)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { $":{number}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in serverArguments) start.ArgumentList.Add(argument);
        try
        {
            Process process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            return process;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).", e);
        }
    }

    private static bool WaitForSocket(Process xvfb, int number)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (xvfb.HasExited) return false;
            if (File.Exists($"{SocketFolder}/X{number}"))
            {
                // The socket may be another server's that won the number: ours then gives up at once.
                Thread.Sleep(200);
                return !xvfb.HasExited;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Asks Xvfb to end (so it removes its lock file and socket), and kills it if it will not.</summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited && SendTerminate(process.Id) == 0 && process.WaitForExit(5000)) return;
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is not null) Stop(_xvfb);
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static int SendTerminate(int pid) => SendSignal(pid, SigTerm);
}
