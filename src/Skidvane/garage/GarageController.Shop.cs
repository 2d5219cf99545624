using System.Globalization;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>The car shop: browsing, each car's state and its action button, buying and using a car, the time-lock countdown.</summary>
public sealed partial class GarageController
{
    /// <summary>The menu's garage button: the car shop, with a paced interstitial the first time in the run.</summary>
    public void GarageButton()
    {
        FirstInterstitial();
        MainMenuPanel?.SetActive(false);
        GaragePanel?.SetActive(true);
        ctrlCenterPadCurrent = ctrlCenterPadGarage;
        CameraPositionSet(CameraUpgrade);
        GetCarStatsForGarage();
        ButtonClickSound();
    }

    /// <summary>Shows the previous car (<paramref name="Left"/>) or the next, wrapping round at either end.</summary>
    public void CarChange(bool Left)
    {
        int count = CarCount;
        if (count == 0) return;
        SelectedCarCode = Left ? (SelectedCarCode <= 0 ? count - 1 : SelectedCarCode - 1) : (SelectedCarCode >= count - 1 ? 0 : SelectedCarCode + 1);
        CarModels?.OpenSelectedCar(SelectedCarCode);
        GetCarStatsForGarage();
        AllUpgradesChecking();
        CarModels?.PlateOpen();
        ButtonClickSound();
    }

    /// <summary>The browse controls' two buttons.</summary>
    public void CarChangeLeft() => CarChange(Left: true);

    public void CarChangeRight() => CarChange(Left: false);

    /// <summary>
    /// Evaluates the car on the stand and fills the shop: its one action button (use, countdown, advert counter or
    /// buy), its name, price, rating bars and page dot. Browsing onto a usable car selects it at once.
    /// </summary>
    public void GetCarStatsForGarage()
    {
        int c = SelectedCarCode;
        CalculUnlockTime = false;
        foreach (GameObject? button in new[] { GarageBuyButton, GarageUseButton, GarageTimeButton, GarageVideoButton }) button?.SetActive(false);

        TimeNow = GarageClock.SecondsSinceEpoch;
        CarAvailability state = AvailabilityOf(c);
        switch (state.State)
        {
            case CarState.TimeLocked:
                GarageTimeButton?.SetActive(true);
                CalculUnlockTime = true;
                TimeLeft = state.SecondsLeft;
                tmpCountSec = 0f;
                ShowCountdown();
                break;
            case CarState.AdvertLocked:
                GarageVideoButton?.SetActive(true);
                if (UnlockLineValueAds is not null)
                    UnlockLineValueAds.Content = state.AdvertsWatched.ToString(CultureInfo.InvariantCulture) + "/" + state.AdvertsRequired.ToString(CultureInfo.InvariantCulture);
                break;
            case CarState.ForSale:
                GarageBuyButton?.SetActive(true);
                break;
            default:
                GarageUseButton?.SetActive(true);
                Settings.Set(SettingsKeys.SelectedCar, c);
                break;
        }

        SelectedCarPrice = c >= 0 && c < CarPrice.Length ? CarPrice[c] : 0;
        if (CarPriceText is not null) CarPriceText.Content = Utils.FormatCoins(SelectedCarPrice);
        if (GarageCarName is not null) GarageCarName.Content = c >= 0 && c < CarName.Length ? CarName[c] : "";
        SetFill(GarageCarSpeed, Rating(CarSpeed, c) + CarAssistant.UpgradeStep * Settings.Get(SettingsKeys.CarSpeedLevel(c)));
        SetFill(GarageCarBrake, Rating(CarBrake, c) + CarAssistant.UpgradeStep * Settings.Get(SettingsKeys.CarBrakeLevel(c)));
        SetFill(GarageCarHanling, Rating(CarHandling, c) + CarAssistant.UpgradeStep * Settings.Get(SettingsKeys.CarHandlingLevel(c)));
        for (int i = 0; i < AllPoints.Length; i++) AllPoints[i].SetActive(i == c);
    }

