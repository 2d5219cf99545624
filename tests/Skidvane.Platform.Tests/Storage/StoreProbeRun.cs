using System.Diagnostics;

namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// Skidvane.StoreProbe run as a child process: it opens a store, writes, says "written" and waits to be killed.
/// Disposing the run kills the probe at once.
/// </summary>
internal sealed class StoreProbeRun : IDisposable
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _probe;

    private StoreProbeRun(Process probe) => _probe = probe;

    /// <summary>Starts the probe and returns once it has reported its write, its store still open.</summary>
    public static StoreProbeRun StartAndWaitForWrite(params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skidvane.StoreProbe.dll"));
        foreach (string argument in arguments) start.ArgumentList.Add(argument);

        var run = new StoreProbeRun(Process.Start(start)!);
        try
        {
            Task<string?> line = run._probe.StandardOutput.ReadLineAsync();
            bool answered = line.Wait(ProbeTimeout);
            Assert.True(answered && line.Result == "written",
                $"the probe did not report its write: {(answered ? line.Result : "timed out")}; " +
                (run._probe.HasExited ? run._probe.StandardError.ReadToEnd() : "still running"));
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (!_probe.HasExited) _probe.Kill();
        _probe.WaitForExit();
        _probe.Dispose();
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
        ? host
        : "dotnet";
}
