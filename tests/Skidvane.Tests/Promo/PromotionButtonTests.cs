/*
 * Exercises the advert buttons fed by IAS_Manager, from the served list to the picture on screen
 * and the link that a press opens. The tests serve a five-advert feed, build buttons with
 * IAS_HandlerCanvas.InstallOn or take the banner from the city's pause window, then run frames
 * until the pictures are assigned. Waiting is done in real time because the loopback server
 * answers in real time. Further tests cover how a refresh or a resume moves the shown advert on,
 * and when the manager writes its snapshot to the settings store.
 */
using System.Numerics;
using System.Text;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Platform.Tests.Web;
using Skidvane.Promo;
using Skidvane.Services;
using Skidvane.Testing;

namespace Skidvane.Tests.Promo;

public sealed class PromotionButtonTests
{
    /// <summary>
    /// Five active adverts for a panel of four buttons, so every button can show a different one
    /// and a refresh has another to move to. "{root}" is replaced by the server's address when the
    /// list is served.
    /// </summary>
    private const string Feed = """
        { "slots": [
          { "slotid": "1a", "updatetime": 7, "active": true, "adurl": "https://play.google.com/store/apps/details?id=com.example.a", "imgurl": "{root}/uploads/adverts/a.png" },
          { "slotid": "1b", "updatetime": 7, "active": true, "adurl": "https://play.google.com/store/apps/details?id=com.example.b", "imgurl": "{root}/uploads/adverts/b.png" },
          { "slotid": "1c", "updatetime": 7, "active": true, "adurl": "https://play.google.com/store/apps/details?id=com.example.c", "imgurl": "{root}/uploads/adverts/c.png" },
          { "slotid": "1d", "updatetime": 7, "active": true, "adurl": "https://play.google.com/store/apps/details?id=com.example.d", "imgurl": "{root}/uploads/adverts/d.png" },
          { "slotid": "1e", "updatetime": 7, "active": true, "adurl": "https://play.google.com/store/apps/details?id=com.example.e", "imgurl": "{root}/uploads/adverts/e.png" }
        ] }
        """;

    /// <summary>
    /// Picture widths run from 10 for "a" to 14 for "e". With pictures off, the list still loads
    /// but the image paths stay unmapped, which is enough for tests that look only at slot data.
    /// </summary>
    private static void ServeFeed(PromoRig rig, bool pictures = true)
    {
        rig.ServeList(Feed);
        if (!pictures) return;
        foreach (char letter in "abcde") rig.ServePicture($"/uploads/adverts/{letter}.png", TestPictures.Png(10 + letter - 'a', 10));
    }

    [Fact]
    public void APanelIsFilledWithFourButtonsThatAppearWithoutInputWhenTheirPicturesArrive()
    {
        using var rig = new PromoRig();
        rig.ServeList(Feed);
        // Holds back each picture reply until the test releases it, so the state "list loaded,
        // pictures missing" can be observed without racing the server.
        var pictureGate = new TaskCompletionSource();
        foreach (char letter in "abcde")
        {
            byte[] png = TestPictures.Png(10 + letter - 'a', 10);
            rig.Server.Map($"/uploads/adverts/{letter}.png", async x =>
            {
                await pictureGate.Task;
                await x.RespondAsync(200, png, "image/png");
            });
        }
        rig.Host.Enter();
        Canvas canvas = UiFactory.Canvas("PromotionScreen");
        Image panel = UiFactory.Panel(canvas, "PromotionPanel", new Vector2(1200f, 400f));
        IReadOnlyList<IAS_HandlerCanvas> buttons = IAS_HandlerCanvas.InstallOn(panel.RectTransform!);
        rig.StartManager();
        // Long enough for the list to be fetched while the gate is closed. The buttons must then
        // still be fully transparent, so that the player sees no blank boxes.
        rig.RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal([0, 1, 2, 3], buttons.Select(b => b.adOffset));
        Assert.All(buttons, b => Assert.Equal(0f, b.selfImage!.Color.A));
        Assert.All(buttons, b => Assert.False(b.isTextureAssigned));
        var rects = buttons.Select(b => b.GetComponent<RectTransform>()!.GetCanvasRect()).ToList();
        Rect inside = panel.RectTransform!.GetCanvasRect();
        Assert.All(rects, r => Assert.True(r.X >= inside.X && r.XMax <= inside.XMax && r.Y >= inside.Y && r.YMax <= inside.YMax, $"{r} outside {inside}"));
        // Pairs each button with the next one, three pairs for four buttons, and requires that
        // neighbours do not overlap.
        Assert.All(rects.Zip(rects.Skip(1)), pair => Assert.False(pair.First.Overlaps(pair.Second)));

        pictureGate.SetResult();
        Assert.True(rig.RunUntil(() => buttons.All(b => b.isTextureAssigned)), string.Join("\n", rig.LogLines()));
        Assert.All(buttons, b => Assert.Equal(1f, b.selfImage!.Color.A));
        // The buttons differ only in their offset, 0 to 3, and this has to lead to four different
        // packages.
        Assert.Equal(4, buttons.Select(b => b.activePackageName).Distinct().Count());

        // Pressing must open the URL of the advert that this very button shows; the opener records
        // it instead of starting a browser.
        Assert.True(buttons[2].selfButton!.Press());
        Assert.Equal([buttons[2].activeUrl], rig.Opener.Opened);
    }

