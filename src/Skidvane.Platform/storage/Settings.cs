namespace Skidvane.Platform;

/// <summary>
/// The settings store as game code reaches it: <c>Settings.GetInt("TOTAL COIN", 0)</c>, on the current engine's
/// store. The host binds the store of the data folder at start-up and tests bind <see cref="SettingsStore.InMemory"/>;
/// until one is bound every call throws, so progress is never silently dropped. The caller keeps ownership of the store.
/// </summary>
public static class Settings
{
    /// <summary>The store bound to the current engine, or null.</summary>
    public static SettingsStore? Current => GameEngine.HasCurrent ? GameEngine.Current.Services.Find<SettingsStore>() : null;

    /// <summary>Binds <paramref name="store"/> to the current engine for game code; null unbinds.</summary>
    public static void Use(SettingsStore? store)
    {
        EngineServices services = GameEngine.Current.Services;
        if (store is not null) services.Set(store);
        else if (services.Find<SettingsStore>() is { } bound) services.Remove(bound);
    }

    public static int Get(SettingKey<int> key) => Store.GetInt(key.Name, key.Default);
    public static float Get(SettingKey<float> key) => Store.GetFloat(key.Name, key.Default);
    public static string Get(SettingKey<string> key) => Store.GetString(key.Name, key.Default);
    public static bool HasKey<T>(SettingKey<T> key) => Store.HasKey(key.Name);

    /// <inheritdoc cref="SettingsStore.HasValue"/>
    public static bool HasValue<T>(SettingKey<T> key) => Store.HasValue(key);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static bool Set(SettingKey<int> key, int value) => Store.SetInt(key.Name, value);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static bool Set(SettingKey<float> key, float value) => Store.SetFloat(key.Name, value);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static bool Set(SettingKey<string> key, string value) => Store.SetString(key.Name, value);

    /// <inheritdoc cref="SettingsStore.DeleteKey"/>
    public static bool DeleteKey<T>(SettingKey<T> key) => Store.DeleteKey(key.Name);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static bool SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static bool SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static bool SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="SettingsStore.DeleteKey"/>
    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="SettingsStore.DeleteAll"/>
    public static bool DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="SettingsStore.Save"/>
    public static bool Save() => Store.Save();

    /// <inheritdoc cref="SettingsStore.BeginBatch"/>
    public static IDisposable BeginBatch() => Store.BeginBatch();

    private static SettingsStore Store => Current ?? throw new InvalidOperationException(
        "No settings store is bound: the host binds one at start-up with " +
        "Settings.Use(SettingsStore.Open(dataFolder)), and tests bind SettingsStore.InMemory().");
}
