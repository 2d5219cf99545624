/*
 * Opens stores over a profile that can be read but not written, and follows what the store reports
 * while blocked and after the obstacle is lifted. The profile is first written and closed
 * normally, then Block puts the obstacle in place and Unblock removes it while the store is still
 * open. The other tests cover a damaged file that cannot be moved aside, and the claim on the
 * folder that a store holds even when it cannot write there.
 */
namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// A profile whose file can be read but not written (a read-only folder, a folder that cannot hold SQLite's
/// shared-memory file) is played from memory with everything it holds, the store says it cannot save, and the
/// whole profile is saved as soon as writing works again.
/// </summary>
public sealed class SettingsStoreReadOnlyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameEngine _engine = new();

    public void Dispose()
    {
        _folder.Dispose();
        _engine.Dispose();
    }

    public enum Obstacle { ReadOnlyFolder, SharedMemoryFileIsAFolder }

    [Theory]
    [InlineData(Obstacle.ReadOnlyFolder)]
    [InlineData(Obstacle.SharedMemoryFileIsAFolder)]
    public void AProfileThatCannotBeWrittenIsPlayedInMemoryAndSavedOnceWritingWorks(Obstacle obstacle)
    {
        // The profile has to be saved and closed before the obstacle goes up, or there would be
        // nothing on disk to read.
        using (SettingsStore played = _folder.Open())
        {
            played.SetInt("TOTAL COIN", 12345);
            played.SetString("PLATE", "MINE");
        }
        Block(obstacle);
        int errorsBefore = Log.ErrorCount;

        using (SettingsStore store = _folder.Open())
        {
            // The opening itself logs the one error. The failed write further down must not add
            // another.
            Assert.Equal(errorsBefore + 1, Log.ErrorCount);
            Assert.Contains(_folder.SettingsFile, Log.Errors[^1]);
            Assert.Equal(12345, store.GetInt("TOTAL COIN"));
            Assert.Equal("MINE", store.GetString("PLATE"));
            Assert.False(store.CanSave);
            Assert.NotNull(store.LastError);

            // False means "not saved", not "refused": the new value is readable at once and waits
            // as an unsaved change.
            Assert.False(store.SetInt("TOTAL COIN", 12445));
            Assert.Equal(12445, store.GetInt("TOTAL COIN"));
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(errorsBefore + 1, Log.ErrorCount);

            Unblock(obstacle);
            // Writing a different key is enough to retry. It also saves the pending 12445, with no
            // call to Save.
            Assert.True(store.SetFloat("XP", 500f));
            Assert.True(store.CanSave);
            Assert.False(store.HasUnsavedChanges);
        }

        using SettingsStore reopened = _folder.Open();
        Assert.Equal(12445, reopened.GetInt("TOTAL COIN"));
        Assert.Equal("MINE", reopened.GetString("PLATE"));
        Assert.Equal(500f, reopened.GetFloat("XP"));
    }

    [Fact]
    public void ADamagedFileInAReadOnlyFolderIsLeftAloneAndTheSessionKeepsToMemory()
    {
        Directory.CreateDirectory(_folder.Data);
        File.WriteAllText(_folder.SettingsFile, "TOTAL COIN=12345\n");
        // Comes after the write above, which needs a writable folder.
        _folder.MakeReadOnly();

        using (SettingsStore store = _folder.Open())
        {
            Assert.False(store.HasKey("TOTAL COIN"));
            Assert.False(store.CanSave);
            // Unlike a readable profile, this one stays in memory even once writing works, so the
            // player's unreadable file is not overwritten by an empty profile.
            _folder.MakeWritable();
            Assert.False(store.SetInt("TOTAL COIN", 4400));
        }

        Assert.Equal("TOTAL COIN=12345\n", File.ReadAllText(_folder.SettingsFile));
        Assert.Empty(_folder.MovedAsideFiles());
    }

    [Fact]
    public void AReadOnlyFolderIsStillKeptFromASecondStore()
    {
        using (SettingsStore played = _folder.Open()) played.SetInt("TOTAL COIN", 12345);
        _folder.MakeReadOnly();

        using SettingsStore first = _folder.Open();
        // The first store is still open here and holds its claim on the folder although it cannot
        // write to it.
        Assert.Throws<DataFolderInUseException>(() => _folder.Open());
    }

    private void Block(Obstacle obstacle)
    {
        // A folder at the "-shm" path keeps SQLite from creating its shared-memory file there,
        // while the settings file itself stays readable.
        if (obstacle == Obstacle.ReadOnlyFolder) _folder.MakeReadOnly();
        else Directory.CreateDirectory(_folder.SettingsFile + "-shm");
    }

    private void Unblock(Obstacle obstacle)
    {
        // Must undo exactly what Block did. The plain delete works because the folder is empty.
        if (obstacle == Obstacle.ReadOnlyFolder) _folder.MakeWritable();
        else Directory.Delete(_folder.SettingsFile + "-shm");
    }
}
