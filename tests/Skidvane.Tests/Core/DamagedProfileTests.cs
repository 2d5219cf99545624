/*
 * Writes a profile to a temporary folder, damages its coin row through plain SQL and lets FirstRun
 * repair it. Each store is closed before the file is opened again, so every stage reads what was
 * really saved.
 */
using Microsoft.Data.Sqlite;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

/// <summary>
/// A played profile on disk whose coin balance alone was damaged in the file: the garage start restores that one
/// value, keeps every other, says so in an error, and the repair is saved.
/// </summary>
public sealed class DamagedProfileTests : IDisposable
{
    private readonly GameEngine _engine = ContentEngine.Create();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skidvane-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The engine goes first, then the folder with the database file.
        _engine.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// In turn: text, a blob, NULL, one past the unsigned 32-bit range, one below the smallest int,
    /// and no row at all.
    /// </summary>
    [Theory]
    [InlineData("'4400'")]
    [InlineData("x'0102'")]
    [InlineData("NULL")]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    [InlineData(null)]
    public void AnUnreadableCoinBalanceIsRestoredAndTheRestOfTheProfileKept(string? storedValue)
    {
        using (SettingsStore played = SettingsStore.Open(_folder))
        {
            Settings.Use(played);
            FirstRun.InitialiseIfNeeded();
            FirstRunTests.WriteProgress();
        }
        // A null argument deletes the row, while the string "NULL" keeps the row with an empty
        // value.
        Damage(storedValue is null ? "DELETE FROM prefs WHERE key = 'TOTAL COIN'" : $"UPDATE prefs SET value = {storedValue} WHERE key = 'TOTAL COIN'");
        // The log may already hold errors, so only those added after this count are searched.
        int errorsBefore = Log.ErrorCount;

        using (SettingsStore damaged = SettingsStore.Open(_folder))
        {
            Settings.Use(damaged);
            Assert.True(FirstRun.InitialiseIfNeeded());
            Assert.Contains(Log.Errors.Skip(errorsBefore), line => line.Contains("\"TOTAL COIN\"", StringComparison.Ordinal));
        }

        using SettingsStore reopened = SettingsStore.Open(_folder);
        Settings.Use(reopened);
        foreach ((string key, object value) in FirstRunTests.Progress)
            Assert.Equal(key == "TOTAL COIN" ? 4400 : value, FirstRunTests.Read(key, value));
        // False now, because the repair was saved and nothing is left to restore.
        Assert.False(FirstRun.InitialiseIfNeeded());
    }

    private void Damage(string sql)
    {
        // Without pooling, disposing the connection really closes the file, which Dispose later
        // deletes.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, SettingsStore.FileName)};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        // Exactly one row must change, or the profile was never damaged.
        Assert.Equal(1, command.ExecuteNonQuery());
    }
}
