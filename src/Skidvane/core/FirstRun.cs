using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Seeds a new profile. A profile counts as initialised once "TOTAL COIN" exists; until then every garage start
/// writes the starting values again, in one batch so that a crash never leaves a half-seeded profile.
/// </summary>
public static class FirstRun
{
    private static readonly int[] PaintByCar = { 0, 8, 8, 8, 8, 8, 8, 8, 2, 2, 0, 2, 0 };
    private static readonly int[] WheelByCar = { 0, 2, 3, 1, 0, 3, 1, 3, 0, 2, 1, 3, 0 };

    public const int StartingCoins = 4400;
    public const string StartingPlate = "ZPL 2021";

    /// <summary>Writes the first-run values when the profile is new; returns whether it did.</summary>
    public static bool InitialiseIfNeeded()
    {
        if (Settings.HasKey(SettingsKeys.TotalCoin)) return false;
        using (Settings.BeginBatch())
        {
            for (int car = 0; car < SettingsKeys.CarCount; car++) Settings.Set(SettingsKeys.Paint(car), PaintByCar[car]);
            for (int car = 0; car < SettingsKeys.CarCount; car++) Settings.Set(SettingsKeys.Wheel(car), WheelByCar[car]);
            Settings.Set(SettingsKeys.TotalCoin, StartingCoins);
            Settings.Set(SettingsKeys.Plate, StartingPlate);
            Settings.Set(SettingsKeys.Quality, 1);
            Config.QUALITY = 1;
            Settings.Set(SettingsKeys.Control, 0);
            Settings.Set(SettingsKeys.SelectedCar, 0);
            Settings.Set(SettingsKeys.CarStatus(0), 1);
            // The in-memory mirror stays at 1 until the city applies the stored level.
            if (Application.GraphicsTier == GraphicsTier.Tier1) Settings.Set(SettingsKeys.Quality, 0);
        }
        return true;
    }
}
