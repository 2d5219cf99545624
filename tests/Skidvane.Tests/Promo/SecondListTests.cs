/*
 * Covers the second advert list, loaded by IASQX_Manager and shown by IASQX_Slot. A test serves
 * items and pictures through PromoRig, starts the manager and runs frames until its state or a log
 * line shows the outcome. The manager drops the entry of the game itself, needs at least three
 * others, and becomes Initialized once their pictures are in. Slots show the default advert until
 * then and pick an entry from the list afterwards, either at random or by a forced index.
 */
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Tests.Promo;

public sealed class SecondListTests : IDisposable
{
    /// <summary>
    /// Belongs to one test case, as xUnit builds a new instance for each and calls Dispose after
    /// it; server, store and data folder are therefore not shared.
    /// </summary>
    private readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With two dollar signs only double braces are filled in, so "{{id}}" becomes the id while
    /// "{root}" stays as text for ServeList to replace with the server's address.
    /// </summary>
    private static string Items(params string[] ids) =>
        "{ \"Items\": [" + string.Join(", ", ids.Select(id =>
            $$"""{ "Id": "{{id}}", "LinkIos": "https://play.google.com/store/apps/details?id=com.example.{{id}}", "UriImage": "{root}/qx/{{id}}.png" }""")) + "] }";

    private void ServeItems(params string[] ids)
    {
        _rig.ServeList(Items(ids), "/ad/qx.json");
        foreach (string id in ids) _rig.ServePicture($"/qx/{id}.png", TestPictures.Png(6, 6));
    }

