using System.Globalization;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The state dump's garage fields, readable in any scene: the selected car and, for every catalogue car, whether it
/// is bought or usable, its lock and how far along it is, its ratings, its bought levels and its parts; in the garage
/// also the car on the stand and the panels showing.
/// </summary>
public static class GarageState
{
    public static object? Read()
    {
        if (Settings.Current is null) return null;
        GarageController? garage = GarageController.instance;
        return new
        {
            Selected = Settings.Get(SettingsKeys.SelectedCar),
            Shown = garage?.SelectedCarCode,
            Panels = garage?.OpenPanels(),
            Plate = Settings.Get(SettingsKeys.Plate),
            Cars = CarCatalogue.Shipped.Cars.Select(Car).ToArray(),
        };
    }

    private static object Car(CarDefinition car, int index)
    {
        CarAvailability state = CarAvailability.Of(
            Settings.Get(SettingsKeys.CarStatus(index)) != 0, car.UnlockTimeDay, car.UnlockAdsNumber, Settings.Get(SettingsKeys.AdsCar(index)), ElapsedSinceFirstLaunch());
        return new
        {
            car.Id,
            car.Name,
            Owned = state.State == CarState.Owned,
            state.Usable,
            State = state.State.ToString(),
            Lock = Lock(car, state),
            car.Price,
            Ratings = new { car.Speed, car.Brake, car.Handling },
            Levels = new
            {
                Speed = Settings.Get(SettingsKeys.CarSpeedLevel(index)),
                Brake = Settings.Get(SettingsKeys.CarBrakeLevel(index)),
                Handling = Settings.Get(SettingsKeys.CarHandlingLevel(index)),
            },
            Parts = new
            {
                Paint = Settings.Get(SettingsKeys.Paint(index)),
                Wheel = Settings.Get(SettingsKeys.Wheel(index)),
                Camber = Settings.Get(SettingsKeys.Camber(index)),
                Spoiler = Settings.Get(SettingsKeys.Spoiler(index)),
                Neon = Settings.Get(SettingsKeys.Neon(index)),
            },
        };
    }

    private static object? Lock(CarDefinition car, CarAvailability state)
    {
        if (car.UnlockTimeDay is { } days) return new { Type = "time", Days = days, SecondsLeft = Math.Round(state.SecondsLeft) };
        if (car.UnlockAdsNumber is { } adverts) return new { Type = "adverts", Watched = state.AdvertsWatched, Required = adverts };
        return null;
    }

    /// <summary>Seconds since the first launch the garage recorded; 0 before it recorded one.</summary>
    private static double ElapsedSinceFirstLaunch()
    {
        string stored = Settings.Get(SettingsKeys.SecFirstLaunch);
        return double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out double first) && first > 0 ? GarageClock.SecondsSinceEpoch - first : 0;
    }
}