    /// <summary>The shown car's state, from its car item's locks and the time from the first launch to the last evaluation.</summary>
    private CarAvailability AvailabilityOf(int car)
    {
        CarItem? item = CarModels?.carItem;
        return CarAvailability.Of(
            owned: Settings.Get(SettingsKeys.CarStatus(car)) != 0,
            unlockDays: item is { UnlockTime: true } ? item.UnlockTimeDay : null,
            unlockAdverts: item is { UnlockVideo: true } ? item.UnlockAdsNumber : null,
            advertsWatched: Settings.Get(SettingsKeys.AdsCar(car)),
            elapsedSeconds: TimeNow - TimeFirstLaunch);
    }

    /// <summary>Buys the car on the stand with coins, when it is for sale; without enough coins, says so and changes nothing.</summary>
    public void CarBuyButton()
    {
        int c = SelectedCarCode;
        if (AvailabilityOf(c).State != CarState.ForSale)
        {
            Log.Warning($"Car {c} is not for sale; nothing was bought.");
        }
        else if (Settings.Get(SettingsKeys.TotalCoin) < SelectedCarPrice)
        {
            NotEnoughCoinPanel?.SetActive(true);
        }
        else
        {
            Settings.Set(SettingsKeys.SelectedCar, c);
            Settings.Set(SettingsKeys.CarStatus(c), 1);
            Settings.Set(SettingsKeys.TotalCoin, Settings.Get(SettingsKeys.TotalCoin) - SelectedCarPrice);
            CoinControl();
            GarageBuyButton?.SetActive(false);
            GarageUseButton?.SetActive(true);
            PlayRewardSound();
        }
        ButtonClickSound();
    }

    /// <summary>Selects the car on the stand and leaves the shop.</summary>
    public void CarUseButton()
    {
        if (AvailabilityOf(SelectedCarCode).Usable) Settings.Set(SettingsKeys.SelectedCar, SelectedCarCode);
        BackToMenuFromGarageButton();
    }

    /// <summary>Back to the menu, which always shows the selected car, not the last one browsed.</summary>
    public void BackToMenuFromGarageButton()
    {
        MainMenuPanel?.SetActive(true);
        Partners.Optional<Missions.IMissionBanners>()?.RefreshBanners(0, 1, false, null);
        GaragePanel?.SetActive(false);
        NotEnoughCoinPanel?.SetActive(false);
        CameraPositionSet(CameraMainMenu);
        SelectedCarCode = Settings.Get(SettingsKeys.SelectedCar);
        CarModels?.OpenSelectedCar(SelectedCarCode);
        AllUpgradesChecking();
        ButtonClickSound();
    }

    /// <summary>Closes the not-enough-coins panel.</summary>
    public void CloseNotEnoughCoinPanel()
    {
        NotEnoughCoinPanel?.SetActive(false);
        ButtonClickSound();
    }

    /// <summary>
    /// The time lock's countdown, once a second: it only changes the text, and when it runs out the car is
    /// evaluated again, so a player who watches it reach zero sees the car unlock.
    /// </summary>
    private void UpdateCountdown()
    {
        if (!CalculUnlockTime) return;
        tmpCountSec += Time.DeltaTime;
        if (tmpCountSec >= 1f)
        {
            tmpCountSec = 1f - tmpCountSec;
            TimeLeft -= 1;
        }
        if (TimeLeft < 0) GetCarStatsForGarage();
        else ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (UnlockLineTime is not null) UnlockLineTime.Content = FormatCountdown(TimeLeft);
    }

    /// <summary>"51h 04m 05s": whole hours (not limited to 24), then minutes and seconds of two digits; nothing below zero.</summary>
    public static string FormatCountdown(double seconds)
    {
        long whole = (long)Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}h {1:D2}m {2:D2}s", whole / 3600, whole % 3600 / 60, whole % 60);
    }

    private int CarCount => CarModels is { CarBody.Length: > 0 } models ? models.CarBody.Length : CarName.Length;

    private static float Rating(float[] ratings, int car) => car >= 0 && car < ratings.Length ? ratings[car] : 0f;

    private static void SetFill(Image? bar, float value)
    {
        if (bar is not null) bar.FillAmount = value;
    }
}
