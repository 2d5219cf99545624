/*
 * Makes a real save fail by locking the store's SQLite file from a second connection, then checks
 * that the notice appears and later clears. The store lives in a temporary folder of its own,
 * because an in-memory store would have no file to lock.
 */
using Microsoft.Data.Sqlite;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

/// <summary>The on-screen notice that progress is not being saved follows the store: up while a save fails, gone once one gets through.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skidvane-notice-" + Guid.NewGuid().ToString("N"));
    private readonly SettingsStore _store;
    private readonly HeadlessHost _host;

    public SaveNoticeTests()
    {
        _store = SettingsStore.Open(_folder);
        _host = new HeadlessHost(new HeadlessOptions { Store = _store });
    }

    public void Dispose()
    {
        _host.Dispose();
        _store.Dispose();
        // The store is disposed first, since an open database file can block the deletion.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheNoticeShowsWhileASaveFailsAndGoesOnceOneGetsThrough()
    {
        _host.Enter();
        SaveNotice notice = SaveNoticeBuilder.Build();
        _host.Frames(2);
        Assert.False(notice.Showing);

        // With pooling off, closing this connection really releases the file.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(_folder, SettingsStore.FileName)};Pooling=False"))
        {
            other.Open();
            using SqliteTransaction writeLock = other.BeginTransaction(deferred: false);
            _host.Enter();
            Assert.False(Settings.SetInt("TOTAL COIN", 4500));
            _host.Frames(1);
            Assert.True(notice.Showing);
            Assert.Equal("PROGRESS IS NOT BEING SAVED", notice.Line!.GetComponentsInChildren<Text>().First().Content);
        }

        _host.Enter();
        Assert.True(Settings.Save());
        _host.Frames(1);
        Assert.False(notice.Showing);
    }
}
