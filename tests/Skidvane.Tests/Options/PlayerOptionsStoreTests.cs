/*
 * Follows player options through the settings store: a change made in one headless run must be
 * read back by a second run over the same store, an empty store must give the defaults, and
 * unreadable or out-of-range values must load as usable ones. The tests enter a HeadlessHost first
 * and then read with PlayerOptionsStore.Load, so the asserts see what the stored keys turn into.
 * The second class opens the panel in the garage scene and follows one press to the stored value,
 * the label and the closing of the panel.
 */
using Skidvane.Options;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Options;

/// <summary>The options as the settings store keeps them between runs, and what a damaged store reads as.</summary>
public sealed class PlayerOptionsStoreTests
{
    [Fact]
    public void ChoicesMadeInOneRunAreTheNextRunsOptions()
    {
        // Both hosts get this one in-memory store. The first host is disposed at the end of its
        // using block, so its run is over before the second begins.
        var store = SettingsStore.InMemory();
        using (var first = new HeadlessHost(new HeadlessOptions { Store = store }))
        {
            first.Enter();
            // A with expression copies only the references to the dictionaries, so each is rebuilt
            // from the old one before a single entry is replaced. The other bindings must come
            // through, which the check on Throttle, still W, proves below.
            PlayerOptionsService.Current.Change(o => o with
            {
                WindowWidth = 1920,
                WindowHeight = 1080,
                VSync = true,
                MusicVolume = 0.3f,
                TouchControls = TouchControlsMode.Off,
                AutoPause = false,
                Keys = new Dictionary<DriveAction, Key>(o.Keys) { [DriveAction.Handbrake] = Key.LeftShift },
                Buttons = new Dictionary<DriveAction, GamepadButton?>(o.Buttons) { [DriveAction.Handbrake] = GamepadButton.B },
            });
        }

        using var second = new HeadlessHost(new HeadlessOptions { Store = store });
        second.Enter();
        PlayerOptions loaded = PlayerOptionsStore.Load();
        Assert.Equal((1920, 1080, true, 0.3f), (loaded.WindowWidth, loaded.WindowHeight, loaded.VSync, loaded.MusicVolume));
        Assert.Equal((TouchControlsMode.Off, false), (loaded.TouchControls, loaded.AutoPause));
        Assert.Equal(Key.LeftShift, loaded.Keys[DriveAction.Handbrake]);
        Assert.Equal(GamepadButton.B, loaded.Buttons[DriveAction.Handbrake]);
        Assert.Equal(Key.W, loaded.Keys[DriveAction.Throttle]);
    }

    [Fact]
    public void AFreshProfileDrivesWithTheUsualControls()
    {
        using var host = new HeadlessHost();
        host.Enter();
        PlayerOptions loaded = PlayerOptionsStore.Load();

        Assert.Equal((1280, 720, false, false), (loaded.WindowWidth, loaded.WindowHeight, loaded.Fullscreen, loaded.VSync));
        Assert.Equal((1f, 1f, 1f), (loaded.MasterVolume, loaded.MusicVolume, loaded.EffectsVolume));
        Assert.Equal((TouchControlsMode.Automatic, 0.15f, 1f, true), (loaded.TouchControls, loaded.GamepadDeadZone, loaded.SteeringSensitivity, loaded.AutoPause));
        // Enum.GetValues returns the actions in the order of their numeric values, so this also
        // pins the order of DriveAction: reordering the enum fails here even if no binding
        // changed.
        Assert.Equal([Key.W, Key.S, Key.A, Key.D, Key.Space], Enum.GetValues<DriveAction>().Select(a => loaded.Keys[a]));
        Assert.Equal(GamepadButton.A, loaded.Buttons[DriveAction.Handbrake]);
    }

