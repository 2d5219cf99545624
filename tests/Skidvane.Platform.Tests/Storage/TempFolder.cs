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

    /// <summary>Makes the data folder read-only until <see cref="MakeWritable"/> or the end of the test.</summary>
    public void MakeReadOnly() => _readOnly = new ReadOnlyFolder(Data);

    public void MakeWritable()
    {
        _readOnly?.Dispose();
        _readOnly = null;
    }

    /// <summary>Puts a named pipe at <paramref name="path"/>.</summary>
    public void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.Equal(0, ReadOnlyFolder.RunTool("mkfifo", path));
    }

    private ReadOnlyFolder? _readOnly;

    public void Dispose()
    {
        MakeWritable();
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
