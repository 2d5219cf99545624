using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Skidvane.Platform;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// The garage end to end, on one profile over three runs: the first car in the city; then, with savings, buying a
/// car, two speed steps and a paint, and driving it; then, a week on, a time-locked car that has come free.
/// </summary>
[LongRun(29)]
public sealed class GarageRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Savings = 60_000;
    private const int Kestrel = 0, Vesper = 5, Quarry = 7, Strix = 11;

    /// <summary>Press the named buttons one after another from a time on; returns the time after the last.</summary>
    private static double Presses(StringBuilder script, double at, string button, int times, double gap = 0.2)
    {
        for (int i = 0; i < times; i++, at += gap) script.Append(CultureInfo.InvariantCulture, $"{at:0.##} press {button}\n");
        return at;
    }

    /// <summary>From the menu into the city, two seconds of throttle, a picture from the chase camera, and the end.</summary>
    private static void DriveInTheCity(StringBuilder script, double at, string picture, bool firstLaunch = false) =>
        script.Append(firstLaunch ? MenuSteps.FirstPlay(at) : MenuSteps.Play(at)).Append(CultureInfo.InvariantCulture,
            $"{at + 3:0.##} key-down W\n{at + 5:0.##} key-up W\n{at + 5.2:0.##} screenshot {picture}\n{at + 5.4:0.##} quit\n");

    private GameResult Play(string script, string dataFolder) =>
        GameRun.Start(display, ["--script", "play.txt", "--dump-state", "state.json"], new Dictionary<string, string> { ["play.txt"] = script },
            timeout: TimeSpan.FromSeconds(90), dataFolder: dataFolder);

    private static void WriteSave(string dataFolder, Action<SettingsStore> change)
    {
        using SettingsStore store = SettingsStore.Open(dataFolder);
        change(store);
        Assert.True(store.Save(), store.LastError);
    }

    private static void AssertCleanRun(GameResult run, JsonObject dump)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True((int)dump["errorCount"]! == 0, dump.ToJsonString());
    }

    [Fact]
    public void ABoughtCarWithTwoSpeedStepsAndNewPaintDrivesTheCityWithItsRaisedSettingsAndAWeekOnALockedCarIsFree()
    {
        string profile = Path.Combine(Path.GetTempPath(), "skidvane-e2e", "garage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run: the first car, as every new profile has it.
            var first = new StringBuilder();
            DriveInTheCity(first, 0.3, "city-kestrel.png", firstLaunch: true);
            using GameResult firstRun = Play(first.ToString(), profile);
            JsonObject firstDump = firstRun.ReadDump();
            AssertCleanRun(firstRun, firstDump);
            JsonNode kestrel = firstDump["player"]!["car"]!;
            Assert.Equal("hatchback", (string?)kestrel["id"]);
            Pictures.AssertNotFlat(Pictures.Decode(firstRun.PathOf("city-kestrel.png")));

            // Back with savings: the shop shows a time-locked car's countdown, then the coupé is bought, tuned and painted.
            WriteSave(profile, store => store.SetInt("TOTAL COIN", Savings));
            var second = new StringBuilder("0.5 press GarageButton\n");
            double at = Presses(second, 2.6, "CarChangeRight", Quarry);
            second.Append(CultureInfo.InvariantCulture, $"{at + 1.2:0.##} screenshot shop-locked.png\n");
            at = Presses(second, at + 1.4, "CarChangeLeft", Quarry - Vesper);
            second.Append(CultureInfo.InvariantCulture, $"{at:0.##} press CarBuyButton\n{at + 0.2:0.##} press CarUseButton\n{at + 0.4:0.##} press UpgradeButton\n");
            second.Append(CultureInfo.InvariantCulture, $"{at + 0.6:0.##} press CarSetupButton\n");
            at = Presses(second, at + 2.4, "SpeedUpgradeButton", 2);
            second.Append(CultureInfo.InvariantCulture, $"{at + 0.3:0.##} screenshot performance.png\n{at + 0.5:0.##} press BackToUpgradeButton\n");
            second.Append(CultureInfo.InvariantCulture, $"{at + 0.7:0.##} press PaintButton\n{at + 2.5:0.##} press ColorSelect6\n{at + 2.9:0.##} screenshot paint.png\n");
            second.Append(CultureInfo.InvariantCulture, $"{at + 3.1:0.##} press BuyPaintButton\n{at + 3.3:0.##} press BackToUpgradeButton\n{at + 3.5:0.##} press BackToMenuFromUpgradeButton\n");
            DriveInTheCity(second, at + 3.8, "city-vesper.png");
            using GameResult secondRun = Play(second.ToString(), profile);
            JsonObject secondDump = secondRun.ReadDump();
            AssertCleanRun(secondRun, secondDump);

            JsonNode coupe = secondDump["garage"]!["cars"]![Vesper]!;
            Assert.Equal(("coupe", true, 2, 6), ((string)coupe["id"]!, (bool)coupe["owned"]!, (int)coupe["levels"]!["speed"]!, (int)coupe["parts"]!["paint"]!));
            Assert.Equal(Savings - (int)coupe["price"]! - 2 * 7000 - 2500, (int)secondDump["coins"]!);
            JsonNode vesper = secondDump["player"]!["car"]!;
            Assert.Equal("coupe", (string?)vesper["id"]);
            JsonNode firstRatings = secondDump["garage"]!["cars"]![Kestrel]!["ratings"]!, ratings = coupe["ratings"]!;
            float Rating(JsonNode node, string name) => (float)node[name]!;
            // Speed: 120 km/h per unit of rating, 0.04 a step; brake: 6000 per unit; steer helper: 0.5 per unit of handling.
            Assert.Equal(120f * (Rating(ratings, "speed") + 2 * 0.04f - Rating(firstRatings, "speed")), (float)vesper["maxSpeed"]! - (float)kestrel["maxSpeed"]!, 1);
            Assert.Equal(6000f * (Rating(ratings, "brake") - Rating(firstRatings, "brake")), (float)vesper["brakeTorque"]! - (float)kestrel["brakeTorque"]!, 0);
            Assert.Equal(0.5f * (Rating(ratings, "handling") - Rating(firstRatings, "handling")), (float)vesper["steerHelper"]! - (float)kestrel["steerHelper"]!, 3);
            foreach (string picture in new[] { "shop-locked.png", "performance.png", "paint.png", "city-vesper.png" })
                Pictures.AssertNotFlat(Pictures.Decode(secondRun.PathOf(picture)));

            // A week after the first launch: the sports car's three-day lock has run out, so browsing onto it selects it.
            WriteSave(profile, store =>
            {
                double first = double.Parse(store.GetString("secfirstlaunch", "0"), CultureInfo.InvariantCulture);
                store.SetString("secfirstlaunch", (first - 8 * 86400).ToString("R", CultureInfo.InvariantCulture));
            });
            var third = new StringBuilder("0.5 press GarageButton\n");
            at = Presses(third, 2.6, "CarChangeRight", Strix - Vesper);
            third.Append(CultureInfo.InvariantCulture, $"{at + 0.5:0.##} press CarUseButton\n");
            DriveInTheCity(third, at + 0.8, "city-strix.png");
            using GameResult thirdRun = Play(third.ToString(), profile);
            JsonObject thirdDump = thirdRun.ReadDump();
            AssertCleanRun(thirdRun, thirdDump);
            JsonNode sports = thirdDump["garage"]!["cars"]![Strix]!;
            Assert.Equal(("sports", false, true, "TimeUnlocked"), ((string)sports["id"]!, (bool)sports["owned"]!, (bool)sports["usable"]!, (string)sports["state"]!));
            Assert.Equal("sports", (string?)thirdDump["player"]!["car"]!["id"]);
            Pictures.AssertNotFlat(Pictures.Decode(thirdRun.PathOf("city-strix.png")));
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }
}
