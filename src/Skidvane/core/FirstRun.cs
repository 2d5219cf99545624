using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Seeds a new profile, and mends a damaged one. Every garage start writes the starting values the profile lacks,
/// in one batch so that a crash never leaves a half-seeded profile, and keeps every readable value. A profile that
/// holds none of the progress values (coins, cars, looks, plate) is new, even if the city already stored its quality
/// or steering choice; one that holds some has progress, and a value of it that was lost or cannot be read (a row
/// written as text, a number beyond 32 bits) is written again and logged as an error.
/// </summary>
public static class FirstRun
{
    private static readonly int[] PaintByCar = { 0, 8, 8, 8, 8, 8, 8, 8, 2, 2, 0, 2, 0 };
    private static readonly int[] WheelByCar = { 0, 2, 3, 1, 0, 3, 1, 3, 0, 2, 1, 3, 0 };

    public const int StartingCoins = 4400;
    public const string StartingPlate = "ZPL 2021";

    /// <summary>Writes the starting values the profile lacks; returns whether it wrote any.</summary>
    public static bool InitialiseIfNeeded()
    {
        StartingValue[] all = StartingValues().ToArray();
        StartingValue[] missing = all.Where(value => !value.IsStored()).ToArray();
        if (missing.Length == 0) return false;
        using (Settings.BeginBatch())
        {
            foreach (StartingValue value in missing) value.Write();
        }
        if (all.Any(value => value.IsProgress && !missing.Contains(value)))
        {
            Log.Error($"The profile had no readable {string.Join(", ", missing.Select(v => $"\"{v.Key}\""))}: " +
                "the starting value was written in its place and the rest of the profile was kept.");
        }
        return true;
    }

    /// <summary>
    /// One starting value: its key, whether the profile holds a readable value for it, how it is written, and whether
    /// holding it means the profile was played (a preference alone does not).
    /// </summary>
    private sealed record StartingValue(string Key, Func<bool> IsStored, Action Write, bool IsProgress = true);

    /// <summary>The starting values in the order a new profile gets them.</summary>
    private static IEnumerable<StartingValue> StartingValues()
    {
        for (int car = 0; car < SettingsKeys.CarCount; car++) yield return Number(SettingsKeys.Paint(car), PaintByCar[car]);
        for (int car = 0; car < SettingsKeys.CarCount; car++) yield return Number(SettingsKeys.Wheel(car), WheelByCar[car]);
        yield return Number(SettingsKeys.TotalCoin, StartingCoins);
        yield return new StartingValue(SettingsKeys.Plate.Name, () => Settings.HasValue(SettingsKeys.Plate),
            () => Settings.Set(SettingsKeys.Plate, StartingPlate));
        yield return new StartingValue(SettingsKeys.Quality.Name, () => Settings.HasValue(SettingsKeys.Quality), WriteQuality, IsProgress: false);
        yield return Number(SettingsKeys.Control, 0) with { IsProgress = false };
        yield return Number(SettingsKeys.SelectedCar, 0);
        yield return Number(SettingsKeys.CarStatus(0), 1); // the first car is owned
    }

    private static StartingValue Number(SettingKey<int> key, int value) =>
        new(key.Name, () => Settings.HasValue(key), () => Settings.Set(key, value));

    /// <summary>Medium, or low on the weakest graphics; the in-memory mirror stays at medium until the city applies the stored level.</summary>
    private static void WriteQuality()
    {
        Settings.Set(SettingsKeys.Quality, 1);
        Config.QUALITY = 1;
        if (Application.GraphicsTier == GraphicsTier.Tier1) Settings.Set(SettingsKeys.Quality, 0);
    }
}
