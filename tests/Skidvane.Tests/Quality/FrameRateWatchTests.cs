/*
 * Feeds two frame-rate watchers with one-second windows and checks what each does after too many
 * low ones. FPSWatch counts low windows in total and offers a change through the phone, while
 * FPSWatchQuality0 needs an unbroken run and lowers the quality by itself. Watchers builds the
 * engine, settings, phone and components, and its Window method drives both watchers at once.
 * Scenarios for one watcher must therefore stay clear of the other's limit.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Quality;
using Skidvane.Testing;

namespace Skidvane.Tests.Quality;

/// <summary>The two frame-rate watchers, fed one-second windows of chosen frame counts.</summary>
public class FrameRateWatchTests
{
    private sealed class StandInPhone : IPhoneFpsOffer
    {
        public bool IsIdle { get; set; } = true;
        public int Offers { get; private set; }

        public void OfferFps() => Offers++;
    }

    /// <summary>
    /// The phone service and the quality are set before the components are added, so the watchers
    /// and the marked object find them in place from their first frame.
    /// </summary>
    private sealed class Watchers
    {
        public Watchers(int quality = 1)
        {
            Engine = ContentEngine.Create();
            Settings.Use(SettingsStore.InMemory());
            Engine.Services.Set<IPhoneFpsOffer>(Phone);
            Settings.Set(SettingsKeys.Quality, quality);
            Config.QUALITY = quality;
            Ui = new GameObject("UIManager").AddComponent<UIManager>();
            Marked = new GameObject("HighQualityOnly").AddComponent<Quality0Desactive>();
            Offer = new GameObject("FPSWatch").AddComponent<FPSWatch>();
            Silent = new GameObject("FPSWatchQuality0").AddComponent(new FPSWatchQuality0 { AllQuality0Desactivate = [Marked] });
            // This frame lets the new components start; the clocks and counts are reset after it,
            // so that it does not count in the first window.
            Engine.Frame(1f / 60f);
            // Both windows begin now.
            (Offer.lastTime, Offer.currentFPS, Silent.lastTime, Silent.currentFPS) = (Time.GameTime, 0, Time.GameTime, 0);
        }

        public GameEngine Engine { get; }
        public StandInPhone Phone { get; } = new();
        public UIManager Ui { get; }
        public Quality0Desactive Marked { get; }
        public FPSWatch Offer { get; }
        public FPSWatchQuality0 Silent { get; }

        /// <summary>One window in which <paramref name="frames"/> frames count, then the frame that closes it.</summary>
        public void Window(int frames, int times = 1)
        {
            // The half frame keeps the window's edge away from a frame boundary. For 23 frames the
            // step is 1/23.5 s: 23 of them take about 0.98 s, and the 24th passes one second and
            // closes the window.
            float delta = 1f / (frames + 0.5f);
            for (int t = 0; t < times; t++)
                for (int i = 0; i <= frames; i++) Engine.Frame(delta);
        }
    }

    [Theory]
    [InlineData(23, 1)]
    [InlineData(24, 0)]
    [InlineData(40, 0)]
    public void AWindowOfTwentyThreeFramesIsLowAndTwentyFourIsNot(int frames, int lowCounted)
    {
        var w = new Watchers();
        w.Window(frames);
        Assert.Equal((lowCounted, lowCounted), (w.Offer.countLowFps, w.Silent.countLowFps));
    }

    [Theory]
    [InlineData(10, true, StatusGame.Freeflight, 0)]
    [InlineData(11, true, StatusGame.Freeflight, 1)]
    [InlineData(11, false, StatusGame.Freeflight, 0)]
    [InlineData(11, true, StatusGame.Mission, 0)]
    public void TenScatteredLowWindowsMakeNoOfferAndTheEleventhDoesWhenThePhoneIsIdleInFreeDriving(int lowWindows, bool idle, StatusGame status, int offers)
    {
        var w = new Watchers();
        w.Phone.IsIdle = idle;
        w.Ui.Status = status;
        for (int i = 0; i < lowWindows; i++)
        {
            w.Window(12);
            // Good windows between the low ones keep the silent watcher's run at one, so the
            // quality stays above zero while the offer's total still grows.
            w.Window(50, times: 2);
        }
        Assert.Equal(offers, w.Phone.Offers);
    }

    [Fact]
    public void AnOfferHeldBackByABusyPhoneWaitsForTheNextLowWindowInFreeDrivingAndIsMadeOnce()
    {
        var w = new Watchers();
        w.Phone.IsIdle = false;
        // Never nine low windows in a row, or the silent watcher would drop the quality first.
        for (int i = 0; i < 3; i++)
        {
            w.Window(10, times: 4);
            w.Window(50);
        }
        w.Phone.IsIdle = true;
        Assert.Equal((0, 12), (w.Phone.Offers, w.Offer.countLowFps));

        // The first of these three windows brings the total to 13 and makes the offer. The count
        // stays at 13 through the other two, which shows that counting ends with the offer.
        w.Window(10, times: 3);

        Assert.Equal((1, 1, 13), (w.Phone.Offers, w.Offer.alreadycheckLowFps, w.Offer.countLowFps));
    }

    [Fact]
    public void EightLowWindowsAGoodOneAndEightMoreKeepTheQualityButNineInARowDropItToZeroOnce()
    {
        var w = new Watchers(quality: 2);
        w.Window(10, times: 8);
        // This good window breaks the run, so the sixteen low windows around it do not add up to
        // nine in a row.
        w.Window(30);
        w.Window(10, times: 8);
        Assert.Equal((2, 0), (Settings.Get(SettingsKeys.Quality), w.Silent.alreadycheckLowFps));
        Assert.True(w.Marked.GameObject.ActiveSelf);

        w.Window(10);

        Assert.Equal((0, 0, 1), (Settings.Get(SettingsKeys.Quality), Config.QUALITY, w.Silent.alreadycheckLowFps));
        Assert.False(w.Marked.GameObject.ActiveSelf);
        Assert.Equal(40, Time.TargetFrameRate);
    }

    [Fact]
    public void AtQualityZeroNeitherWatcherActs()
    {
        var w = new Watchers(quality: 0);
        // Twenty low windows exceed both limits, eleven in total and nine in a row, so only the
        // quality of 0 can hold the watchers back.
        w.Window(5, times: 20);
        Assert.Equal((0, 0, 0), (w.Phone.Offers, w.Offer.countLowFps, w.Silent.countLowFps));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void AHighQualityOnlyObjectShowsAboveTheLowestQualityOnly(int quality, bool shown)
    {
        var w = new Watchers(quality: quality);
        Assert.Equal(shown, w.Marked.GameObject.ActiveSelf);
    }
}
