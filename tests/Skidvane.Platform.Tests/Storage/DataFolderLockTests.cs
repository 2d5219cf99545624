namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// One running copy at a time on a data folder: a second store is refused while the first is open, whether in
/// another process or this one, and the folder is free again once the first closes or its process dies.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameEngine _engine = new();

    public void Dispose()
    {
        _folder.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void AFolderInUseByAnotherProcessIsRefusedAndItsProfileKept()
    {
        using (StoreProbeRun other = StoreProbeRun.StartAndWaitForWrite("set", _folder.Data, "int", "TOTAL COIN", "4400"))
        {
            DataFolderInUseException refused = Assert.Throws<DataFolderInUseException>(() => _folder.Open());
            Assert.Equal(_folder.Data, refused.Folder);
            Assert.Contains(_folder.Data, refused.Message);
        }

        // Killed, the other process no longer holds the folder, and its write is there.
        using SettingsStore store = _folder.Open();
        Assert.Equal(4400, store.GetInt("TOTAL COIN"));
    }

    [Fact]
    public void ASecondStoreOfThisProcessIsRefusedUntilTheFirstCloses()
    {
        SettingsStore first = _folder.Open();
        first.SetInt("TOTAL COIN", 4400);

        Assert.Throws<DataFolderInUseException>(() => _folder.Open());

        first.Dispose();
        using SettingsStore second = _folder.Open();
        Assert.Equal(4400, second.GetInt("TOTAL COIN"));
    }
}
