using System.Diagnostics;

namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// Makes a folder read-only for a while: write permission is taken from it, and where that does not bind (tests run
/// as root) it is marked immutable. Disposing makes it writable again. Fails the test where neither works, rather
/// than let it pass on a folder that is still writable. Shared with the end-to-end tests.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    private readonly bool _immutable;
    private bool _undone;

    public ReadOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Read-only test folders are made with Unix modes.");
        _folder = folder;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
            UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (CanCreateFileIn(folder)) _immutable = RunTool("chattr", "+i", folder) == 0;
        Assert.False(CanCreateFileIn(folder), $"The test folder {folder} could not be made read-only on this machine.");
    }

    public void Dispose()
    {
        if (_undone || !Directory.Exists(_folder)) return;
        _undone = true;
        if (_immutable) RunTool("chattr", "-i", _folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Runs a system tool and returns its exit code, or -1 when it is not installed.</summary>
    public static int RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    private static bool CanCreateFileIn(string folder)
    {
        string probe = Path.Combine(folder, "write-probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
