/*
 * Plays the garage scene through GarageHarness and checks what the shop shows and what it stores.
 * Each test builds its own harness, whose profile callback writes settings for the garage to start
 * from, and runs a frame before it presses anything. Presses go in by method name; the outcome is
 * read back from the visible button, the car models and the string-keyed settings, which have to
 * agree. Time locks are driven by moving the harness clock, and advert locks by handing rewards to
 * the harness's ads object.
 */
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Services;
using Skidvane.Testing;

namespace Skidvane.Tests.Garage;

/// <summary>The car shop on the shipped garage: the first start, browsing, each car's state and button, buying and using.</summary>
public class CarShopTests
{
    /// <summary>
    /// Cars are looked up by their kind of lock, so the tests hold when the catalogue is reordered,
    /// as long as a car of each kind remains.
    /// </summary>
    private static readonly int TimeLockedForADay = GarageHarness.CarWhere(c => c.UnlockTimeDay == 1);
    /// <summary>
    /// The time lock must be absent: it takes precedence over an advert lock, so a car with both
    /// would show the time button.
    /// </summary>
    private static readonly int AdvertLockedForThree = GarageHarness.CarWhere(c => c.UnlockAdsNumber == 3 && c.UnlockTimeDay is null);
    /// <summary>
    /// A lock of either kind would replace the buy button, and the price must be above zero so that
    /// one coin less is still a real balance.
    /// </summary>
    private static readonly int ForSale = GarageHarness.CarWhere(c => c.Price > 0 && c.UnlockTimeDay is null && c.UnlockAdsNumber is null && c.Id != "hatchback");

    /// <summary>
    /// Joins the names of all four buttons that are active, so comparing with a single name also
    /// fails when two are shown at once or none is. The names are those of the game objects: the
    /// advert button answers to "AdsRewardsCar", not to its field's name.
    /// </summary>
    private static string ShownButton(GarageController garage) =>
        string.Join(", ", new[] { garage.GarageBuyButton, garage.GarageUseButton, garage.GarageTimeButton, garage.GarageVideoButton }
            .Where(b => b!.ActiveSelf).Select(b => b!.Name));

    /// <summary>
    /// Reads the toasts that exist at the moment of the call; with none on screen the array is
    /// empty, which the unpaid "x2reward" case relies on.
    /// </summary>
    private static string[] Toasts() => [.. GameObject.FindObjectsOfType<Toast>().Select(t => t.toastText!.Content)];

    [Fact]
    public void AFreshStoreShows4400CoinsOwnsAndSelectsTheFirstCarAndOffersEveryUnlockedCarForSale()
    {
        using var garage = new GarageHarness();
        garage.Frames(1);

        Assert.Equal("4,400", garage.Garage.CoinText!.Content);
        Assert.Equal(1, Settings.GetInt("CAR STATUS 0"));
        // The default of -1 tells a stored choice of car 0 from a key that was never written.
        Assert.Equal(0, Settings.GetInt("SELECTED CAR", -1));
        garage.Press(nameof(GarageController.GarageButton));
        Assert.Equal("CarUseButton", ShownButton(garage.Garage));
        // Starts at 1 because car 0 is owned and was checked above; one step to the right per
        // round keeps the loop counter and the browsed car in line.
        for (int car = 1; car < CarCatalogue.Shipped.Count; car++)
        {
            garage.Garage.CarChange(Left: false);
            CarDefinition definition = CarCatalogue.Shipped.Cars[car];
            // The order of the checks is the shop's own precedence: time lock, then advert lock,
            // then plain sale.
            string expected = definition.UnlockTimeDay is not null ? "GarageTimeButton" : definition.UnlockAdsNumber is not null ? "AdsRewardsCar" : "CarBuyButton";
            // The car number is part of the compared pair, so a failure tells which car had the
            // wrong button.
            Assert.Equal((car, expected), (garage.Garage.SelectedCarCode, ShownButton(garage.Garage)));
            Assert.Equal(definition.Name, garage.Garage.GarageCarName!.Content);
            Assert.Equal(Utils.FormatCoins(definition.Price), garage.Garage.CarPriceText!.Content);
        }
        // Looking at cars that are not usable must leave the stored choice alone: after the whole
        // catalogue it is still car 0.
        Assert.Equal(0, Settings.GetInt("SELECTED CAR"));
        Assert.Empty(garage.Engine.Log.Errors);
    }

