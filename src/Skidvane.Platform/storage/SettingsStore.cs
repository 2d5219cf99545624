using Microsoft.Data.Sqlite;

namespace Skidvane.Platform;

/// <summary>
/// The key-value store that holds all of the player's progress: 32-bit integers, single-precision floats and
/// strings under case-sensitive text keys (spaces, trailing ones included, belong to the key).
/// <para>
/// Reads come from memory. A write is visible at once and, outside a batch, on disk before it returns
/// (SQLite in WAL mode, synchronous=FULL). <see cref="BeginBatch"/> groups a burst of writes into one
/// transaction: all of them are saved when the outermost batch ends, or none is.
/// </para>
/// <para>
/// A key holds one value of one type: writing it with another type replaces it, and reading it as another
/// type returns the read's default, as if the key were absent (<see cref="HasKey"/> still reports it).
/// </para>
/// <para>
/// The store locks its data folder while open (<see cref="DataFolderLock"/>): a second running copy of the game is
/// refused rather than let undo this one's progress.
/// </para>
/// <para>
/// Failures never throw out of the store. A damaged file is moved aside and a fresh profile starts (logged as
/// an error); values that cannot be read are left out and named in an error. A file that cannot be opened for
/// writing (a read-only or full folder, a lock held by another process) is read as it stands and play goes on with
/// its profile in memory, saved as soon as writing works again. A file that cannot even be read (no permission, a
/// pipe or a file in the way of the folder) is left untouched and the session runs from memory only. A write
/// that fails at run time (disk full, locked, the folder deleted and not re-creatable) is logged once, kept in
/// memory and saved by the next write or <see cref="Save"/> that succeeds; until then <see cref="HasUnsavedChanges"/>
/// is true and <see cref="LastError"/> says why. While nothing can be saved <see cref="CanSave"/> is false, for the
/// game to tell the player. A file deleted while open is written again from memory.
/// </para>
/// Meant for the main thread; calls are serialised, so a stray call from another thread is safe.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.db";

    private readonly object _gate = new();
    private readonly Dictionary<string, SettingsValue> _values;
    // Changes not yet on disk, by key (null = deleted), plus whether the file must be emptied first.
    private readonly Dictionary<string, SettingsValue?> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedClearAll;
    private SettingsDatabase? _database;
    private DataFolderLock? _folderLock;
    // Set when the file could not be read at start: this session never writes to it, lest it overwrite a profile it never saw.
    private readonly string? _fileUnavailable;
    private bool _failing;
    private int _batchDepth;
    private bool _disposed;

    /// <param name="notSaving">Why the file could not be opened for writing although its profile was read; null when it was.</param>
    private SettingsStore(string? filePath, DataFolderLock? folderLock, SettingsDatabase? database, Dictionary<string, SettingsValue> values,
        string? fileUnavailable, string? notSaving = null)
    {
        FilePath = filePath;
        _folderLock = folderLock;
        _database = database;
        _values = values;
        _fileUnavailable = fileUnavailable;
        _failing = notSaving is not null;
        LastError = fileUnavailable ?? notSaving;
    }

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Why the latest save failed; null while every change is saved.</summary>
    public string? LastError { get; private set; }

    /// <summary>True while some values live only in memory: saving them failed, or they wait for their batch to end.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return HasUnsavedCore; }
    }

    private bool HasUnsavedCore => _unsaved.Count > 0 || _unsavedClearAll;

    /// <summary>
    /// False while this session's changes cannot reach the file: it could not be opened for writing, or the latest
    /// save failed. Always true for an in-memory store.
    /// </summary>
    public bool CanSave
    {
        get { lock (_gate) return _fileUnavailable is null && !_failing; }
    }

    /// <summary>
    /// Opens or creates <see cref="FileName"/> in <paramref name="dataFolder"/> (created if missing), locks the folder
    /// for this process and loads the file. Throws <see cref="DataFolderInUseException"/> when another running copy
    /// of the game holds the folder; never throws for a bad or unreachable file: see the class remarks.
    /// </summary>
    public static SettingsStore Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string filePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        DataFolderLock? folderLock = LockFolder(Path.GetDirectoryName(filePath)!);
        try
        {
            SettingsDatabase database = OpenReplacingDamaged(filePath, "a fresh profile was started",
                out Dictionary<string, SettingsValue> values);
            return new SettingsStore(filePath, folderLock, database, values, fileUnavailable: null);
        }
        catch (Exception error) when (IsStorageFailure(error))
        {
            return OpenWithoutWriting(filePath, folderLock, error);
        }
    }

    /// <summary>Creates the folder if it can and locks it; a folder that cannot be locked is played on unlocked.</summary>
    private static DataFolderLock? LockFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (IsStorageFailure(error))
        {
            // Opening the file reports it.
        }
        DataFolderLock? folderLock = DataFolderLock.TryAcquire(folder, out string? whyNot);
        if (folderLock is null) Log.Warning($"Settings: {folder} is not locked against a second running copy of the game: {whyNot}.");
        return folderLock;
    }

    /// <summary>
    /// The file cannot be opened for writing: play goes on with the profile it holds, saved once writing works
    /// again. If it cannot be read either, the session keeps to memory and never writes over what it could not see.
    /// </summary>
    private static SettingsStore OpenWithoutWriting(string filePath, DataFolderLock? folderLock, Exception cannotWrite)
    {
        try
        {
            Dictionary<string, SettingsValue> values = SettingsDatabase.ReadSnapshot(filePath, out List<string> malformedKeys);
            ReportMalformed(filePath, malformedKeys);
            string reason = $"settings file {filePath} cannot be written ({cannotWrite.Message})";
            Log.Error($"Settings: {reason}; its profile was read and play goes on with it, but progress is not saved until writing works again.");
            return new SettingsStore(filePath, folderLock, null, values, fileUnavailable: null, notSaving: reason);
        }
        catch (Exception error) when (IsStorageFailure(error))
        {
            string reason = $"settings file {filePath} could not be opened ({cannotWrite.Message}); " +
                "this session's progress is kept in memory only and will not be saved";
            Log.Error("Settings: " + reason + ".");
            return new SettingsStore(filePath, folderLock, null, new Dictionary<string, SettingsValue>(StringComparer.Ordinal), reason);
        }
    }

    /// <summary>A store that keeps its values in memory only, for tests and tools; every write succeeds.</summary>
    public static SettingsStore InMemory() =>
        new(null, null, null, new Dictionary<string, SettingsValue>(StringComparer.Ordinal), fileUnavailable: null);

    public int Get(SettingKey<int> key) => GetInt(key.Name, key.Default);
    public float Get(SettingKey<float> key) => GetFloat(key.Name, key.Default);
    public string Get(SettingKey<string> key) => GetString(key.Name, key.Default);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingsKind.Int, out SettingsValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingsKind.Float, out SettingsValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingsKind.String, out SettingsValue value) ? value.Text! : defaultValue;

    /// <summary>Whether the key holds a value of the key's own type; one written as another type does not count.</summary>
    public bool HasValue<T>(SettingKey<T> key) => TryGet(key.Name, KindOf<T>(), out _);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Stores an integer. Returns false when it could not be saved and lives only in memory.</summary>
    public bool SetInt(string key, int value) => Set(key, SettingsValue.Of(value));

    /// <inheritdoc cref="SetInt"/>
    public bool SetFloat(string key, float value) => Set(key, SettingsValue.Of(value));

    /// <inheritdoc cref="SetInt"/>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Set(key, SettingsValue.Of(value));
    }

    /// <summary>Removes a key. Returns false when the removal could not be saved.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Remove(key)) Track(key, null);
            return SaveUnlessBatching();
        }
    }

    /// <summary>Removes every key. Returns false when the removal could not be saved.</summary>
    public bool DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (FilePath is not null)
            {
                _unsaved.Clear();
                _unsavedClearAll = true;
            }
            _values.Clear();
            return SaveUnlessBatching();
        }
    }

    /// <summary>
    /// Saves whatever is still unsaved (writes are durable at once, so this only retries failed ones).
    /// Returns true when every value is on disk. Inside a batch it saves nothing and returns false.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return _batchDepth == 0 && Flush();
        }
    }

    /// <summary>
    /// Groups the writes made until the returned handle is disposed into one transaction. Values are visible
    /// at once as usual; they are saved together when the outermost batch ends. Inside a batch a write returns
    /// false only if this session cannot save at all; the outcome of the batch shows in
    /// <see cref="HasUnsavedChanges"/> and <see cref="LastError"/>.
    /// </summary>
    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _batchDepth++;
            return new Batch(this);
        }
    }

    /// <summary>Saves what is unsaved, logs what could not be, and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (!Flush())
            {
                Log.Error($"Settings: {_unsaved.Count} changed value(s) could not be saved to {FilePath} and are lost " +
                    $"({LastError}).");
            }
            CloseDatabase();
            ReleaseFolder();
            _disposed = true;
        }
    }

    private static SettingsKind KindOf<T>() =>
        typeof(T) == typeof(int) ? SettingsKind.Int :
        typeof(T) == typeof(float) ? SettingsKind.Float :
        typeof(T) == typeof(string) ? SettingsKind.String :
        throw new ArgumentException($"Settings hold int, float and string values, not {typeof(T).Name}.");

    private bool TryGet(string key, SettingsKind kind, out SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private bool Set(string key, SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = value;
            Track(key, value);
            return SaveUnlessBatching();
        }
    }

    private void Track(string key, SettingsValue? change)
    {
        if (FilePath is not null) _unsaved[key] = change;
    }

    private bool SaveUnlessBatching() => _batchDepth > 0 ? _fileUnavailable is null : Flush();

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (--_batchDepth == 0) Flush();
        }
    }

    private bool Flush()
    {
        if (!HasUnsavedCore) return true;
        if (_fileUnavailable is not null) return false;
        try
        {
            WriteUnsaved();
        }
        catch (Exception error) when (IsStorageFailure(error))
        {
            LastError = $"could not save settings to {FilePath}: {error.Message}";
            if (!_failing)
            {
                Log.Error($"Settings: {LastError}; progress is kept in memory and saved as soon as writing works again.");
                _failing = true;
            }
            return false;
        }
        _unsaved.Clear();
        _unsavedClearAll = false;
        LastError = null;
        if (_failing)
        {
            Log.Info($"Settings: saving to {FilePath} works again; all progress is saved.");
            _failing = false;
        }
        return true;
    }

    private void WriteUnsaved()
    {
        SettingsDatabase database = _database ?? ReconnectWithWholeProfile();
        database.Write(_unsavedClearAll, _unsaved);
        if (!database.FileStillExists)
        {
            // The file or its folder was deleted while open: that write reached an unlinked file.
            Log.Warning($"Settings: {FilePath} was deleted while the game ran; it is written again from memory.");
            CloseDatabase();
            database = ReconnectWithWholeProfile();
            database.Write(_unsavedClearAll, _unsaved);
        }
    }

    /// <summary>Opens the file again and marks every value in memory for writing: memory is the whole profile.</summary>
    private SettingsDatabase ReconnectWithWholeProfile()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        // A session that started without the lock takes it before its first write, or refuses to write.
        _folderLock ??= DataFolderLock.TryAcquire(folder, out _);
        _database = OpenReplacingDamaged(FilePath!, "the profile in memory was saved to a fresh file", out _);
        _unsavedClearAll = true;
        _unsaved.Clear();
        foreach ((string key, SettingsValue value) in _values) _unsaved[key] = value;
        return _database;
    }

    private static SettingsDatabase OpenReplacingDamaged(string filePath, string outcome,
        out Dictionary<string, SettingsValue> values)
    {
        try
        {
            return OpenAndRead(filePath, out values);
        }
        catch (Exception error) when (error is SettingsFileDamagedException ||
                                      error is SqliteException sqlite && SettingsDatabase.IsDamage(sqlite))
        {
            MoveAsideLogged(filePath, error.Message, outcome);
            return OpenAndRead(filePath, out values);
        }
    }

    private static SettingsDatabase OpenAndRead(string filePath, out Dictionary<string, SettingsValue> values)
    {
        SettingsDatabase database = SettingsDatabase.Open(filePath);
        List<string> malformedKeys;
        try
        {
            values = database.ReadAll(out malformedKeys);
        }
        catch
        {
            database.Dispose();
            throw;
        }
        ReportMalformed(filePath, malformedKeys);
        return database;
    }

    /// <summary>Values that could not be read are lost to this session: an error names them.</summary>
    private static void ReportMalformed(string filePath, List<string> malformedKeys)
    {
        if (malformedKeys.Count == 0) return;
        Log.Error($"Settings: {malformedKeys.Count} malformed value(s) in {filePath} could not be read and were left out: " +
            string.Join(", ", malformedKeys.Select(key => $"'{key}'")) + ".");
    }

    private static void MoveAsideLogged(string filePath, string reason, string outcome)
    {
        string movedTo = DamagedSettingsFile.MoveAside(filePath, DateTime.Now);
        Log.Error($"Settings: {filePath} is damaged ({reason}); it was moved to {movedTo} and {outcome}.");
    }

    private void CloseDatabase()
    {
        _database?.Dispose();
        _database = null;
    }

    private void ReleaseFolder()
    {
        _folderLock?.Dispose();
        _folderLock = null;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static bool IsStorageFailure(Exception error) =>
        error is SqliteException or SettingsFileDamagedException or IOException or UnauthorizedAccessException or DataFolderInUseException;

    private sealed class Batch(SettingsStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndBatch();
        }
    }
}
