/*
 * Checks the simulated adverts as drawn, by finding their objects by path and reading texts, the
 * progress slider and screen rectangles. The adverts are opened through the controller on an
 * AdsHost, and a frame is run before looking so that the screen reflects the request. A panel that
 * is gone is recognised by GameObject.Find returning null, so renaming an object in the hierarchy
 * means updating the paths here too.
 */
using System.Numerics;
using Skidvane.Ads;
using Skidvane.Platform;

namespace Skidvane.Tests.Ads;

/// <summary>What the player sees of the simulated adverts: full-screen panels that pause the game, a countdown that marks the reward, and the banner where the controller placed it, each marked as simulated.</summary>
public sealed class SimulatedAdsViewTests
{
    private const string Screen = "ThirdParty/SimulatedAdScreen/SimulatedAdCanvas";
    private const string Banner = "ThirdParty/SimulatedBanner/SimulatedBannerCanvas";

    private static Text TextOf(string path) => GameObject.Find(path)!.GetComponent<Text>()!;

    /// <summary>
    /// The second case starts from half speed with the sound already paused. A screen that simply
    /// reset the clock to 1 and the sound to on would pass the first case and fail this one.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void AFullScreenAdvertPausesTheGameBehindItAndLeavesItAsItWas(float timeScale, bool audioPaused)
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        Time.TimeScale = timeScale;
        AudioListener.Pause = audioPaused;

        Assert.True(host.Ads.showInterstitial());
        host.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(GameObject.Find(Screen)!.ActiveInHierarchy);
        Assert.Equal("INTERSTITIAL", TextOf(Screen + "/AdCard/Kind").Content);
        Assert.Equal(SimulatedAdPanels.Mark, TextOf(Screen + "/MarkStrip/Mark").Content);

        Assert.True(host.Press(SimulatedAdScreen.CloseButtonName));
        host.Frames(1);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(audioPaused, AudioListener.Pause);
        Assert.Null(GameObject.Find(Screen));
    }

    [Fact]
    public void TheRewardedScreenCountsDownThenMarksTheRewardAndTheCloseButtonSaysWhatClosingCosts()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        host.Ads.showRewardVideo("freecoin");
        host.Frames(1);

        Assert.Equal("REWARDED VIDEO", TextOf(Screen + "/AdCard/Kind").Content);
        // Seconds are rounded up: a frame into the two-second video slightly less than 2 s is left
        // and the text still says 2, and after 1.1 s about 0.9 s is left and it says 1.
        Assert.Equal("Reward in <color=orange>2</color> s", TextOf(Screen + "/Countdown").Content);
        Assert.Equal("CLOSE  (NO REWARD)", TextOf(Screen + "/" + SimulatedAdScreen.CloseButtonName + "/Label").Content);
        host.Run(1.1f);
        Assert.Equal("Reward in <color=orange>1</color> s", TextOf(Screen + "/Countdown").Content);
        // About 1.1 of 2 seconds have passed, so the bar stands near 0.55; the range leaves room
        // for the extra frame.
        Assert.InRange(GameObject.Find(Screen + "/Progress")!.GetComponent<Slider>()!.Value, 0.5f, 0.6f);

        host.Run(1f);
        Assert.Equal("<color=lime>REWARD EARNED</color>", TextOf(Screen + "/Countdown").Content);
        Assert.Equal("CLOSE", TextOf(Screen + "/" + SimulatedAdScreen.CloseButtonName + "/Label").Content);
        // The game behind stays paused until the player closes the advert.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void TheSimulatedBannerIsDrawnWhereTheControllerPlacedItAtItsOwnSize()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        Assert.Null(GameObject.Find(Banner));

        host.Ads.showAd();
        host.Frames(1);

        // 78 × 81 units at 2.625 pixels a unit; 300 × 250 units.
        Rect drawn = GameObject.Find(Banner + "/Banner")!.GetComponent<RectTransform>()!.GetScreenRect();
        // 78 × 2.625 is 204.75 and 81 × 2.625 is 212.625. The drawing keeps the fractions, unlike
        // the whole pixel sizes the banner reports, so 787.5 × 656.25 is expected here and not 788
        // × 656.
        Assert.Equal(204.75f, drawn.X, 0.01f);
        Assert.Equal(212.625f, drawn.Y, 0.01f);
        Assert.Equal(new Vector2(787.5f, 656.25f), drawn.Size);
        Assert.Equal(SimulatedAdPanels.Mark, TextOf(Banner + "/Banner/MarkTag/Mark").Content);

        host.Ads.hideAd();
        host.Frames(1);
        // Hiding prepares a new banner, but that one stays undrawn until it is shown.
        Assert.Null(GameObject.Find(Banner));
    }
}