    [Fact]
    public void AForcedRefreshMakesShownButtonsPickTheirAdvertAgain()
    {
        using var rig = new PromoRig();
        ServeFeed(rig);
        rig.Host.Enter();
        Canvas canvas = UiFactory.Canvas("PromotionScreen");
        IReadOnlyList<IAS_HandlerCanvas> buttons = IAS_HandlerCanvas.InstallOn(UiFactory.Panel(canvas, "Panel", new Vector2(1200f, 400f)).RectTransform!);
        rig.StartManager();
        Assert.True(rig.RunUntil(() => buttons.All(b => b.isTextureAssigned)));
        string before = buttons[0].activePackageName;

        // No frame runs between this call and the checks, so a forced refresh has to reach the
        // visible buttons before it returns.
        IAS_Manager.RefreshBanners(0, 1, true, null);

        Assert.NotEqual(before, buttons[0].activePackageName);
        Assert.Equal(IAS_Manager.GetAdPackageName(0, 1, 0), buttons[0].activePackageName);
    }

    [Fact]
    public void TheCitysPauseWindowShowsTheBannerAndResumingMovesItOn()
    {
        // Declared before the city so that it is disposed after it: the server stays up for as
        // long as the scene can still send requests.
        using var server = new LoopbackHttpServer();
        string root = server.Url("");
        server.MapBody("/ad/1.json", Encoding.UTF8.GetBytes(Feed.Replace("{root}", root, StringComparison.Ordinal)), "application/json");
        foreach (char letter in "abcde") server.MapBody($"/uploads/adverts/{letter}.png", TestPictures.Png(12, 12), "image/png");
        // The city harness brings its own host, so PromoRig is not used and the endpoints and
        // services are set in this callback. The new GUID in the folder name keeps pictures cached
        // by another run out of this one.
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0 }, profile: () =>
        {
            PromoEndpoints.Override(root, root + "/stat.php");
            Application.Services = new AppServices(new AppServicesOptions
            {
                Identity = GameIdentity.App,
                DataDirectory = Path.Combine(Path.GetTempPath(), "skidvane-promo-city-" + Guid.NewGuid().ToString("N")),
                Reachability = new FixedReachability(InternetReachability.ReachableViaLocalAreaNetwork),
                UrlOpener = new Hud.RecordingOpener(),
            });
        });
        city.Frames(2);
        city.Enter();
        Assert.NotNull(IAS_Manager.Instance);
        Assert.NotNull(STATQX_Manager.instance);
        Assert.NotNull(IASQX_Manager.Instance);

        Assert.True(city.Press("PauseButton"));
        IAS_HandlerCanvas banner = city.Find(HudBuilder.PromotionBannerName).GetComponent<IAS_HandlerCanvas>()!;
        Assert.Equal((0, 1, 0), (banner.jsonFileId, banner.adTypeId, banner.adOffset));
        // Counts real time, not frames: headless frames go by faster than the server can answer.
        var deadline = DateTime.UtcNow + PromoRig.NetworkWait;
        while (!banner.isTextureAssigned && DateTime.UtcNow < deadline)
        {
            city.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(banner.isTextureAssigned);
        city.Enter();
        // Read only after the picture is shown, so the comparison below measures what resuming
        // changes and not the first choice of an advert.
        int before = IAS_Manager.Instance!.advertData[0].slotInts[0].lastSlotId;

        Assert.True(city.Press("ResumeGame"));
        city.Enter();
        Assert.NotEqual(before, IAS_Manager.Instance!.advertData[0].slotInts[0].lastSlotId);
    }

    [Fact]
    public void PausingSavesTheSnapshotAtOnceOnceUntilTheGameResumes()
    {
        using var rig = new PromoRig();
        ServeFeed(rig, pictures: false);
        IAS_Manager manager = rig.StartManager();
        Assert.True(rig.RunUntil(() => rig.LogLines().Contains("IAS Done")));
        AdSlotData slot = manager.advertData[0].slotInts[0];
        // Decodes the snapshot from the store on each call. If nothing valid is stored it returns
        // -99, which matches none of the expected values, so a missing save fails the test.
        int LastSaved() => IASSnapshot.TryDecode(rig.Store.GetString(SettingsKeys.IASAdvertData.Name), out List<AdJsonFileData> saved, out _) ? saved[0].slotInts[0].lastSlotId : -99;

        AppServices app = Application.Services;
        slot.lastSlotId = 2;
        app.NotifyFocus(false);
        Assert.Equal(2, LastSaved());
        // -1 means that no delayed save is still counting down after the immediate one.
        Assert.Equal(-1, manager.framesUntilIASSave);
        // Quitting follows a focus loss that has already saved, so the change to 3 is not written
        // and the store keeps 2. Only regaining focus arms the next save, which then stores 3.
        slot.lastSlotId = 3;
        app.NotifyQuitting();
        Assert.Equal(2, LastSaved());
        app.NotifyFocus(true);
        app.NotifyFocus(false);
        Assert.Equal(3, LastSaved());
        Assert.True(IASSnapshot.TryDecode(rig.Store.GetString(SettingsKeys.IASAdvertData.Name), out List<AdJsonFileData> saved, out _));
        Assert.Equal(5, saved[0].slotInts[0].advert.Count);
        // Texture id, ready flag and update time are stored in their reset form, so a snapshot
        // read by a later start does not claim pictures that this run had loaded.
        Assert.All(saved[0].slotInts[0].advert, a => Assert.Equal((-1, false, 0L), (a.adTextureId, a.isTextureReady, a.lastUpdated)));
    }
}
