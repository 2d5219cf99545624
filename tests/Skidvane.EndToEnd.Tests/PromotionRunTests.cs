/*
 * Runs the game twice on one data folder, first with a local promotion server up and then with it
 * disposed of, and compares what the two state dumps report. Script builds both scripts from the
 * same steps, with the consent added for the first launch only. The second run passes only because
 * the first filled the cache in the shared folder, so the two cannot be swapped or separated.
 */
using System.Text.Json.Nodes;
using Skidvane.PromoServer;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// The sample promotion feed served on loopback reaches the real game: its adverts are downloaded, cached and shown
/// on the menu's promotion screen and in the pause window's banner; a second run with the server stopped shows the
/// cached pictures.
/// </summary>
[LongRun(19)]
public sealed class PromotionRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>The menu's promotion screen once its first advert is up, then the city's pause window.</summary>
    private const string LookLines = """
        0.3 wait-button onClickPub
        0.3 press onClickPub
        0.3 wait-button IASAdvert0
        1 screenshot promo.png
        1.2 press onClickBack
        """;

    /// <summary>
    /// These times follow the wait for the city that ends MenuSteps.Play, and count from the city's
    /// start.
    /// </summary>
    private const string PauseAndLook = "3 press PauseButton\n4 screenshot pause.png\n4.3 quit\n";

    /// <summary>
    /// LookLines is a raw string without a final line break, so one is added here; the MenuSteps
    /// parts end their own lines. A later launch must leave the consent out, as its script would
    /// wait for a button that is not shown again. Play starts at 1.4, after the promotion screen is
    /// left at 1.2.
    /// </summary>
    private static string Script(bool firstLaunch) =>
        (firstLaunch ? MenuSteps.Consent(0.3) : "") + LookLines + "\n" + MenuSteps.Play(1.4) + PauseAndLook;

    private static JsonObject Promo(JsonObject dump) => dump["promo"]!.AsObject();

    [Fact]
    public void TheSampleFeedIsShownFromTheLoopbackServerAndFromTheCacheOnceTheServerIsGone()
    {
        // The search starts from the test's output folder; finding no feed fails the test rather
        // than skipping it.
        string feed = PromoFeedServer.FindSampleFeed(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The repository's samples/promo-feed folder was not found.");
        string data = Path.Combine(Path.GetTempPath(), "skidvane-e2e-promo-" + Guid.NewGuid().ToString("N"));
        var files = new Dictionary<string, string> { ["look.txt"] = Script(firstLaunch: true) };
        try
        {
            // Declared outside the server's block because the offline run must be given the same
            // address after the server has gone.
            string root;
            using (var server = new PromoFeedServer(feed))
            {
                root = server.Root;
                using GameResult online = GameRun.Start(display, ["--script", "look.txt", "--dump-state", "state.json", "--promo-url", root, "--stats-url", root + "/stat.php"], files, dataFolder: data,
                    realClock: true);
                Assert.True(online.ExitCode == 0, online.ToString());
                JsonObject dump = online.ReadDump();
                Assert.Equal(1, (int)Promo(dump)["listsLoaded"]!);
                Assert.Equal(6, (int)Promo(dump)["advertsKnown"]!);
                // A lower bound, not an exact count: four of the six known adverts' pictures are
                // enough.
                Assert.True((int)Promo(dump)["picturesCached"]! >= 4, dump.ToJsonString());
                Assert.True((int)Promo(dump)["slotsShown"]! >= 1, dump.ToJsonString());
                Assert.Equal("Initialized", (string?)Promo(dump)["secondList"]);
                // The reply comes from the stat.php address under the server's root, so it proves
                // that the statistics request was answered.
                Assert.Equal("3", (string?)dump["stats"]!["reply"]);
                Assert.True((int)dump["errorCount"]! == 0, dump["errors"]!.ToJsonString());
                Pictures.AssertNotFlat(Pictures.Decode(online.PathOf("promo.png")));
                Pictures.AssertNotFlat(Pictures.Decode(online.PathOf("pause.png")));
            }

            // The same dictionary is passed to both runs, so replacing this entry swaps the
            // script.
            files["look.txt"] = Script(firstLaunch: false);

            using GameResult offline = GameRun.Start(display, ["--script", "look.txt", "--dump-state", "state.json", "--promo-url", root, "--stats-url", root + "/stat.php"], files, dataFolder: data,
                realClock: true);
            Assert.True(offline.ExitCode == 0, offline.ToString());
            JsonObject cached = offline.ReadDump();
            // With the server stopped, a shown slot can only have been filled from the data
            // folder.
            Assert.True((int)Promo(cached)["slotsShown"]! >= 1, cached.ToJsonString());
            Assert.True((int)Promo(cached)["picturesReady"]! >= 1, cached.ToJsonString());
            Pictures.AssertNotFlat(Pictures.Decode(offline.PathOf("promo.png")));
            // The counterpart of the "3" above: no reply shows that this run really had no server
            // to talk to.
            Assert.Null(cached["stats"]!["reply"]);
        }
        finally
        {
            try
            {
                // A folder that is still in use or was never created raises an IOException, which
                // must not turn a finished test into a failure.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary-file clean-up.
            }
        }
    }
}