    private IASQX_Manager StartManager(Action<IASQX_Manager>? configure = null)
    {
        _rig.Host.Enter();
        var go = new GameObject("IASQX");
        // The object is inactive while the component is added and configured, so the manager wakes
        // up with its final settings. A default advert or time-out set after activation could come
        // too late.
        go.SetActive(false);
        // Headless frames run faster than real time, so the game-time time-out is lifted for tests that wait on the network.
        IASQX_Manager manager = go.AddComponent(new IASQX_Manager { isDebug = true, GameId = "skidvane", MaxDownloadTime = 3600 });
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Adds no Button, though a test presses the slot's selfButton: the slot has to provide that
    /// itself. A forced index is passed together with random set to false.
    /// </summary>
    private IASQX_Slot Slot(bool random = true, int forced = 0)
    {
        var go = new GameObject("Slot");
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        IASQX_Slot slot = go.AddComponent(new IASQX_Slot { RandomSlotID = random, ForceSlotID = forced });
        return slot;
    }

    [Fact]
    public void FourEntriesWithThisGameKeepThreeAndAreReadyWhenTheThirdPictureArrives()
    {
        // Four entries less the one whose Id equals GameId leave exactly three, the smallest
        // number that works.
        ServeItems("alpha", "skidvane", "beta", "gamma");
        IASQX_Manager manager = StartManager();

        Assert.True(_rig.RunUntil(() => manager.State == StateEnum.Initialized), string.Join("\n", _rig.LogLines()));
        Assert.Equal(["alpha", "beta", "gamma"], manager.IasList.Items.Select(i => i.Id));
        Assert.All(manager.IasList.Items, i => Assert.NotNull(i.TextureImg));
        // The counter holds the pictures still to come, so it has gone from 3 down to 0 when the
        // manager is ready.
        Assert.Equal(0, manager.CounterTextureToDL);
        Assert.Contains("IASQX_Manager Initizialized !", _rig.LogLines());
    }

    [Fact]
    public void ThreeEntriesWithThisGameAreNotEnoughAndSlotsKeepTheDefaultAdvert()
    {
        // One entry fewer than above: without the game's own entry two remain, and the manager
        // reports an error instead of using them.
        ServeItems("alpha", "skidvane", "beta");
        IASQX_Manager manager = StartManager(m => m.DefaultAds = new IASAds { Id = "default", LinkIos = "https://example.com/default" });
        IASQX_Slot slot = Slot();

        Assert.True(_rig.RunUntil(() => _rig.LogLines().Contains("IASQX_Manager Error : not enough IAS items")), string.Join("\n", _rig.LogLines()));
        _rig.Host.Frames(3);
        // A slot that first looks after the failure asks for the list again, so the manager may be trying anew.
        Assert.NotEqual(StateEnum.Initialized, manager.State);
        Assert.Equal("default", slot.currentAds?.Id);
    }

    [Fact]
    public void PicturesThatNeverArriveTimeOutAfterTheAllowedSeconds()
    {
        _rig.ServeList(Items("alpha", "beta", "gamma"), "/ad/qx.json");
        // The server accepts these requests but stalls, so the downloads neither succeed nor fail
        // and only the time-out can end the wait.
        foreach (string id in new[] { "alpha", "beta", "gamma" }) _rig.Server.Map($"/qx/{id}.png", x => x.StallAsync());
        IASQX_Manager manager = StartManager(m => m.MaxDownloadTime = 1);

        // Frames a twentieth of a second of real time apart: the second of game time allowed runs over three of real
        // time, so the list is in and its pictures asked for before it runs out, however loaded the machine.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (manager.State == StateEnum.Initializing && clock.Elapsed < PromoRig.NetworkWait)
        {
            _rig.Host.Frames(1);
            Thread.Sleep(50);
        }
        Assert.True(manager.State == StateEnum.Uninitialized && _rig.LogLines().Contains("IASQX_Manager Error : Timeout download images"), string.Join("\n", _rig.LogLines()));
        // None of the three pictures arrived, so the counter still stands at its starting value.
        Assert.Equal(3, manager.CounterTextureToDL);
    }

    /// <summary>
    /// The list has indexes 0 to 2. An index of 9 is pulled back to 2 and -4 is raised to 0, so a
    /// wrong setting still shows an entry.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 9, 2)]
    [InlineData(false, -4, 0)]
    public void AForcedSlotShowsThatEntryAndOneBeyondTheListShowsTheLast(bool random, int forced, int shown)
    {
        ServeItems("alpha", "beta", "gamma");
        IASQX_Manager manager = StartManager();
        Assert.True(_rig.RunUntil(() => manager.State == StateEnum.Initialized));
        IASQX_Slot slot = Slot(random, forced);
        _rig.Host.Frames(2);

        Assert.Same(manager.IasList.Items[shown], slot.currentAds);
        // Same instance, not just equal content: the slot displays the texture that the manager
        // loaded and makes no download or copy of its own.
        Assert.Same(manager.IasList.Items[shown].TextureImg, slot.selfImage!.Picture);
    }

    [Fact]
    public void ASlotShownWhileTheListLoadsSwitchesToAnEntryWhenItIsReady()
    {
        ServeItems("alpha", "beta", "gamma");
        IASQX_Manager manager = StartManager(m => m.DefaultAds = new IASAds { Id = "default" });
        IASQX_Slot slot = Slot(random: false, forced: 0);
        _rig.Host.Frames(2);
        Assert.Equal("default", slot.currentAds?.Id);

        // The slot was created before the list was ready and is not touched again, so it has to
        // notice the manager's change of state by itself.
        Assert.True(_rig.RunUntil(() => slot.currentAds?.Id == "alpha"), string.Join("\n", _rig.LogLines()));
        Assert.True(slot.selfButton!.Press());
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.alpha"], _rig.Opener.Opened);
    }

    [Fact]
    public void ShufflingKeepsEveryEntry()
    {
        ServeItems("alpha", "beta", "gamma", "delta");
        IASQX_Manager manager = StartManager();
        Assert.True(_rig.RunUntil(() => manager.State == StateEnum.Initialized));
        manager.ShuffleSlots();
        // Sorting makes the check independent of the shuffled order, while a lost or doubled entry
        // would still show.
        Assert.Equal(["alpha", "beta", "delta", "gamma"], manager.IasList.Items.Select(i => i.Id).Order());
    }
}
