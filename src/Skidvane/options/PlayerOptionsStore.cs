/*
 * Loads and saves the player's options through the Settings store. Load starts from a fresh
 * PlayerOptions, replaces each default for which a usable setting exists, and passes the result
 * through Checked, so callers get values in range. Save writes the choices back in the same form.
 * Flags are stored as 0 or 1, the touch-controls mode as its number, and keys and gamepad buttons
 * as enum names, with one setting per action.
 */
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>Reads and writes <see cref="PlayerOptions"/> in the settings store, one key per choice.</summary>
public static class PlayerOptionsStore
{
    public static PlayerOptions Load()
    {
        // Supplies the fallbacks, and its Keys and Buttons also decide which actions are read.
        var d = new PlayerOptions();
        return new PlayerOptions
        {
            WindowWidth = Read(SettingsKeys.OptionWindowWidth, d.WindowWidth),
            WindowHeight = Read(SettingsKeys.OptionWindowHeight, d.WindowHeight),
            Fullscreen = Read(SettingsKeys.OptionFullscreen, d.Fullscreen ? 1 : 0) != 0,
            VSync = Read(SettingsKeys.OptionVSync, d.VSync ? 1 : 0) != 0,
            MasterVolume = Read(SettingsKeys.OptionMasterVolume, d.MasterVolume),
            MusicVolume = Read(SettingsKeys.OptionMusicVolume, d.MusicVolume),
            EffectsVolume = Read(SettingsKeys.OptionEffectsVolume, d.EffectsVolume),
            TouchControls = (TouchControlsMode)Read(SettingsKeys.OptionTouchControls, (int)d.TouchControls),
            GamepadDeadZone = Read(SettingsKeys.OptionDeadZone, d.GamepadDeadZone),
            SteeringSensitivity = Read(SettingsKeys.OptionSteeringSensitivity, d.SteeringSensitivity),
            AutoPause = Read(SettingsKeys.OptionAutoPause, d.AutoPause ? 1 : 0) != 0,
            Keys = d.Keys.ToDictionary(pair => pair.Key, pair => ReadKey(pair.Key, pair.Value)),
            Buttons = d.Buttons.ToDictionary(pair => pair.Key, pair => ReadButton(pair.Key, pair.Value)),
        }.Checked();
    }

    /// <summary>
    /// Writes the values as given, without a range check; PlayerOptionsService.Change calls Checked
    /// first.
    /// </summary>
    public static void Save(PlayerOptions options)
    {
        Settings.Set(SettingsKeys.OptionWindowWidth, options.WindowWidth);
        Settings.Set(SettingsKeys.OptionWindowHeight, options.WindowHeight);
        Settings.Set(SettingsKeys.OptionFullscreen, options.Fullscreen ? 1 : 0);
        Settings.Set(SettingsKeys.OptionVSync, options.VSync ? 1 : 0);
        Settings.Set(SettingsKeys.OptionMasterVolume, options.MasterVolume);
        Settings.Set(SettingsKeys.OptionMusicVolume, options.MusicVolume);
        Settings.Set(SettingsKeys.OptionEffectsVolume, options.EffectsVolume);
        Settings.Set(SettingsKeys.OptionTouchControls, (int)options.TouchControls);
        Settings.Set(SettingsKeys.OptionDeadZone, options.GamepadDeadZone);
        Settings.Set(SettingsKeys.OptionSteeringSensitivity, options.SteeringSensitivity);
        Settings.Set(SettingsKeys.OptionAutoPause, options.AutoPause ? 1 : 0);
        // Names survive a reordering of the enums, but renaming an action or a key makes its
        // stored binding fall back to the default.
        foreach ((DriveAction action, Key key) in options.Keys) Settings.Set(SettingsKeys.OptionKey(action.ToString()), key.ToString());
        foreach ((DriveAction action, GamepadButton? button) in options.Buttons)
            Settings.Set(SettingsKeys.OptionButton(action.ToString()), button?.ToString() ?? "");
    }

    /// <summary>
    /// HasKey separates a missing setting from a stored 0, which is kept: AutoPause saved as 0
    /// stays off although its default is on.
    /// </summary>
    private static int Read(SettingKey<int> key, int fallback) => Settings.HasKey(key) ? Settings.Get(key) : fallback;
    private static float Read(SettingKey<float> key, float fallback) => Settings.HasKey(key) ? Settings.Get(key) : fallback;

    private static Key ReadKey(DriveAction action, Key fallback)
    {
        SettingKey<string> key = SettingsKeys.OptionKey(action.ToString());
        if (!Settings.HasKey(key)) return fallback;
        string stored = Settings.Get(key);
        // TryParse also accepts a number as text, so IsDefined must reject numbers that match no
        // enum value. Key.None is refused so that the action keeps a key.
        if (Enum.TryParse(stored, out Key parsed) && Enum.IsDefined(parsed) && parsed != Key.None) return parsed;
        Log.Warning($"The stored key '{stored}' of {action} is not a key; {fallback} drives it.");
        return fallback;
    }

    private static GamepadButton? ReadButton(DriveAction action, GamepadButton? fallback)
    {
        SettingKey<string> key = SettingsKeys.OptionButton(action.ToString());
        if (!Settings.HasKey(key)) return fallback;
        string stored = Settings.Get(key);
        // Empty text is what Save writes for no button, so it must return before parsing, which
        // would fail and bring back the default. A missing setting does give the default.
        if (stored.Length == 0) return null;
        if (Enum.TryParse(stored, out GamepadButton parsed) && Enum.IsDefined(parsed)) return parsed;
        Log.Warning($"The stored gamepad button '{stored}' of {action} is not a button; the default drives it.");
        return fallback;
    }
}
