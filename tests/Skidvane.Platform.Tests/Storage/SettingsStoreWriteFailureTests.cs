/*
 * Puts obstacles in the way of a SettingsStore, before it opens or while it is open, and checks
 * its return values, its state and the error log. The same pattern runs through the tests: a
 * failed write returns false but is kept in memory, one error is logged for the whole outage, and
 * the next write or Save after the obstacle is gone saves everything pending. The tests that
 * recover then reopen the file, since only that proves what reached the disk.
 */
using Microsoft.Data.Sqlite;

namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// A file that cannot be opened or written never throws out of the store: the session goes on from memory,
/// the failure is logged once and reported by the writes, and nothing is claimed saved that is not.
/// </summary>
public sealed class SettingsStoreWriteFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();

    // The errors these tests count are the ones logged in this engine's run.
    private readonly GameEngine _engine = new();

    public void Dispose()
    {
        _folder.Dispose();
        _engine.Dispose();
    }

    public enum Obstacle { FolderIsAFile, SettingsFileIsAFolder, SettingsFileIsAPipe }

    [Theory]
    [InlineData(Obstacle.FolderIsAFile)]
    [InlineData(Obstacle.SettingsFileIsAFolder)]
    [InlineData(Obstacle.SettingsFileIsAPipe)]
    public async Task UnopenableFileRunsTheSessionFromMemoryAndLeavesTheFileAlone(Obstacle obstacle)
    {
        // Each obstacle sits where the store expects something else: a file in place of the data
        // folder, or a folder or a pipe in place of the settings file.
        if (obstacle == Obstacle.FolderIsAFile) File.WriteAllText(_folder.Data, "in the way");
        else if (obstacle == Obstacle.SettingsFileIsAFolder) Directory.CreateDirectory(_folder.SettingsFile);
        else _folder.MakePipe(_folder.SettingsFile);
        // Taken before the opening, which is expected to log an error of its own.
        int errorsBefore = Log.ErrorCount;

        // A pipe would hold a read for ever: the opening must come back on its own.
        Task<SettingsStore> opening = Task.Run(() =>
        {
            // The opening runs on a pool thread, so the engine is made current there first, for
            // the error to be counted in this engine's log.
            _engine.MakeCurrent();
            return _folder.Open();
        });
        // If the opening hangs, the wait ends with a TimeoutException after 20 seconds and the
        // test fails instead of blocking the run.
        using (SettingsStore store = await opening.WaitAsync(TimeSpan.FromSeconds(20)))
        {
            Assert.Equal(errorsBefore + 1, Log.ErrorCount);
            Assert.Contains(_folder.SettingsFile, Log.Errors[^1]);
            Assert.False(store.CanSave);

            // The write and the explicit Save both report failure, yet the value is readable and
            // counts as unsaved.
            Assert.False(store.SetInt("TOTAL COIN", 4400));
            Assert.False(store.Save());
            Assert.Equal(4400, store.GetInt("TOTAL COIN"));
            Assert.True(store.HasUnsavedChanges);
            Assert.Contains(_folder.SettingsFile, store.LastError);
            // Failed writes after a failed opening add no further errors, however many there are.
            Assert.Equal(errorsBefore + 1, Log.ErrorCount);
        }

        // Closing reports what was lost; the obstacle is not moved aside or replaced.
        Assert.Equal(errorsBefore + 2, Log.ErrorCount);
        Assert.Empty(_folder.MovedAsideFiles());
        if (obstacle == Obstacle.FolderIsAFile) Assert.Equal("in the way", File.ReadAllText(_folder.Data));
        else if (obstacle == Obstacle.SettingsFileIsAFolder) Assert.True(Directory.Exists(_folder.SettingsFile));
        else Assert.True(File.Exists(_folder.SettingsFile));
    }

    [Fact]
    public void WriteBlockedByAnotherProcessIsKeptAndSavedOnceTheLockIsGone()
    {
        // Puts 100 on disk first, so that a later 4400 can only come from the write that was
        // blocked.
        using (SettingsStore setup = _folder.Open()) setup.SetInt("TOTAL COIN", 100);
        using (SettingsStore store = _folder.Open())
        {
            int errorsBefore = Log.ErrorCount;

            // With pooling off, leaving this block closes the connection and releases its lock,
            // which the Save below depends on.
            using (var other = new SqliteConnection($"Data Source={_folder.SettingsFile};Pooling=False"))
            {
                // A transaction that is not deferred takes SQLite's write lock at once, without
                // having to write anything itself.
                other.Open();
                using SqliteTransaction writeLock = other.BeginTransaction(deferred: false);

                Assert.False(store.SetInt("TOTAL COIN", 4400));
                Assert.False(store.SetFloat("XP", 10500f));
                Assert.Equal(4400, store.GetInt("TOTAL COIN"));
                Assert.True(store.HasUnsavedChanges);
                Assert.NotNull(store.LastError);
                Assert.False(store.CanSave);
                // Two blocked writes, one error: the second failure belongs to the same outage.
                Assert.Equal(errorsBefore + 1, Log.ErrorCount);
            }

            // No new write is needed. Save alone retries and stores both pending values, which
            // also clears the error.
            Assert.True(store.Save());
            Assert.False(store.HasUnsavedChanges);
            Assert.Null(store.LastError);
            Assert.True(store.CanSave);
        }
        using SettingsStore reopened = SettingsStore.Open(_folder.Data);
        // Both keys are checked, since keeping only the latest blocked write would lose the coins.
        Assert.Equal(4400, reopened.GetInt("TOTAL COIN"));
        Assert.Equal(10500f, reopened.GetFloat("XP"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeletedFileIsWrittenAgainWithTheWholeProfile(bool wholeFolder)
    {
        using (SettingsStore store = _folder.Open())
        {
            store.SetInt("TOTAL COIN", 4400);
            store.SetString("PLATE", "ZPL 2021");
            // The file disappears under an open store, either alone or with its folder, so the
            // store cannot rely on what it saved before.
            if (wholeFolder) Directory.Delete(_folder.Data, recursive: true);
            else File.Delete(_folder.SettingsFile);

            // Only XP changes, but the new file must also receive TOTAL COIN and PLATE, which were
            // saved only in the deleted one.
            Assert.True(store.SetFloat("XP", 250f));
            Assert.Null(store.LastError);
        }

        using SettingsStore reopened = _folder.Open();
        Assert.Equal(4400, reopened.GetInt("TOTAL COIN"));
        Assert.Equal("ZPL 2021", reopened.GetString("PLATE"));
        Assert.Equal(250f, reopened.GetFloat("XP"));
    }

    [Fact]
    public void DeletedFolderThatCannotBeRecreatedFailsWritesUntilItCan()
    {
        using (SettingsStore store = _folder.Open())
        {
            store.SetInt("TOTAL COIN", 4400);
            Directory.Delete(_folder.Data, recursive: true);
            // A file at the folder's path keeps the folder from being created again until it is
            // deleted below.
            File.WriteAllText(_folder.Data, "in the way");
            int errorsBefore = Log.ErrorCount;

            Assert.False(store.SetFloat("XP", 250f));
            // A delete can be pending just like a write: it takes effect in memory and is still
            // owed to the file.
            Assert.False(store.DeleteKey("TOTAL COIN"));
            Assert.Equal(250f, store.GetFloat("XP"));
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(errorsBefore + 1, Log.ErrorCount);
            Assert.Contains(_folder.SettingsFile, Log.Errors[^1]);

            File.Delete(_folder.Data);
            // A write to a third key triggers the retry and saves the pending write and delete
            // along with it.
            Assert.True(store.SetInt("SELECTED CAR", 3));
            Assert.False(store.HasUnsavedChanges);
        }

        using SettingsStore reopened = _folder.Open();
        // TOTAL COIN was saved before the folder vanished, so its absence shows that the file was
        // rebuilt from the current state with the delete applied.
        Assert.False(reopened.HasKey("TOTAL COIN"));
        Assert.Equal(250f, reopened.GetFloat("XP"));
        Assert.Equal(3, reopened.GetInt("SELECTED CAR"));
    }
}