    /// <summary>
    /// The catalogue runs from 0 to 12, so left from 0 gives 12 and right from 12 gives 0. The two
    /// cases from 5 show that a step in the middle moves by exactly one.
    /// </summary>
    [Theory]
    [InlineData(0, true, 12)]
    [InlineData(12, false, 0)]
    [InlineData(5, true, 4)]
    [InlineData(5, false, 6)]
    public void BrowsingWrapsRoundAtEitherEnd(int from, bool left, int to)
    {
        using var garage = new GarageHarness();
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(from);

        garage.Press(left ? nameof(GarageController.CarChangeLeft) : nameof(GarageController.CarChangeRight));

        Assert.Equal(to, garage.Garage.SelectedCarCode);
        // The controller and the model holder each keep a car number; if they drift apart, the
        // panel describes one car while another stands there.
        Assert.Equal(to, garage.Models.SelectedCarNo);
        Assert.True(garage.Models.CarBody[to]!.ActiveSelf);
        Assert.Single(garage.Models.CarBody, body => body!.ActiveSelf);
        // FindIndex returns the first point whose inside is active and -1 if there is none, so a
        // lower-numbered point left on is caught too.
        Assert.Equal(to, Array.FindIndex(garage.Garage.AllPoints, p => p.Inside!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void BackFromTheShopKeepsAnOwnedCarSelectedAndReturnsFromAnyOtherToTheSelectedOne(bool owned, int expected)
    {
        using var garage = new GarageHarness(profile: () => Settings.SetInt("CAR STATUS 3", owned ? 1 : 0));
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(3);

        garage.Press(nameof(GarageController.BackToMenuFromGarageButton));

        // The stored choice, the controller's number and the visible body must agree, since the
        // city later drives whatever is stored under this key.
        Assert.Equal(expected, Settings.GetInt("SELECTED CAR"));
        Assert.Equal(expected, garage.Garage.SelectedCarCode);
        Assert.True(garage.Models.CarBody[expected]!.ActiveSelf);
        Assert.True(garage.Garage.MainMenuPanel!.ActiveSelf);
        Assert.False(garage.Garage.GaragePanel!.ActiveSelf);
    }

    /// <summary>
    /// A day is 86400 seconds. At 82800 there are 3600 left, shown as one hour; at exactly 86400
    /// the countdown is zero but the car is still locked; at 86401 it is usable. A negative last
    /// value stands for the time-locked car itself.
    /// </summary>
    [Theory]
    [InlineData(23 * 3600, "GarageTimeButton", "1h 00m 00s", 0)]
    [InlineData(24 * 3600, "GarageTimeButton", "0h 00m 00s", 0)]
    [InlineData(24 * 3600 + 1, "CarUseButton", null, -1)]
    public void ADayLongTimeLockCountsDownAndEndsOnlyAfterTheWholeDay(int secondsAfterFirstLaunch, string button, string? countdown, int selected)
    {
        using var garage = new GarageHarness(profile: GarageHarness.FirstLaunchAtStart);
        garage.Frames(1);
        // The clock moves before the car is browsed to, so its lock is judged once, against the
        // full elapsed time.
        garage.Clock.Advance(TimeSpan.FromSeconds(secondsAfterFirstLaunch));
        garage.Press(nameof(GarageController.GarageButton));

        garage.BrowseTo(TimeLockedForADay);

        Assert.Equal(button, ShownButton(garage.Garage));
        if (countdown is not null) Assert.Equal(countdown, garage.Garage.UnlockLineTime!.Content);
        // A car whose lock has run out is selected just by browsing to it; a locked one leaves car
        // 0 stored.
        Assert.Equal(selected < 0 ? TimeLockedForADay : 0, Settings.GetInt("SELECTED CAR"));
        // Usable is not the same as owned: the end of a time lock does not write the car's status.
        Assert.Equal(0, Settings.GetInt($"CAR STATUS {TimeLockedForADay}"));
    }

    /// <summary>
    /// 183845 is 51 × 3600 + 4 × 60 + 5, so hours run past 24 and do not turn into days. Fractions
    /// are cut off, not rounded (59.9 gives 59), and a negative rest is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(183845, "51h 04m 05s")]
    [InlineData(3600, "1h 00m 00s")]
    [InlineData(59.9, "0h 00m 59s")]
    [InlineData(0, "0h 00m 00s")]
    [InlineData(-3, "0h 00m 00s")]
    public void TheCountdownShowsWholeHoursThenTwoDigitMinutesAndSecondsAndNothingBelowZero(double seconds, string shown)
    {
        Assert.Equal(shown, GarageController.FormatCountdown(seconds));
    }

    [Fact]
    public void TheCountdownTicksOnceASecondAndAtZeroTheCarIsEvaluatedAgain()
    {
        using var garage = new GarageHarness(profile: GarageHarness.FirstLaunchAtStart);
        garage.Frames(1);
        garage.Clock.Advance(TimeSpan.FromSeconds(24 * 3600 - 2));
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(TimeLockedForADay);
        Assert.Equal("0h 00m 02s", garage.Garage.UnlockLineTime!.Content);

        // Slightly more than a second, so that exactly one tick falls inside whatever the frame
        // length rounds to.
        garage.Run(1.05f);
        Assert.Equal("0h 00m 01s", garage.Garage.UnlockLineTime.Content);

        // The wall clock moves on with the frames; once the lock has run out the car is usable and selected.
        garage.Clock.Advance(TimeSpan.FromSeconds(3));
        // Two more ticks take the display from 1 to 0, where the lock is checked again. The clock
        // is by then at least 86398 + 3 = 86401 seconds after the first launch, past the whole
        // day; at exactly 86400 the car would still be locked.
        garage.Run(2.1f);
        Assert.Equal("CarUseButton", ShownButton(garage.Garage));
        Assert.Equal(TimeLockedForADay, Settings.GetInt("SELECTED CAR"));
    }

    [Fact]
    public void AnAdvertLockOfThreeCountsEachWatchedAdvertThenTheCarIsUsable()
    {
        using var garage = new GarageHarness(ads: true);
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(AdvertLockedForThree);
        Assert.Equal(("AdsRewardsCar", "0/3"), (ShownButton(garage.Garage), garage.Garage.UnlockLineValueAds!.Content));

        var counts = new List<string>();
        for (int advert = 1; advert <= 3; advert++)
        {
            Assert.True(garage.Press(nameof(GarageController.AdsRewardsCar)));
            // The press only requests the video. The count moves when the reward arrives, so the
            // test delivers it separately on the next line.
            Assert.Equal("carreward", garage.Ads.RewardRequests[^1]);
            garage.Ads.Reward("carreward");
            // After the third advert the advert button gives way to the use button, so the
            // button's name is recorded in place of a count.
            counts.Add(ShownButton(garage.Garage) == "AdsRewardsCar" ? garage.Garage.UnlockLineValueAds.Content : ShownButton(garage.Garage));
        }

        Assert.Equal(["1/3", "2/3", "CarUseButton"], counts);
        Assert.Equal(3, Settings.GetInt($"ads-car-{AdvertLockedForThree}"));
        Assert.Equal(AdvertLockedForThree, Settings.GetInt("SELECTED CAR"));
        // Watching the adverts makes the car usable and selected without marking it as owned; the
        // progress stays in its own "ads-car-" key.
        Assert.Equal(0, Settings.GetInt($"CAR STATUS {AdvertLockedForThree}"));
    }

    /// <summary>
    /// The balance is set to the price plus this rest, so the rest is what remains after buying.
    /// The coin text pads to two digits: 0 becomes "00" and 5 becomes "05".
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    public void BuyingWithExactlyThePriceOwnsAndSelectsTheCarAndLeavesTwoDigits(int left, string shown)
    {
        int price = CarCatalogue.Shipped.Cars[ForSale].Price;
        using var garage = new GarageHarness(profile: () => Settings.SetInt("TOTAL COIN", price + left));
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(ForSale);

        Assert.True(garage.Press(nameof(GarageController.CarBuyButton)));

        Assert.Equal((left, shown), (Settings.GetInt("TOTAL COIN"), garage.Garage.CoinText!.Content));
        Assert.Equal((1, ForSale), (Settings.GetInt($"CAR STATUS {ForSale}"), Settings.GetInt("SELECTED CAR")));
        // The button changes in place, without browsing away and back, so buying has to evaluate
        // the car again.
        Assert.Equal("CarUseButton", ShownButton(garage.Garage));
        Assert.True(garage.Press(nameof(GarageController.CarUseButton)));
        Assert.Equal(ForSale, garage.Models.SelectedCarNo);
        Assert.True(garage.Garage.MainMenuPanel!.ActiveSelf);
    }

    [Fact]
    public void OneCoinShortOfThePriceShowsTheNotEnoughCoinsPanelAndChangesNothing()
    {
        int price = CarCatalogue.Shipped.Cars[ForSale].Price;
        // The largest balance that must fail. Together with the exact-price case above it pins the
        // rule: coins equal to the price are enough, one fewer is not.
        using var garage = new GarageHarness(profile: () => Settings.SetInt("TOTAL COIN", price - 1));
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(ForSale);

        garage.Press(nameof(GarageController.CarBuyButton));

        Assert.True(garage.Garage.NotEnoughCoinPanel!.ActiveSelf);
        Assert.Equal((price - 1, 0, 0), (Settings.GetInt("TOTAL COIN"), Settings.GetInt($"CAR STATUS {ForSale}"), Settings.GetInt("SELECTED CAR")));
        Assert.Equal("CarBuyButton", ShownButton(garage.Garage));
    }

    [Fact]
    public void ALockedCarCannotBeBoughtEvenWhenItsPriceIsThere()
    {
        using var garage = new GarageHarness(profile: () => Settings.SetInt("TOTAL COIN", 1_000_000));
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(TimeLockedForADay);

        // Calls the method directly because a time-locked car does not show the buy button. The
        // method itself has to refuse, not just the panel.
        garage.Garage.CarBuyButton();

        Assert.Equal((1_000_000, 0), (Settings.GetInt("TOTAL COIN"), Settings.GetInt($"CAR STATUS {TimeLockedForADay}")));
    }

    /// <summary>
    /// Only "freecoin" pays: 4400 + 5000 = 9400. "x2reward" leaves no trace here, while "carreward"
    /// is the garage's own id for advert locks and so brings its toast, but no coins.
    /// </summary>
    [Theory]
    [InlineData("freecoin", 9400, true)]
    [InlineData("x2reward", 4400, false)]
    [InlineData("carreward", 4400, false)]
    public void TheFreeCoinsRewardPaysFiveThousandAndClosesThePanelAndARewardOfAnotherScreenIsIgnored(string rewardId, int coins, bool paid)
    {
        using var garage = new GarageHarness(ads: true);
        garage.Frames(1);
        // The panel is opened by hand so that its closing can be tied to the payment: it must stay
        // open in the unpaid cases.
        garage.Garage.NotEnoughCoinPanel!.SetActive(true);

        garage.Press(nameof(GarageController.FreeCoinButton));
        // The press requests "freecoin" in each case, but the delivered id varies, so the handler
        // has to go by the id it receives and not by what was asked for.
        garage.Ads.Reward(rewardId);
        garage.Frames(1);

        Assert.Equal(["freecoin"], garage.Ads.RewardRequests);
        Assert.Equal(coins, Settings.GetInt("TOTAL COIN"));
        Assert.Equal(Utils.FormatCoins(coins), garage.Garage.CoinText!.Content);
        Assert.Equal(!paid, garage.Garage.NotEnoughCoinPanel.ActiveSelf);
        Assert.Equal(paid ? ["You have got <color=orange>5 000</color> bonus Coins!"] : rewardId == "carreward" ? ["You have watched <color=orange>an Advert</color>!"] : [], Toasts());
    }

    [Fact]
    public void WithoutAnAdsControllerTheAdvertButtonsSayNoVideoIsAvailableAndPayNothing()
    {
        using var garage = new GarageHarness();
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(AdvertLockedForThree);

        Assert.True(garage.Press(nameof(GarageController.AdsRewardsCar)));
        Assert.True(garage.Press(nameof(GarageController.FreeCoinButton)));
        garage.Frames(1);

        // Two presses leave two toasts side by side; the second does not replace the first.
        Assert.Equal(Enumerable.Repeat("Rewarded video <color=red>not yet available</color>", 2), Toasts());
        Assert.Equal((4400, 0), (Settings.GetInt("TOTAL COIN"), Settings.GetInt($"ads-car-{AdvertLockedForThree}")));
        Assert.Empty(garage.Engine.Log.Errors);
    }

    [Fact]
    public void TheGarageStopsListeningForRewardsWhenItGoes()
    {
        using var garage = new GarageHarness(ads: true);
        garage.Frames(1);
        Assert.True(garage.Ads.HasListeners);

        // Leaving the scene has to drop the subscription, or a reward earned in the city would
        // still call into the garage that has gone.
        garage.Engine.Scenes.LoadScene(GameScenes.City);

        Assert.False(garage.Ads.HasListeners);
    }

    /// <summary>
    /// With the counter at 0 the first visit makes a request, and the counter rises to 1 only if an
    /// advert was ready. With the counter at 1 there is no request, just a step to 2. If FirstInt
    /// was already set, neither the request nor the counting happens.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, 1, 1)]
    [InlineData(false, false, 0, 1, 0)]
    [InlineData(false, true, 1, 0, 2)]
    [InlineData(true, true, 0, 0, 0)]
    public void TheFirstShopOrTuningVisitOfTheRunMakesOnePacedInterstitialAttempt(bool firstIntUsed, bool ready, int counter, int attempts, int counterAfter)
    {
        using var garage = new GarageHarness(ads: true);
        garage.Ads.FirstInt = firstIntUsed;
        garage.Ads.InterstitialReady = ready;
        garage.Frames(1);
        // Set after the first frame, so that the visits below find exactly this value whatever the
        // start of the menu did with it.
        Config.nbMissionMenu = counter;
        // The splash's own opportunity is the menu's; only the visits' attempts count here.
        int before = garage.Ads.InterstitialRequests;

        garage.Press(nameof(GarageController.GarageButton));
        garage.Press(nameof(GarageController.BackToMenuFromGarageButton));
        garage.Press(nameof(GarageController.UpgradeButton));

        // Shop and tuning are both visited, yet the counter moves at most once: the first visit
        // sets FirstInt, even when no advert was ready, and that silences the second.
        Assert.Equal((attempts, counterAfter, true), (garage.Ads.InterstitialRequests - before, Config.nbMissionMenu, garage.Ads.FirstInt));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("not a time")]
    public void AFirstLaunchTimeOfZeroOrNonsenseStartsTheClockNowAndAStoredOneIsKept(string stored)
    {
        using var garage = new GarageHarness(profile: () => Settings.SetString("secfirstlaunch", stored));
        // Three days are put on the clock before the garage starts, so a time taken at the first
        // frame cannot be confused with the clock's starting point.
        garage.Clock.Advance(TimeSpan.FromDays(3));
        garage.Frames(1);

        double now = (garage.Clock.Now - GarageClock.Epoch).TotalSeconds;
        // The time is stored as text holding seconds since GarageClock.Epoch, and is parsed with
        // the invariant culture so that the machine's decimal sign does not matter.
        Assert.Equal(now, double.Parse(Settings.GetString("secfirstlaunch"), System.Globalization.CultureInfo.InvariantCulture), 3);

        garage.Engine.Scenes.LoadScene(GameScenes.Garage);
        garage.Clock.Advance(TimeSpan.FromDays(1));
        garage.Frames(1);
        // The second start comes a day later and has to read the stored time back; taking the time
        // afresh would give now + 86400 and restart the locks.
        Assert.Equal(now, garage.Garage.TimeFirstLaunch, 3);
    }
}
