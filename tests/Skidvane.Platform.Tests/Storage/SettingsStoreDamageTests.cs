/*
 * Plants damaged or partly malformed content in a temporary data folder, opens a SettingsStore
 * over it, then checks the moved-aside copies, the error log and what the store can read.
 * MakeDamagedFile and LeaveRealWal build their damage partly from bytes that a real store wrote,
 * so they open and close stores of their own before the one under test. Tests that count errors
 * take Log.ErrorCount after this setup and compare differences. Each store is disposed before the
 * same file is opened again, and the reopening shows that the replacement is itself readable.
 */
using Microsoft.Data.Sqlite;

namespace Skidvane.Platform.Tests.Storage;

/// <summary>A settings file that is not a readable database is moved aside, reported as an error, and replaced.</summary>
public sealed class SettingsStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    // The errors these tests count are the ones logged in this engine's run.
    private readonly GameEngine _engine = new();

    /// <summary>
    /// File.WriteAllBytes does not create folders, and some tests write the settings file before
    /// any store has been opened.
    /// </summary>
    public SettingsStoreDamageTests() => Directory.CreateDirectory(_folder.Data);

    public void Dispose()
    {
        _folder.Dispose();
        _engine.Dispose();
    }

    public enum Damage { RandomBytes, PlainText, TruncatedDatabase, OverwrittenPages }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.PlainText)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.OverwrittenPages)]
    public void DamagedFileIsMovedAsideLoggedAndAFreshProfileWorks(Damage damage)
    {
        // Must come before the error count is taken, since building the damage can open a store of
        // its own.
        byte[] damagedBytes = MakeDamagedFile(damage);
        int errorsBefore = Log.ErrorCount;

        using (SettingsStore store = _folder.Open())
        {
            // Assert.Single also hands back the one path, which the content and log checks below
            // use.
            string moved = Assert.Single(_folder.MovedAsideFiles());
            Assert.Equal(damagedBytes, File.ReadAllBytes(moved));

            // One damaged file gives exactly one error, and that line names both the settings file
            // and the place it was moved to.
            Assert.Equal(errorsBefore + 1, Log.ErrorCount);
            string line = Log.Errors[^1];
            Assert.Contains(_folder.SettingsFile, line);
            Assert.Contains(moved, line);

            // Nothing is salvaged from the damaged bytes: the PlainText case literally holds
            // "TOTAL COIN=4400", and the key is still absent.
            Assert.False(store.HasKey("TOTAL COIN"));
            Assert.True(store.SetInt("TOTAL COIN", 4400));
        }

        using SettingsStore reopened = _folder.Open();
        Assert.Equal(4400, reopened.GetInt("TOTAL COIN"));
        // An unchanged count after the second opening shows that the replacement was read as a
        // normal database.
        Assert.Equal(errorsBefore + 1, Log.ErrorCount);
        Assert.Single(_folder.MovedAsideFiles());
    }

    [Fact]
    public void SideFilesMoveWithTheDamagedFile()
    {
        // Goes first because it opens real stores on the same path, which would not work on the
        // random bytes written below.
        byte[] wal = LeaveRealWal();
        byte[] main = RandomBytes(8192, seed: 3);
        byte[] shm = RandomBytes(32768, seed: 5);
        File.WriteAllBytes(_folder.SettingsFile, main);
        File.WriteAllBytes(_folder.SettingsFile + "-shm", shm);

        using (SettingsStore store = _folder.Open()) store.SetInt("fresh", 1);

        // The moved side files are listed too, so the filter picks out the main file. The side
        // files carry its new name plus their usual suffix.
        string moved = Assert.Single(_folder.MovedAsideFiles(), path => !path.EndsWith("-wal") && !path.EndsWith("-shm"));
        Assert.Equal(main, File.ReadAllBytes(moved));
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
        Assert.Equal(shm, File.ReadAllBytes(moved + "-shm"));
        using SettingsStore reopened = _folder.Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        // "latest" was written to the WAL kept by LeaveRealWal. Finding it here would mean that
        // the old WAL had been applied to the new database.
        Assert.False(reopened.HasKey("latest"));
    }

    [Fact]
    public void ALaterDamagedFileNeverOverwritesAnEarlierOne()
    {
        byte[] first = RandomBytes(4096, seed: 1);
        byte[] second = RandomBytes(4096, seed: 2);

        File.WriteAllBytes(_folder.SettingsFile, first);
        // Opening and closing is enough to move the file aside and leave a fresh one, which the
        // next write then replaces with the second damage.
        _folder.Open().Dispose();
        File.WriteAllBytes(_folder.SettingsFile, second);
        _folder.Open().Dispose();

        string[] moved = _folder.MovedAsideFiles();
        Assert.Equal(2, moved.Length);
        // The order of the moved files is not part of the rule, so both sides are sorted as Base64
        // text and compared as sets of contents.
        Assert.Equal(
            new[] { first, second }.Select(Convert.ToBase64String).Order(),
            moved.Select(path => Convert.ToBase64String(File.ReadAllBytes(path))).Order());
    }

    [Fact]
    public void MalformedRowsAreLeftOutNamedInAnErrorAndTheRestLoads()
    {
        using (SettingsStore store = _folder.Open()) store.SetInt("TOTAL COIN", 4400);
        // With pooling off, disposing the connection really closes the file before the store opens
        // it.
        using (var connection = new SqliteConnection($"Data Source={_folder.SettingsFile};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand insert = connection.CreateCommand();
            // Each row breaks one rule: kind 9 is not one of the kinds 0, 1 and 2; kind 0 is an
            // integer but holds text; 4294967296 is 2^32, beyond an int; and a one-byte blob
            // cannot hold a two-byte UTF-16 unit.
            insert.CommandText = "INSERT INTO prefs VALUES ('bad kind', 9, 1), ('int as text', 0, 'x'), ('too big', 0, 4294967296), " +
                "('half a code unit', 2, x'41')";
            insert.ExecuteNonQuery();
        }
        int errorsBefore = Log.ErrorCount;

        using SettingsStore reopened = _folder.Open();

        Assert.Equal(4400, reopened.GetInt("TOTAL COIN"));
        Assert.False(reopened.HasKey("int as text"));
        Assert.Empty(_folder.MovedAsideFiles());
        Assert.Equal(errorsBefore + 1, Log.ErrorCount);
        string error = Log.Errors[^1];
        // The four rows share a single error that gives their count and names each key.
        Assert.Contains("4 malformed", error);
        foreach (string key in new[] { "'bad kind'", "'int as text'", "'too big'", "'half a code unit'" }) Assert.Contains(key, error);
    }

    private byte[] MakeDamagedFile(Damage damage)
    {
        // The truncated case keeps the first half of a real file. The overwritten case spoils
        // bytes 4096 to 8191 and keeps the first 4096, so the file still starts with a genuine
        // SQLite header.
        byte[] bytes = damage switch
        {
            Damage.RandomBytes => RandomBytes(8192, seed: 7),
            Damage.PlainText => "TOTAL COIN=4400\n"u8.ToArray(),
            Damage.TruncatedDatabase => RealDatabaseBytes()[..(RealDatabaseBytes().Length / 2)],
            Damage.OverwrittenPages => Overwrite(RealDatabaseBytes(), from: 4096, count: 4096),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(_folder.SettingsFile, bytes);
        return bytes;
    }

    /// <summary>A real, cleanly closed settings file spanning many pages.</summary>
    private byte[] RealDatabaseBytes()
    {
        // The ".real" copy acts as a cache: the first call builds it and later calls read the same
        // bytes, so the truncated case can call this twice and get matching lengths.
        if (!File.Exists(_folder.SettingsFile + ".real"))
        {
            // The store must be closed before the move, so that the file is complete and no longer
            // in use. Moving it also frees the settings path for the damaged bytes.
            using (SettingsStore store = _folder.Open()) Seed(store);
            File.Move(_folder.SettingsFile, _folder.SettingsFile + ".real");
        }
        return File.ReadAllBytes(_folder.SettingsFile + ".real");
    }

    /// <summary>Leaves the WAL of a real settings file beside it, as a crash would, and returns its bytes.</summary>
    private byte[] LeaveRealWal()
    {
        using (SettingsStore store = _folder.Open()) store.SetInt("TOTAL COIN", 4400);
        byte[] wal;
        using (SettingsStore store = _folder.Open())
        {
            store.SetInt("latest", 1);
            // Read while the store is open, because SQLite removes the WAL when the last
            // connection closes cleanly. It is written back after the close.
            wal = File.ReadAllBytes(_folder.SettingsFile + "-wal");
        }
        Assert.NotEmpty(wal);
        File.WriteAllBytes(_folder.SettingsFile + "-wal", wal);
        return wal;
    }

    private static void Seed(SettingsStore store)
    {
        using IDisposable batch = store.BeginBatch();
        // 400 strings of 100 characters make at least 40,000 bytes, well past the range that the
        // overwritten case spoils. The letter cycles with i, so i = 27 gives 'b'.
        for (int i = 0; i < 400; i++) store.SetString($"seed {i}", new string((char)('a' + i % 26), 100));
    }

    private static byte[] Overwrite(byte[] bytes, int from, int count)
    {
        byte[] copy = (byte[])bytes.Clone();
        Array.Fill(copy, (byte)0xAB, from, count);
        return copy;
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on each run, while different seeds keep the files in
        // one test distinguishable.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
