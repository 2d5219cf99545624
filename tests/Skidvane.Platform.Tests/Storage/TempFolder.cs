using System.Diagnostics;

namespace Skidvane.Platform.Tests.Storage;

/// <summary>A fresh data folder under the system temp folder, deleted with everything in it at the end.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "skidvane-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The data folder the stores under test use (inside <see cref="Root"/>, so it can be removed or replaced).</summary>
    public string Data => Path.Combine(Root, "data");

    public string SettingsFile => Path.Combine(Data, SettingsStore.FileName);

    public SettingsStore Open() => SettingsStore.Open(Data);

    /// <summary>Files in the data folder whose name starts with "settings.db.damaged-".</summary>
    public string[] MovedAsideFiles() =>
        Directory.Exists(Data) ? Directory.GetFiles(Data, SettingsStore.FileName + ".damaged-*") : [];

    /// <summary>
    /// Makes the data folder read-only: write permission is taken from it, and where that does not bind (a test run
    /// as root) it is marked immutable. Undone by <see cref="MakeWritable"/> and on dispose. Fails the test where
    /// neither works, rather than let it pass on a folder that is still writable.
    /// </summary>
    public void MakeReadOnly()
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Read-only test folders are made with Unix modes.");
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
            UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (CanCreateFileIn(Data)) _immutable = RunTool("chattr", "+i", Data) == 0;
        Assert.False(CanCreateFileIn(Data), $"The test folder {Data} could not be made read-only on this machine.");
    }

    public void MakeWritable()
    {
        if (_immutable) RunTool("chattr", "-i", Data);
        _immutable = false;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Puts a named pipe at <paramref name="path"/>.</summary>
    public void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.Equal(0, RunTool("mkfifo", path));
    }

    private bool _immutable;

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

    private static int RunTool(string tool, params string[] arguments)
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
            return -1; // the tool is not installed
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Data)) MakeWritable();
        try
        {
            if (File.Exists(Data)) File.Delete(Data);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
