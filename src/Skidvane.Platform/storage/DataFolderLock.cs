using System.Runtime.InteropServices;

namespace Skidvane.Platform;

/// <summary>
/// Keeps a second running copy of the game off a data folder. Each copy holds its profile in memory and writes
/// whole values, so two on one folder would silently undo each other's progress: the last writer wins. The lock
/// is an exclusive advisory lock on the folder itself (flock), held while the settings store is open and dropped
/// by the system when the process ends, however it ends; it needs no file, so a read-only or full folder can be
/// locked as well. On Windows, where a folder cannot be locked, it is a lock file opened for exclusive use.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file of the Windows form, in the data folder.</summary>
    public const string WindowsFileName = "folder.lock";

    private readonly int _descriptor = -1;
    private readonly FileStream? _windowsFile;
    private bool _released;

    private DataFolderLock(int descriptor) => _descriptor = descriptor;

    private DataFolderLock(FileStream windowsFile) => _windowsFile = windowsFile;

    public string? Folder { get; private init; }

    /// <summary>
    /// Locks <paramref name="folder"/> for this process. Throws <see cref="DataFolderInUseException"/> when another
    /// process (or another store of this one) holds it. Returns null, with the reason, when the folder cannot be
    /// locked at all (it does not exist, or its file system has no locks): the caller then plays on without one.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? whyNot)
    {
        string full = Path.GetFullPath(folder);
        whyNot = null;
        if (!Directory.Exists(full))
        {
            whyNot = "the folder does not exist";
            return null;
        }
        return OperatingSystem.IsWindows() ? LockWithFile(full, out whyNot) : LockFolder(full, out whyNot);
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        if (_windowsFile is not null) _windowsFile.Dispose();
        else _ = Close(_descriptor); // closing the descriptor drops its lock
    }

    private static DataFolderLock? LockFolder(string folder, out string? whyNot)
    {
        whyNot = null;
        int descriptor = Open(folder, OpenReadOnly | CloseOnExec);
        if (descriptor < 0)
        {
            whyNot = $"the folder could not be opened (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        // A lock just released can linger for a moment: a child process started meanwhile shares the descriptor until
        // it has started its own program. Only a lock that is still held after that is another copy's.
        int error = 0;
        for (int attempt = 0; attempt <= BusyRetries; attempt++)
        {
            if (Flock(descriptor, LockExclusive | LockNonBlocking) == 0) return new DataFolderLock(descriptor) { Folder = folder };
            error = Marshal.GetLastPInvokeError();
            if (error != WouldBlock) break;
            if (attempt < BusyRetries) Thread.Sleep(BusyRetryPause);
        }
        _ = Close(descriptor);
        if (error == WouldBlock) throw new DataFolderInUseException(folder);
        whyNot = $"its file system does not lock folders (error {error})";
        return null;
    }

    private static DataFolderLock? LockWithFile(string folder, out string? whyNot)
    {
        whyNot = null;
        string path = Path.Combine(folder, WindowsFileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return new DataFolderLock(file) { Folder = folder };
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SharingViolation or LockViolation)
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = $"the lock file could not be made ({e.Message})";
            return null;
        }
    }

    private const int BusyRetries = 20;
    private static readonly TimeSpan BusyRetryPause = TimeSpan.FromMilliseconds(50);

    private const int OpenReadOnly = 0;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x1000000;

    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}

/// <summary>Another running copy of the game plays on this data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"the data folder {folder} is in use by another copy of the game that is running")
{
    public string Folder { get; } = folder;
}
