using System.Text.Json.Nodes;
using Skidvane.Platform;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// The phone in the real window over three sessions of a profile, traffic on: the first drive's welcome and first
/// offer, kept in the save; the next drive's guide offer accepted and followed to the mission; a later drive's chase
/// offer accepted from the phone. Each later session starts from the save the one before it leaves, written here,
/// so the three run side by side. Screenshots are kept for a look after the tests.
/// </summary>
public sealed class PhoneRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    public static readonly string ShotsFolder = Path.Combine(Path.GetTempPath(), "skidvane-phone-shots");

    private readonly string _profile = Path.Combine(Path.GetTempPath(), "skidvane-e2e", "phone-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_profile)) Directory.Delete(_profile, recursive: true);
    }

    private JsonObject Play(string script, string name, out GameResult run)
    {
        run = GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"],
            new Dictionary<string, string> { ["play.txt"] = script }, TimeSpan.FromSeconds(120), _profile);
        Assert.True(run.ExitCode == 0, run.ToString());
        Directory.CreateDirectory(ShotsFolder);
        foreach (string shot in Directory.GetFiles(run.WorkFolder, "*.png"))
            File.Copy(shot, Path.Combine(ShotsFolder, name + "-" + Path.GetFileName(shot)), overwrite: true);
        JsonObject dump = run.ReadDump();
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
        return dump;
    }

    /// <summary>
    /// Writes the profile a session starts from. Every session plays at Low quality, where the game never offers a
    /// lower one, so that the phone's quality offer cannot come into the cycle under test whatever the frame rate
    /// (a session played on the real clock of a loaded machine would dip).
    /// </summary>
    private void WriteProfile(Action<SettingsStore>? more = null)
    {
        using SettingsStore store = SettingsStore.Open(_profile);
        store.SetInt("QUALITY", 0);
        more?.Invoke(store);
        Assert.True(store.Save(), store.LastError);
    }

    /// <summary>A returning player's save: consent given, the tutorial begun, the phone's offer cycle at a step.</summary>
    private void ReturnAt(int offerStep) => WriteProfile(store =>
    {
        store.SetInt("adpersonalised", 1);
        store.SetInt("Tutorial", 1);
        store.SetInt("StepChooseAction", offerStep);
    });

    [Fact]
    [LongRun(24)]
    public void TheFirstDriveWelcomesThePlayerAndMakesTheFirstOfferWhichTheSaveKeeps()
    {
        WriteProfile();
        // First drive: the welcome at 4 s, answered twice, waiting for the phone's buttons; the first offer, a chase,
        // 10 s of free driving later. The run ends at 35 s of the game's clock, after the offer and before an
        // unanswered challenge could hang up (38 s at the soonest); the chase may also have called itself off with no
        // waypoint near the car, which the seed decides. Answering the challenge is played headless in the phone's
        // offer tests. The save keeps the tutorial begun and the cycle moved on to its next offer, the guide.
        string first = MenuSteps.FirstPlay(0.3) + """
            1 wait-button OnClickPhoneOK
            2.5 screenshot welcome.png
            3 press OnClickPhoneOK
            4 press OnClickPhoneOK
            4.5 screenshot hints.png
            35 quit
            """;
        JsonObject dump = Play(first, "first", out GameResult run);
        using (run)
        {
            Assert.Contains((string?)dump["phone"]!["status"], new[] { "Chase", "None" });
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("welcome.png")));
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("hints.png")));
        }
        using SettingsStore save = SettingsStore.Open(_profile);
        Assert.Equal((1, 1), (save.GetInt("Tutorial"), save.GetInt("StepChooseAction")));
    }

    [Fact]
    [LongRun(12)]
    public void TheNextDriveOffersTheGuideWhichLeadsToTheNearestMissionBeyondItsDistance()
    {
        ReturnAt(offerStep: 1);
        // Next drive: the guide's offer 10 s in, accepted with the car back on its start (traffic may have nudged
        // it), which makes the sprint at (-369.8, -343) the nearest point beyond 320 m; the car then drives north up
        // to it from 25 m short.
        string next = MenuSteps.Play(0.3) + """
            1 wait-button OnClickPhoneOK
            2 screenshot guide-offer.png
            2.3 teleport -232.56 -150 180 0
            2.5 press OnClickPhoneOK
            3.5 screenshot arrow.png
            4 teleport -369.84 -368 0 40
            4.1 key-down Up
            6.5 key-up Up
            6.5 key-down Down
            7.5 key-up Down
            8 quit
            """;
        JsonObject dump = Play(next, "next", out GameResult run);
        using (run)
        {
            string log = run.StandardOutput + run.StandardError;
            Assert.True(log.Contains("Guiding to mission 101", StringComparison.Ordinal), log);
            Assert.True(log.Contains("Arrived at mission 101.", StringComparison.Ordinal), dump.ToJsonString());
            Assert.False((bool)dump["guide"]!["guiding"]!);
            Assert.Equal("None", (string?)dump["phone"]!["status"]);
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("arrow.png")));
        }
        using SettingsStore save = SettingsStore.Open(_profile);
        Assert.Equal(2, save.GetInt("StepChooseAction"));
    }

    [Fact]
    [LongRun(14)]
    public void ALaterDriveWithTooFewCoinsForTheGarageOffersAChaseAcceptedOnThePhone()
    {
        ReturnAt(offerStep: 2);
        // A later drive: the cycle goes on with a chase (too few coins for the garage offer), accepted on the phone.
        string later = MenuSteps.Play(0.3) + """
            3 teleport -300 520 270 0
            15 wait-button OnClickPhoneOK
            16 screenshot chase-offer.png
            16.5 press OnClickPhoneOK
            19 quit
            """;
        JsonObject dump = Play(later, "later", out GameResult run);
        using (run)
        {
            Assert.Equal("Chase", (string?)dump["phone"]!["status"]);
            Assert.Equal("Chase", (string?)dump["chase"]!["status"]);
            Assert.Equal("Mission", (string?)dump["status"]);
            Assert.Null(dump["phone"]!["offer"]);
            Pictures.AssertNotFlat(Pictures.Decode(run.PathOf("chase-offer.png")));
        }
    }
}
