/*
 * Feeds advert lists from a local test server to IAS_Manager and checks the parsed slots, the
 * pictures, the cache files and the saved snapshot. Tests about a restart use two rigs: the first
 * fills and saves the state and has its host disposed, and the second is built from it and so
 * meets the same server, settings and data folder. Work runs in the background of the frame loop,
 * so tests wait with RunUntil for a condition or a log line and pass the log as the failure
 * message.
 */
using System.Text;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Tests.Promo;

public sealed class AdvertListTests
{
    /// <summary>
    /// In a raw string with two dollar signs only double braces are filled in, so {root} stays in
    /// the text as a placeholder for the server's address. The slotid joins a slot number and a
    /// letter, as in 1a, and updatetime decides whether a cached picture is still current.
    /// </summary>
    private static string Entry(string slotid, string game, long stamp = 100, bool active = true, string picture = "pic") =>
        $$"""{ "slotid": "{{slotid}}", "updatetime": {{stamp}}, "active": {{(active ? "true" : "false")}}, "adurl": "https://play.google.com/store/apps/details?id={{game}}&hl=en", "imgurl": "{root}/uploads/adverts/{{picture}}.png" }""";

    private static string List(params string[] entries) => $$"""{ "slots": [ {{string.Join(", ", entries)}} ] }""";

    /// <summary>
    /// The four adverts name the same picture address, so a single served route is enough, yet each
    /// must get its own cache file and texture.
    /// </summary>
    private static readonly string FourAdverts = List(Entry("1a", "com.example.alpha"), Entry("1b", "com.example.beta"), Entry("1c", "com.example.gamma"), Entry("2a", "com.example.delta"));

    private static void ServePictures(PromoRig rig, byte shade = 200)
    {
        rig.ServePicture("/uploads/adverts/pic.png", TestPictures.Png(8, 8, shade));
    }

    /// <summary>
    /// The count check comes first because the manager has no list until the first one is loaded,
    /// and indexing would throw before that.
    /// </summary>
    private static bool AllShownPicturesReady(IAS_Manager manager) =>
        manager.advertData.Count > 0 && manager.advertData[0].slotInts.SelectMany(s => s.advert).All(a => a.isTextureReady);

