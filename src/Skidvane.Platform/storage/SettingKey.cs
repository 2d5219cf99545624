namespace Skidvane.Platform;

/// <summary>
/// A key of the settings store with its type and the value a read of an absent key falls back to, so that the
/// name and the default live in one place: <c>Settings.Get(SettingsKeys.TotalCoin)</c>.
/// </summary>
public sealed record SettingKey<T>(string Name, T Default)
{
    public override string ToString() => Name;
}
