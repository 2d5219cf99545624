using Microsoft.Data.Sqlite;

namespace Skidvane.Platform;

/// <summary>
/// The SQLite file behind a <see cref="SettingsStore"/>: one table of typed values by key, written in
/// transactions. WAL journaling with synchronous=FULL makes every commit durable before it returns (it
/// survives a process kill and a power loss) while keeping a commit to one appended WAL frame and one fsync.
/// Every statement is parameterised: keys are arbitrary text.
/// <para>
/// SQLite keeps text as UTF-8, which cannot hold a lone surrogate (typed text may have one): such a key or
/// string is stored as a blob of its UTF-16 code units instead, so that any .NET string reads back exactly.
/// Every other string stays text, as files have always held it.
/// </para>
/// </summary>
internal sealed class SettingsDatabase : IDisposable
{
    private const int SchemaVersion = 1;

    // SQLITE_ERROR (a table or column the file lacks), SQLITE_CORRUPT, SQLITE_NOTADB: the file is not a readable
    // settings database. Every other failure (locked, busy, no permission, disk full, I/O) says nothing about its content.
    private static readonly int[] DamageCodes = [1, 11, 26];

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    private SettingsDatabase(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        // Untyped: a key binds as text, or as a blob when it is stored as code units.
        _upsertKey = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add(new SqliteParameter { ParameterName = "$key" });

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
    }

    public string FilePath { get; }

    /// <summary>False once the file was deleted or renamed under the open connection (its writes then go nowhere).</summary>
    public bool FileStillExists => File.Exists(FilePath);