    // Values a hand-edited or damaged store may hold: each reads as something the game can use.
    [Theory]
    [InlineData("OPTION MASTER VOLUME", "7", "MasterVolume", "1")]
    [InlineData("OPTION MUSIC VOLUME", "-2", "MusicVolume", "0")]
    [InlineData("OPTION DEAD ZONE", "0.95", "GamepadDeadZone", "0.5")]
    [InlineData("OPTION STEERING SENSITIVITY", "0", "SteeringSensitivity", "0.5")]
    [InlineData("OPTION TOUCH CONTROLS", "9", "TouchControls", "Automatic")]
    [InlineData("OPTION WINDOW WIDTH", "12", "WindowWidth", "1280")]
    [InlineData("OPTION KEY Throttle", "Banana", "Throttle key", "W")]
    [InlineData("OPTION KEY Throttle", "None", "Throttle key", "W")]
    [InlineData("OPTION BUTTON Handbrake", "Z", "Handbrake button", "A")]
    [InlineData("OPTION BUTTON Handbrake", "", "Handbrake button", "")]
    public void ADamagedStoredValueReadsAsOneInRange(string key, string stored, string option, string expected)
    {
        using var host = new HeadlessHost();
        host.Enter();
        // The value is written with the type its key is stored as: "0.95" goes in as a float, "9"
        // for the touch mode as an int, and "Banana" as a string. Key and button rows are kept out
        // of the numeric branch even if their text would parse.
        if (float.TryParse(stored, System.Globalization.CultureInfo.InvariantCulture, out float number) && !key.Contains("KEY") && !key.Contains("BUTTON"))
        {
            if (key is "OPTION TOUCH CONTROLS" or "OPTION WINDOW WIDTH") host.Store.SetInt(key, (int)number);
            else host.Store.SetFloat(key, number);
        }
        else host.Store.SetString(key, stored);

        PlayerOptions loaded = PlayerOptionsStore.Load();
        // Brings each option to text so that one expected string serves every row. An action
        // without a button is null and becomes "", so the empty stored button must load as no
        // button, while the unknown name "Z" falls back to A.
        string read = option switch
        {
            "MasterVolume" => Text(loaded.MasterVolume),
            "MusicVolume" => Text(loaded.MusicVolume),
            "GamepadDeadZone" => Text(loaded.GamepadDeadZone),
            "SteeringSensitivity" => Text(loaded.SteeringSensitivity),
            "TouchControls" => loaded.TouchControls.ToString(),
            "WindowWidth" => loaded.WindowWidth.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Throttle key" => loaded.Keys[DriveAction.Throttle].ToString(),
            _ => loaded.Buttons[DriveAction.Handbrake]?.ToString() ?? "",
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Gives at most two decimals and no trailing zeros, so 0.5f reads "0.5" and 1f reads "1". The
    /// invariant culture keeps the point on machines that write a decimal comma.
    /// </summary>
    private static string Text(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The settings panel opened over the garage, as the menu opens it: the same panel as over the city.</summary>
public sealed class OptionsPanelInTheGarageTests
{
    [Fact]
    public void TheSettingsPanelOpensOverTheGarageStoresAChoiceAndClosesWithEscape()
    {
        using var garage = new GarageHarness();
        garage.Enter();
        OptionsPanel panel = OptionsPanel.Open();
        garage.Frames(1);
        Assert.True(garage.Find("OptionsWindow").ActiveInHierarchy);

        Assert.True(garage.Press("EffectsVolumeLess"));
        garage.Frames(1);
        // One press takes the volume from 1 to 0.9. The fallback of 1 makes a key that was never
        // written fail, and comparing to three decimals absorbs the rounding of the float step.
        Assert.Equal(0.9f, garage.Store.GetFloat("OPTION EFFECTS VOLUME", 1f), 3);
        Assert.Equal("90%", garage.Find("EffectsVolumeValue").GetComponent<Text>()!.Content);

        garage.Input.KeysHeld.Add(Key.Escape);
        garage.Frames(1);
        Assert.False(panel.IsOpen);
        Assert.Same(panel, OptionsPanel.Open()); // built once per scene
    }
}
