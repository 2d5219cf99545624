/*
 * Serves hostile or broken input to IAS_Manager and checks that files, memory, frames and opened
 * pages stay within bounds. The input arrives in three ways: as a downloaded list, as a downloaded
 * picture, and as cache or snapshot data altered between two runs. For the last kind a second
 * PromoRig is built from the first after its host is disposed, so that it reads the same store and
 * data folder. Most tests wait for the log line that reports a refusal and then check that nothing
 * was left behind.
 */
using System.Diagnostics;
using System.Text;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Tests.Promo;

/// <summary>Downloaded and saved data is outside input: each of these ends with nothing lost and no crash.</summary>
public sealed class HostileFeedTests
{
    private static string Entry(string slotid, string adurl, string imgurl) =>
        $$"""{ "slotid": "{{slotid}}", "updatetime": 5, "active": true, "adurl": "{{adurl}}", "imgurl": "{{imgurl}}" }""";

    private static string List(params string[] entries) => $$"""{ "slots": [ {{string.Join(", ", entries)}} ] }""";

    private const string Store = "https://play.google.com/store/apps/details?id=com.example.alpha";

    /// <summary>
    /// Directory parts of the slotid are dropped, so ../../1a becomes 1a. The fourth row is ..\\1a
    /// in the JSON and ..\1a once parsed. An address without a plain extension gets .img: the
    /// second ends in escape after its dots are resolved, and the third has a ^ in its extension.
    /// </summary>
    [Theory]
    [InlineData("../../1a", "{root}/uploads/adverts/pic.png", "1a.png")]
    [InlineData("1a", "{root}/uploads/adverts/pic./../../../escape", "1a.img")]
    [InlineData("1a", "{root}/uploads/adverts/pic.p^ng", "1a.img")]
    [InlineData("..\\\\1a", "{root}/uploads/adverts/pic.png", "1a.png")]
    public void FileNamesFromTheListNeverLeaveTheDataFolder(string slotid, string imgurl, string expectedFile)
    {
        using var rig = new PromoRig();
        // Uri resolves dot segments and escapes characters as a request does, so the route matches
        // what the server is asked for. The second row's address becomes /escape.
        string pictureRoute = new Uri(imgurl.Replace("{root}", rig.Server.Url(""), StringComparison.Ordinal)).AbsolutePath;
        rig.ServeList(List(Entry(slotid, Store, imgurl)));
        rig.ServePicture(pictureRoute, TestPictures.Png(4, 4));
        IAS_Manager manager = rig.StartManager();

        Assert.True(rig.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0)), string.Join("\n", rig.LogLines()));
        Assert.Equal(expectedFile, manager.advertData[0].slotInts[0].advert[0].fileName);
        // Exactly one prefixed file may exist in the data folder and none in its parent, which is
        // where a surviving ../ would lead.
        Assert.Equal(["IAS_" + expectedFile], Directory.GetFiles(rig.DataFolder, "IAS_*").Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(rig.DataFolder)!, "IAS_*"));
    }

    /// <summary>
    /// A null means that no page may open. The store scheme and the plain http store address both
    /// end as the https page of the same package.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/game", null)]
    [InlineData("market://details?id=com.example.alpha", "https://play.google.com/store/apps/details?id=com.example.alpha")]
    [InlineData("http://play.google.com/store/apps/details?id=com.example.alpha", "https://play.google.com/store/apps/details?id=com.example.alpha")]
    public void AClickOpensOnlyWebAndStorePages(string adurl, string? opened)
    {
        using var rig = new PromoRig();
        rig.ServeList(List(Entry("1a", adurl, "{root}/uploads/adverts/pic.png")));
        rig.ServePicture("/uploads/adverts/pic.png", TestPictures.Png(4, 4));
        rig.StartManager();
        var panel = new GameObject("Panel").AddComponent<RectTransform>();
        IAS_HandlerCanvas button = IAS_HandlerCanvas.Install(panel, "Advert", new(0.5f, 0.5f), default, new(200f, 200f), 0, 1, 0);

        // The button is pressed only after it has its picture, since it has no advert to open
        // before that.
        Assert.True(rig.RunUntil(() => button.isTextureAssigned), string.Join("\n", rig.LogLines()));
        // The press is accepted for refused addresses too, so the refusal shows only in the list
        // of opened pages.
        Assert.True(button.selfButton!.Press());

        Assert.Equal(opened is null ? [] : [opened], rig.Opener.Opened);
    }

    [Fact]
    public void AFiftyMegabyteBodyIsCutOffAndDiscarded()
    {
        using var rig = new PromoRig();
        var streamed = 0L;
        rig.Server.Map(rig.ListPath, async x =>
        {
            await x.WriteHeadAsync(200, "OK", "Content-Type: application/json", "Transfer-Encoding: chunked");
            // The JSON start takes 10 bytes and the spaces fill the rest of 65536. Sent 800 times,
            // that is 52428800 bytes, exactly 50 MB. With chunked transfer no length is announced,
            // so the limit has to be applied while reading.
            byte[] chunk = Encoding.ASCII.GetBytes("{\"slots\":[" + new string(' ', 64 * 1024 - 10));
            for (int i = 0; i < 800; i++)
            {
                await x.WriteChunkAsync(chunk);
                Interlocked.Add(ref streamed, chunk.Length);
            }
            await x.EndChunksAsync();
        });
        IAS_Manager manager = rig.StartManager();

        Assert.True(rig.RunUntil(() => rig.LogLines().Any(l => l.StartsWith("JSON download error!", StringComparison.Ordinal))), string.Join("\n", rig.LogLines()));
        Assert.Contains(rig.LogLines(), l => l.Contains("larger than the", StringComparison.Ordinal));
        // The counter grows after each written chunk and reaches exactly 50 MB only if all 800
        // went out, so a strictly smaller value proves an early stop. Interlocked is used because
        // the server's handler updates it while the test runs.
        Assert.True(Interlocked.Read(ref streamed) < 50L * 1024 * 1024, "the whole 50 MB body was read");
        Assert.Empty(manager.advertData);
    }

    [Fact]
    public void AServerThatNeverAnswersNeverHoldsAFrame()
    {
        using var rig = new PromoRig();
        rig.Server.Map(rig.ListPath, x => x.StallAsync());
        IAS_Manager manager = rig.StartManager();
        // Frames run by the start are subtracted, so only those during the stalled request count.
        // The clock serves the failure message alone.
        long before = rig.Host.Host.FramesRun;
        var clock = Stopwatch.StartNew();

        rig.RunFor(TimeSpan.FromSeconds(1));

        // A stalled request would hold the loop for the whole second; frames keep coming instead.
        Assert.True(rig.Host.Host.FramesRun - before > 20, $"{rig.Host.Host.FramesRun - before} frames in {clock.ElapsedMilliseconds} ms");
        Assert.Empty(manager.advertData);
        // The pass is still waiting for its answer, so it must not report itself as done.
        Assert.DoesNotContain("IAS Done", rig.LogLines());
    }

    [Fact]
    public void APictureWhoseHeaderLiesAboutItsSizeIsRefusedBeforeDecoding()
    {
        using var rig = new PromoRig();
        rig.ServeList(List(Entry("1a", Store, "{root}/uploads/adverts/pic.png")));
        rig.ServePicture("/uploads/adverts/pic.png", TestPictures.LyingHeader());
        IAS_Manager manager = rig.StartManager();

        Assert.True(rig.RunUntil(() => rig.LogLines().Any(l => l.StartsWith("IAS picture download failed for 1a", StringComparison.Ordinal))), string.Join("\n", rig.LogLines()));
        // The advert itself stays in the list. Only its picture is refused, and neither a cache
        // file nor a texture may remain from it.
        Assert.False(manager.advertData[0].slotInts[0].advert[0].isTextureReady);
        Assert.False(File.Exists(rig.CacheFile("1a.png")));
        Assert.Empty(manager.advertTextures);
    }

    [Fact]
    public void ACachedPictureWhoseHeaderLiesIsRefusedAndFetchedAgain()
    {
        using var first = new PromoRig();
        first.ServeList(List(Entry("1a", Store, "{root}/uploads/adverts/pic.png")));
        first.ServePicture("/uploads/adverts/pic.png", TestPictures.Png(4, 4));
        IAS_Manager known = first.StartManager();
        Assert.True(first.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0)));
        known.SaveIASData(true);
        first.Host.Dispose();
        // The file is swapped after the host is disposed, so the saved state still trusts it and
        // the second run tries to load it.
        File.WriteAllBytes(first.CacheFile("1a.png"), TestPictures.LyingHeader());

        using var second = new PromoRig(first);
        second.StartManager();

        Assert.True(second.RunUntil(() => second.LogLines().Any(l => l.StartsWith("IAS Failed to load cached file 1a", StringComparison.Ordinal))), string.Join("\n", second.LogLines()));
        // The pass that refused the file leaves the advert without a picture. The refresh starts
        // another one, which gets the intact 4 by 4 picture still on the server.
        IAS_Manager.RefreshBanners(0, 1, false, null);
        Assert.True(second.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0)), string.Join("\n", second.LogLines()));
    }

    [Fact]
    public void ASnapshotCutInHalfIsDiscardedWithOneLineAndTheAdvertsStartAfresh()
    {
        using var first = new PromoRig();
        first.ServeList(List(Entry("1a", Store, "{root}/uploads/adverts/pic.png"), Entry("1b", Store.Replace("alpha", "beta", StringComparison.Ordinal), "{root}/uploads/adverts/pic.png")));
        first.ServePicture("/uploads/adverts/pic.png", TestPictures.Png(4, 4));
        IAS_Manager known = first.StartManager();
        Assert.True(first.RunUntil(() => first.LogLines().Contains("IAS Done")));
        known.SaveIASData(true);
        first.Host.Dispose();
        string whole = first.Store.GetString(SettingsKeys.IASAdvertData.Name);
        // Half of the saved text remains under the same key, as after an interrupted write.
        first.Store.SetString(SettingsKeys.IASAdvertData.Name, whole[..(whole.Length / 2)]);

        using var second = new PromoRig(first);
        // A stalled list keeps the network from filling the adverts again, so the empty list below
        // shows the effect of the snapshot alone.
        second.Server.Map(second.ListPath, x => x.StallAsync());
        IAS_Manager manager = second.StartManager();
        second.Host.Frames(3);

        Assert.Empty(manager.advertData);
        Assert.Single(second.LogLines(), l => l.StartsWith("The saved cross-promotion data was discarded", StringComparison.Ordinal));
        // The damaged value is removed as well, so the next start does not meet it again.
        Assert.False(second.Store.HasKey(SettingsKeys.IASAdvertData.Name));
    }

    [Fact]
    public void AThousandListsOfRandomBytesAreEachRefusedWithoutAThrow()
    {
        // A fixed seed gives the same thousand inputs on each run, so a failure can be repeated.
        var random = new Random(18);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive: lengths run from 0 to 2047, and an empty body can be
            // among them.
            byte[] bytes = new byte[random.Next(0, 2048)];
            random.NextBytes(bytes);
            string body = Encoding.UTF8.GetString(bytes);
            Assert.False(IAS_Manager.TryParseList(body, out _, out string? failure));
            Assert.False(string.IsNullOrEmpty(failure));
            // The bytes are wrapped in valid Base64, so the snapshot decoder gets past that step
            // and has to refuse the content itself.
            Assert.False(IASSnapshot.TryDecode(Convert.ToBase64String(bytes), out _, out _));
        }
    }

    [Fact]
    public void ARandomByteListServedOverHttpLeavesTheManagerEmptyAndRunning()
    {
        using var rig = new PromoRig();
        byte[] bytes = new byte[4096];
        new Random(7).NextBytes(bytes);
        // The raw bytes go out unchanged, so this also covers the decoding of the HTTP body, which
        // the direct parser test skips.
        rig.Server.MapBody(rig.ListPath, bytes, "application/json");
        IAS_Manager manager = rig.StartManager();

        Assert.True(rig.RunUntil(() => rig.LogLines().Any(l => l.StartsWith("JSON data invalid!", StringComparison.Ordinal))), string.Join("\n", rig.LogLines()));
        Assert.Empty(manager.advertData);
        // The refusal may log its own JSON errors. Any other error would mean that the bad list
        // disturbed something else.
        Assert.DoesNotContain(rig.Host.Engine.Log.Errors, e => !e.StartsWith("JSON", StringComparison.Ordinal));
    }
}