    /// <summary>
    /// Opens or creates the file and verifies it. Throws <see cref="SqliteException"/> or <see cref="IOException"/>
    /// when it cannot be opened for writing and <see cref="SettingsFileDamagedException"/> when it fails the integrity check.
    /// </summary>
    public static SettingsDatabase Open(string filePath)
    {
        SqliteConnection connection = Connect(filePath, SqliteOpenMode.ReadWriteCreate, immutable: false);
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Verify(connection);
            // SQLite may open a file it cannot write (no room for its shared-memory index) and fail only at the first
            // save; taking the write lock once finds that out now, while the profile can still be read.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            if (Convert.ToInt64(Scalar(connection, "PRAGMA user_version")) == 0) CreateSchema(connection);
            return new SettingsDatabase(filePath, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads every value of a file that cannot be opened for writing (a read-only or full folder), changing nothing.
    /// A crash may have left the latest saves in the WAL beside it, so that is read too when SQLite can; when it cannot
    /// (no shared-memory file and no right to make one) the file is read as it stands. A missing file reads as empty.
    /// Throws as <see cref="Open"/> does.
    /// </summary>
    public static Dictionary<string, SettingsValue> ReadSnapshot(string filePath, out List<string> malformedKeys)
    {
        malformedKeys = [];
        if (!Path.Exists(filePath)) return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        using SqliteConnection connection = ConnectForReading(filePath);
        Verify(connection);
        return Convert.ToInt64(Scalar(connection, "PRAGMA user_version")) == 0
            ? new Dictionary<string, SettingsValue>(StringComparer.Ordinal)
            : ReadAll(connection, out malformedKeys);
    }

    private static SqliteConnection ConnectForReading(string filePath)
    {
        SqliteConnection connection = Connect(filePath, SqliteOpenMode.ReadOnly, immutable: false);
        try
        {
            // The first read needs the WAL's shared-memory index, which a read-only folder may be unable to hold.
            _ = Scalar(connection, "PRAGMA user_version");
            return connection;
        }
        catch (SqliteException error) when (!IsDamage(error))
        {
            connection.Dispose();
            return Connect(filePath, SqliteOpenMode.ReadOnly, immutable: true);
        }
    }

    private static SqliteConnection Connect(string filePath, SqliteOpenMode mode, bool immutable)
    {
        // A pipe or device would block the first read for ever, and is no database in any case.
        if (SpecialFile.IsAt(filePath)) throw new IOException($"{filePath} is not a regular file (a named pipe, device or socket is in its place)");
        // Judge the header before SQLite opens the file: on a file that is not a database it deletes the WAL
        // beside it, which may hold the latest saved progress and belongs with the file that is moved aside.
        if (!HasDatabaseHeader(filePath)) throw new SettingsFileDamagedException("not a database file");

        var connectionString = new SqliteConnectionStringBuilder
        {
            // An immutable file is read without locks or the shared-memory file, which a read-only folder cannot hold.
            DataSource = immutable ? new Uri(filePath).AbsoluteUri + "?immutable=1" : filePath,
            Mode = mode,
            // Without pooling, Dispose really closes the file, so a damaged one can be moved aside at once.
            Pooling = false,
            // Seconds to wait for a lock held by another process before a write fails; a frame cannot wait longer.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Verify(SqliteConnection connection)
    {
        string check = Convert.ToString(Scalar(connection, "PRAGMA integrity_check")) ?? "";
        if (check != "ok") throw new SettingsFileDamagedException("integrity check: " + check.ReplaceLineEndings(" "));
    }

    /// <summary>True for a missing or empty file (SQLite starts a new database there) or one that begins with the SQLite header.</summary>
    private static bool HasDatabaseHeader(string filePath)
    {
        if (!File.Exists(filePath)) return true;
        using FileStream file = File.OpenRead(filePath);
        if (file.Length == 0) return true;
        Span<byte> header = stackalloc byte[SqliteHeader.Length];
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length &&
            header.SequenceEqual(SqliteHeader);
    }

    public static bool IsDamage(SqliteException error) => DamageCodes.Contains(error.SqliteErrorCode);

    /// <summary>
    /// Reads every stored value. Rows that do not hold a well-formed value of their kind are left out; their keys are
    /// listed (a key that is itself unreadable is listed as its storage class).
    /// </summary>
    public Dictionary<string, SettingsValue> ReadAll(out List<string> malformedKeys) => ReadAll(_connection, out malformedKeys);

    private static Dictionary<string, SettingsValue> ReadAll(SqliteConnection connection, out List<string> malformedKeys)
    {
        var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        malformedKeys = [];
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, typeof(value), value, typeof(key) FROM prefs";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (!StoredText.TryRead(reader, 0, reader.GetString(4), out string? key))
            {
                malformedKeys.Add($"({reader.GetString(4)} key)");
                continue;
            }
            if (!TryReadValue(reader, out SettingsValue value))
            {
                malformedKeys.Add(key);
                continue;
            }
            values[key] = value;
        }
        return values;
    }

    /// <summary>Applies a set of changes in one transaction: all of them reach the file or none does.</summary>
    /// <param name="clearFirst">Erase every stored value before applying <paramref name="changes"/>.</param>
    /// <param name="changes">New values by key; a null value deletes the key.</param>
    public void Write(bool clearFirst, IReadOnlyDictionary<string, SettingsValue?> changes)
    {
        using SqliteTransaction transaction = _connection.BeginTransaction();
        _upsert.Transaction = _delete.Transaction = _deleteAll.Transaction = transaction;
        if (clearFirst) _deleteAll.ExecuteNonQuery();
        foreach ((string key, SettingsValue? change) in changes)
        {
            if (change is { } value) Upsert(key, value);
            else if (!clearFirst) Delete(key);
        }
        transaction.Commit();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Upsert(string key, SettingsValue value)
    {
        _upsertKey.Value = StoredText.From(key);
        _upsertKind.Value = (int)value.Kind;
        _upsertValue.Value = value.Kind switch
        {
            SettingsKind.Int => value.Int,
            // SQLite has no NaN: it is stored as NULL and read back as NaN.
            SettingsKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
            _ => StoredText.From(value.Text!),
        };
        _upsert.ExecuteNonQuery();
    }

    private void Delete(string key)
    {
        _deleteKey.Value = StoredText.From(key);
        _delete.ExecuteNonQuery();
    }

    private static bool TryReadValue(SqliteDataReader reader, out SettingsValue value)
    {
        value = default;
        string storage = reader.GetString(2);
        switch ((SettingsKind)reader.GetInt64(1))
        {
            case SettingsKind.Int when storage == "integer":
                long number = reader.GetInt64(3);
                if (number is < int.MinValue or > int.MaxValue) return false;
                value = SettingsValue.Of((int)number);
                return true;
            case SettingsKind.Float when storage == "real":
                value = SettingsValue.Of((float)reader.GetDouble(3));
                return true;
            case SettingsKind.Float when storage == "null":
                value = SettingsValue.Of(float.NaN);
                return true;
            case SettingsKind.String when StoredText.TryRead(reader, 3, storage, out string? text):
                value = SettingsValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        Execute(connection,
            "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID",
            transaction);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>The settings file opened but failed its integrity check.</summary>
internal sealed class SettingsFileDamagedException(string reason) : Exception(reason);
