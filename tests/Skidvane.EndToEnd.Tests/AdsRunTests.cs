using System.Text;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// The adverts around a won sprint, end to end, with the simulated ads network and without any: the double-reward
/// video, the interstitial paced on Continue and the banner of the mission intro.
/// </summary>
public abstract class AdsRun(VirtualDisplay display) : MissionRun(display)
{
    private const int StartCoins = 4400;
    private const int NearMissPay = 100;

    /// <summary>Plays the first sprint to a win; returns the time its result panel can be left.</summary>
    protected double WinSprint(StringBuilder script, JsonNode sprint, string? introShot = null)
    {
        double t = AcceptAndStart(script, sprint, introShot);
        t = DriveThroughGates(script, sprint, t + 4.5);
        return t + 4.5;
    }

    /// <summary>The coins and experience of the fresh profile after <paramref name="coins"/> and <paramref name="experience"/> were paid, near-misses on the way included.</summary>
    protected static void AssertBalance(JsonObject dump, int coins, int experience)
    {
        int nearMisses = (int?)dump["nearMisses"] ?? 0;
        Assert.Equal(StartCoins + coins + nearMisses * NearMissPay, (int)dump["coins"]!);
        Assert.Equal(experience + nearMisses * NearMissPay, (float)dump["xp"]!);
    }

    /// <summary>The simulated network's lines, in order, without their unit names.</summary>
    protected static string[] AdvertLines(string log) => log.Split('\n')
        .Where(l => l.StartsWith("Simulated ads: ", StringComparison.Ordinal))
        .Select(l => System.Text.RegularExpressions.Regex.Replace(l.Trim(), " '[^']*'", ""))
        .ToArray();

    /// <summary>The share of the picture within a small distance of a colour.</summary>
    protected static double ShareOf(ImageResult picture, int r, int g, int b, int rows = -1)
    {
        int height = rows < 0 ? picture.Height : rows, near = 0, all = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < picture.Width; x += 2)
            {
                int i = (y * picture.Width + x) * 3;
                all++;
                if (Math.Abs(picture.Data[i] - r) + Math.Abs(picture.Data[i + 1] - g) + Math.Abs(picture.Data[i + 2] - b) < 24) near++;
            }
        return near / (double)all;
    }

    protected static string ShotOf(string name, string shot) => Path.Combine(ShotsFolder, name + "-" + shot);
}

/// <summary>
/// With the simulated network: the double reward closed early pays nothing and watched to its end pays again,
/// skipping that Continue's interstitial; a cancelled mission's Continue shows the interstitial. That the opportunity
/// a video skipped comes at the next Continue is played headless, in the ads tests of the city.
/// </summary>
public sealed class SimulatedAdsRunTests(VirtualDisplay display) : AdsRun(display), IClassFixture<VirtualDisplay>
{
    /// <summary>The splash's first interstitial, closed before Play.</summary>
    private static readonly string[] SplashLines = ["Simulated ads: interstitial shown.", "Simulated ads: interstitial closed."];

    [Fact]
    [LongRun(28)]
    public void TheDoubleRewardPaysOnlyWhenWatchedToTheEndAndSkipsThatContinuesInterstitial()
    {
        JsonNode sprint = Point(101);
        int reward = (int)sprint["reward"]!;
        var script = new StringBuilder(MenuSteps.FirstPlayClosingTheSplashAdvert(0.3));
        double t = WinSprint(script, sprint, introShot: "intro.png");
        // Closed 2 s into the 5 s video: no reward. Loaded again 2 s later and watched to its end: the reward again.
        script.AppendLine($"{F(t)} press OnClick_WatchVideo");
        script.AppendLine($"{F(t + 1.5)} screenshot rewarded.png");
        script.AppendLine($"{F(t + 2)} press SimulatedAdClose");
        script.AppendLine($"{F(t + 5)} press OnClick_WatchVideo");
        script.AppendLine($"{F(t + 10.5)} press SimulatedAdClose");
        // The video skips this Continue's interstitial; the city goes on at once.
        script.AppendLine($"{F(t + 11.5)} press RaceFinishContinueButton");
        script.AppendLine($"{F(t + 13)} quit");

        JsonObject dump = Play(script.ToString(), "ads-simulated", ["--ads", "simulated"], out string log);

        AssertBalance(dump, 2 * reward, reward);
        Assert.Equal(
        [
            .. SplashLines,
            "Simulated ads: rewarded video shown.",
            "Simulated ads: rewarded video closed before its end; no reward.",
            "Simulated ads: rewarded video shown.",
            "Simulated ads: rewarded video watched to the end; reward earned.",
            "Simulated ads: rewarded video closed.",
        ], AdvertLines(log));
        Assert.Equal("Freeflight", (string?)dump["status"]);
        JsonNode ads = dump["ads"]!;
        Assert.True((bool)ads["initialised"]!);
        Assert.Equal("x2reward", (string?)ads["lastRewardId"]);
        Assert.False((bool)ads["bannerShown"]!);

        // The banner beside the intro and the video counting down under its mark.
        Assert.True(ShareOf(Pictures.Decode(ShotOf("ads-simulated", "intro.png")), 0xE7, 0xDC, 0xC5) > 0.1, "No banner on the mission intro.");
        AssertMarked(ShotOf("ads-simulated", "rewarded.png"));
    }