    [Fact]
    public void AListWithSlots1a1b1c2aGivesTwoSlotsAndOneCachedPictureFilePerAdvert()
    {
        using var rig = new PromoRig();
        rig.ServeList(FourAdverts);
        ServePictures(rig);
        IAS_Manager manager = rig.StartManager();

        Assert.True(rig.RunUntil(() => AllShownPicturesReady(manager)), string.Join("\n", rig.LogLines()));

        AdJsonFileData list = Assert.Single(manager.advertData);
        // The number of the slotid groups the adverts and its letter tells them apart within the
        // group: 1a, 1b and 1c become slot 1 with a, b, c, and 2a becomes slot 2 with a.
        Assert.Equal([1, 2], list.slotInts.Select(s => s.slotInt));
        Assert.Equal("abc", new string(list.slotInts[0].advert.Select(a => a.slotChar).ToArray()));
        Assert.Equal("a", new string(list.slotInts[1].advert.Select(a => a.slotChar).ToArray()));
        AdData alpha = list.slotInts[0].advert[0];
        Assert.Equal("com.example.alpha", alpha.packageName);
        // The file name is the slotid with the picture's extension; on disk it also carries the
        // IAS_ prefix.
        Assert.Equal("1a.png", alpha.fileName);
        foreach (string file in new[] { "1a.png", "1b.png", "1c.png", "2a.png" })
            Assert.True(File.Exists(rig.CacheFile(file)), $"no cache file IAS_{file}");
        Assert.Equal(4, manager.advertTextures.Count);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the body served and the start of the
    /// expected log line. The rows stop at different stages: slotid parsing, the check of the raw
    /// text, JSON parsing, and the check of the result. The text null is valid JSON and gets as far
    /// as the null check, and an array is reported like an object without slots.
    /// </summary>
    public static TheoryData<string, string, string> BadLists => new()
    {
        { "two letters", List(Entry("1ab", "com.example.alpha")), "Failed to parse slot char from '1ab'" },
        { "no letter", List(Entry("1", "com.example.alpha")), "Failed to parse slot char from '1'" },
        { "no digits", List(Entry("a", "com.example.alpha")), "Failed to parse slot int from 'a'" },
        { "server error text", "There was an error connecting to the database", "JSON download error! Serverside system error!" },
        { "empty body", "", "JSON download error! Empty JSON!" },
        { "invalid json", "{ \"slots\": [", "JSON data invalid!" },
        { "null document", "null", "Temp advert data was null!" },
        { "no slots", "{ \"slots\": [] }", "Temp advert data has no slots!" },
        { "not an object", "[1, 2, 3]", "Temp advert data has no slots!" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void ABadListLeavesTheKnownAdvertsTheSnapshotAndThePicturesAsTheyWere(string why, string body, string expectedLine)
    {
        using var first = new PromoRig();
        first.ServeList(FourAdverts);
        ServePictures(first);
        IAS_Manager known = first.StartManager();
        Assert.True(first.RunUntil(() => AllShownPicturesReady(known)), string.Join("\n", first.LogLines()));
        // The save is made at once so that the snapshot read on the next line holds the complete
        // state to compare with later.
        known.SaveIASData(true);
        string snapshot = Settings.Get(SettingsKeys.IASAdvertData);
        first.Host.Dispose();

        // The bad body is served only after the first host is gone, so no one but the second
        // manager can load it.
        first.ServeList(body);
        using var second = new PromoRig(first);
        IAS_Manager manager = second.StartManager();
        Assert.True(second.RunUntil(() => second.LogLines().Any(l => l.StartsWith(expectedLine, StringComparison.Ordinal))), why + "\n" + string.Join("\n", second.LogLines()));
        // Saving is delayed by a number of frames. Running past that delay gives a mistaken save
        // time to happen, without which the snapshot comparison would pass too early.
        second.Host.Frames(IAS_Manager.SaveDebounceFrames + 5);

        Assert.Equal(snapshot, Settings.Get(SettingsKeys.IASAdvertData));
        Assert.Equal(["abc", "a"], manager.advertData[0].slotInts.Select(s => new string(s.advert.Select(a => a.slotChar).ToArray())));
        Assert.True(File.Exists(second.CacheFile("1a.png")));
    }

    [Fact]
    public void AServerErrorStatusEndsThePassWithItsErrorText()
    {
        using var rig = new PromoRig();
        rig.Server.Map(rig.ListPath, x => x.RespondAsync(503, "busy"u8.ToArray(), "text/plain"));
        IAS_Manager manager = rig.StartManager();

        // The manager starts without a saved state here, so a failed download must leave the list
        // empty.
        Assert.True(rig.RunUntil(() => rig.LogLines().Any(l => l.StartsWith("JSON download error! HTTP 503", StringComparison.Ordinal))), string.Join("\n", rig.LogLines()));
        Assert.Empty(manager.advertData);
    }

    [Theory]
    [InlineData("adurl")]
    [InlineData("imgurl")]
    [InlineData("slotid")]
    public void AnEntryMissingATextFieldIsSkippedAndTheOthersAreKept(string missing)
    {
        using var rig = new PromoRig();
        // Renaming the key, quotes included, keeps the entry valid JSON with its value under an
        // unknown name. Only the one field is missing, and the parser itself does not fail.
        string broken = Entry("1b", "com.example.beta").Replace($"\"{missing}\"", "\"unused\"", StringComparison.Ordinal);
        rig.ServeList(List(Entry("1a", "com.example.alpha"), broken, Entry("1c", "com.example.gamma")));
        ServePictures(rig);
        IAS_Manager manager = rig.StartManager();

        Assert.True(rig.RunUntil(() => rig.LogLines().Contains("IAS Done")), string.Join("\n", rig.LogLines()));
        Assert.Contains(rig.LogLines(), l => l.StartsWith("Missing slot parameter! ", StringComparison.Ordinal));
        AdSlotData slot = manager.advertData[0].slotInts[0];
        // The kept adverts are looked up by letter and not by index, so the test does not depend
        // on their positions.
        Assert.Contains(slot.advert, a => a.slotChar == 'a' && a.packageName == "com.example.alpha");
        Assert.Contains(slot.advert, a => a.slotChar == 'c' && a.packageName == "com.example.gamma");
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(200, true)]
    public void APictureIsFetchedAgainOnlyWhenTheListHasANewerStamp(long secondStamp, bool fetchedAgain)
    {
        using var first = new PromoRig();
        first.ServeList(List(Entry("1a", "com.example.alpha", stamp: 100)));
        first.ServePicture("/uploads/adverts/pic.png", TestPictures.Png(8, 8));
        IAS_Manager known = first.StartManager();
        Assert.True(first.RunUntil(() => AllShownPicturesReady(known)), string.Join("\n", first.LogLines()));
        known.SaveIASData(true);
        first.Host.Dispose();

        int pictureRequests = 0;
        // The new picture is 16 pixels wide and the old one 8, so the width shown later tells
        // whether it came from the server or the cache.
        byte[] newer = TestPictures.Png(16, 16, shade: 40);
        first.ServeList(List(Entry("1a", "com.example.alpha", stamp: secondStamp)));
        first.Server.Map("/uploads/adverts/pic.png", x =>
        {
            Interlocked.Increment(ref pictureRequests);
            return x.RespondAsync(200, newer, "image/png");
        });
        using var second = new PromoRig(first);
        IAS_Manager manager = second.StartManager();

        Assert.True(second.RunUntil(() => second.LogLines().Contains("IAS Done") && AllShownPicturesReady(manager)), string.Join("\n", second.LogLines()));
        // The extra time lets a late request or file write show up before the counts and sizes are
        // compared.
        second.RunFor(TimeSpan.FromMilliseconds(200));
        Picture shown = IAS_Manager.GetAdTexture(0, 1, 0)!;
        Assert.Equal(fetchedAgain ? 16 : 8, shown.Width);
        Assert.Equal(fetchedAgain, pictureRequests > 0);
        // The file on disk must follow the same choice as the texture: replaced after a download,
        // untouched after a cache hit.
        Assert.Equal(fetchedAgain ? newer.Length : TestPictures.Png(8, 8).Length, new FileInfo(second.CacheFile("1a.png")).Length);
        Assert.Contains(second.LogLines(), l => l.Contains(fetchedAgain ? "(NOT CACHED)" : "(CACHED)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("unreadable")]
    public void ADamagedCacheFileIsDroppedAndThePictureComesFromTheNetworkAgain(string damage)
    {
        using var first = new PromoRig();
        first.ServeList(List(Entry("1a", "com.example.alpha")));
        ServePictures(first);
        IAS_Manager known = first.StartManager();
        Assert.True(first.RunUntil(() => AllShownPicturesReady(known)), string.Join("\n", first.LogLines()));
        known.SaveIASData(true);
        first.Host.Dispose();
        // Both kinds of damage happen between the two runs, while the saved snapshot still lists
        // the picture as cached. A missing file is fetched again without further help, and an
        // unreadable one takes the extra refresh below.
        if (damage == "missing") File.Delete(first.CacheFile("1a.png"));
        else File.WriteAllBytes(first.CacheFile("1a.png"), Encoding.ASCII.GetBytes("not a picture at all"));

        using var second = new PromoRig(first);
        IAS_Manager manager = second.StartManager();
        if (damage == "unreadable")
        {
            // The pass that met the bad file ends with the advert not ready; the next refresh downloads it.
            Assert.True(second.RunUntil(() => second.LogLines().Any(l => l.StartsWith("IAS Failed to load cached file 1a", StringComparison.Ordinal))));
            Assert.True(second.RunUntil(() => second.LogLines().Contains("IAS Done")));
            IAS_Manager.RefreshBanners(0, 1, false, null);
        }

        Assert.True(second.RunUntil(() => AllShownPicturesReady(manager)), string.Join("\n", second.LogLines()));
        Assert.True(manager.advertData[0].slotInts[0].advert[0].isTextureFileCached);
        // Decoding the file itself shows that the bad bytes were replaced on disk and not just in
        // memory.
        Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(second.CacheFile("1a.png")), 1 << 20, out _, out _));
    }

    [Fact]
    public void WithNoNetworkNothingIsFetchedAndTheSavedAdvertsAreShownFromTheCache()
    {
        using var first = new PromoRig();
        first.ServeList(FourAdverts);
        ServePictures(first);
        IAS_Manager known = first.StartManager();
        Assert.True(first.RunUntil(() => AllShownPicturesReady(known)), string.Join("\n", first.LogLines()));
        known.SaveIASData(true);
        first.Host.Dispose();

        int requests = 0;
        // The route now counts list requests and answers with an error, so a count of zero proves
        // that the manager did not even try.
        first.Server.Map(first.ListPath, x =>
        {
            Interlocked.Increment(ref requests);
            return x.RespondAsync(500, [], "text/plain");
        });
        using var second = new PromoRig(first);
        // Reachability must be set before the manager starts, or its first pass would see a
        // working network.
        second.Reachability.Current = InternetReachability.NotReachable;
        IAS_Manager manager = second.StartManager();

        // With no request made, a ready advert can only come from the saved snapshot and its cache
        // file.
        Assert.True(second.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0)));
        Assert.Equal(0, requests);
        Assert.Equal(2, manager.advertData[0].slotInts.Count);
    }

    [Fact]
    public void ThisGamesOwnAdvertNeverGetsAPictureSoNoOffsetShowsIt()
    {
        using var rig = new PromoRig();
        rig.ServeList(List(Entry("1a", "com.tamsel.Skidvane"), Entry("1b", "com.example.beta"), Entry("1c", "com.example.gamma")));
        ServePictures(rig);
        IAS_Manager manager = rig.StartManager();

        // Two adverts remain besides the game's own, so offsets 0 and 1 must both become ready.
        // The wait after it gives a wrongly started download time to appear.
        Assert.True(rig.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0) && IAS_Manager.IsAdReady(0, 1, 1)), string.Join("\n", rig.LogLines()));
        rig.RunFor(TimeSpan.FromMilliseconds(200));

        AdData self = manager.advertData[0].slotInts[0].advert[0];
        Assert.True(self.isSelf);
        Assert.False(self.isTextureReady);
        Assert.False(File.Exists(rig.CacheFile("1a.png")));
        // Six offsets run past the three adverts of the slot and so also cover offsets beyond its
        // end. An offset fails the check only when it is ready and names this game's package.
        for (int offset = 0; offset < 6; offset++)
            Assert.False(IAS_Manager.IsAdReady(0, 1, offset) && IAS_Manager.GetAdPackageName(0, 1, offset) == "com.tamsel.Skidvane");
    }
}