    [Fact]
    [LongRun(21)]
    public void ACancelledMissionsContinueShowsTheInterstitialUnderItsMark()
    {
        JsonNode sprint = Point(101);
        var script = new StringBuilder(MenuSteps.FirstPlayClosingTheSplashAdvert(0.3));
        double t = AcceptAndStart(script, sprint);
        script.AppendLine($"{F(t + 5)} press PauseButton");
        script.AppendLine($"{F(t + 5.5)} press CancelActiveMission");
        t += 5.5 + 4.5;
        script.AppendLine($"{F(t)} press RaceFinishContinueButton");
        script.AppendLine($"{F(t + 1)} screenshot interstitial.png");
        script.AppendLine($"{F(t + 1.5)} press SimulatedAdClose");
        script.AppendLine($"{F(t + 2)} quit");

        JsonObject dump = Play(script.ToString(), "ads-cancelled", ["--ads", "simulated"], out string log);

        AssertBalance(dump, 0, 0);
        Assert.Equal([.. SplashLines, "Simulated ads: interstitial shown.", "Simulated ads: interstitial closed."], AdvertLines(log));
        Assert.Equal("Freeflight", (string?)dump["status"]);
        Assert.True((bool)dump["ads"]!["initialised"]!);
        AssertMarked(ShotOf("ads-cancelled", "interstitial.png"));
    }

    private static void AssertMarked(string shot) =>
        Assert.True(ShareOf(Pictures.Decode(shot), 0xFF, 0x9F, 0x1C, rows: 20) > 0.9, $"No simulated-advert mark across the top of {shot}.");
}

/// <summary>Without an ads network (the desktop): the advert buttons only tell the player the video is not available.</summary>
[LongRun(29)]
public sealed class DesktopAdsRunTests(VirtualDisplay display) : AdsRun(display), IClassFixture<VirtualDisplay>
{
    [Fact]
    public void EveryAdvertButtonChangesNothingButAToast()
    {
        JsonNode sprint = Point(101);
        int reward = (int)sprint["reward"]!;
        var script = new StringBuilder(PlayAndWait);
        double t = WinSprint(script, sprint, introShot: "intro.png");
        script.AppendLine($"{F(t)} press OnClick_WatchVideo");
        script.AppendLine($"{F(t + 0.5)} screenshot toast.png");
        script.AppendLine($"{F(t + 6)} press OnClick_WatchVideo");
        script.AppendLine($"{F(t + 7)} press RaceFinishContinueButton");
        script.AppendLine($"{F(t + 8)} screenshot continued.png");
        script.AppendLine($"{F(t + 8.5)} quit");

        JsonObject dump = Play(script.ToString(), "ads-desktop", [], out string log);

        AssertBalance(dump, reward, reward);
        Assert.Empty(AdvertLines(log));
        Assert.DoesNotContain("Admob", log);
        Assert.Equal("Freeflight", (string?)dump["status"]);
        JsonNode ads = dump["ads"]!;
        Assert.False((bool)ads["initialised"]!);
        Assert.Null(ads["lastRewardId"]);
        Assert.True(ShareOf(Pictures.Decode(ShotOf("ads-desktop", "intro.png")), 0xE7, 0xDC, 0xC5) < 0.01, "A banner shows without an ads network.");
        Pictures.AssertNotFlat(Pictures.Decode(ShotOf("ads-desktop", "continued.png")));
    }
}
