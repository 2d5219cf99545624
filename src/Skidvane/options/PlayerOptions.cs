using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>When the on-screen touch controls show on the desktop.</summary>
public enum TouchControlsMode
{
    /// <summary>Hidden until the mouse is pressed where they sit, in a bottom corner; then shown.</summary>
    Automatic,
    On,
    Off,
}

/// <summary>
/// The choices a desktop player makes in the settings panel, as stored in the settings store. Values are kept
/// within their ranges by <see cref="Checked"/>, so a damaged store never reaches the window, the mix or the car.
/// </summary>
public sealed record PlayerOptions
{
    public const float MaxDeadZone = 0.5f;

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; }
    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 1f;
    public float EffectsVolume { get; init; } = 1f;
    public TouchControlsMode TouchControls { get; init; } = TouchControlsMode.Automatic;
    public float GamepadDeadZone { get; init; } = 0.15f;
    public float SteeringSensitivity { get; init; } = 1f;
    public bool AutoPause { get; init; } = true;

    /// <summary>The player's key of each driving action (the arrows stay a second choice).</summary>
    public IReadOnlyDictionary<DriveAction, Key> Keys { get; init; } = DefaultKeys();

    /// <summary>The player's gamepad button of each driving action, none where the triggers and stick serve.</summary>
    public IReadOnlyDictionary<DriveAction, GamepadButton?> Buttons { get; init; } = DefaultButtons();

    public static Dictionary<DriveAction, Key> DefaultKeys() =>
        DriveControls.Defaults().ToDictionary(pair => pair.Key, pair => pair.Value.Key);

    public static Dictionary<DriveAction, GamepadButton?> DefaultButtons() =>
        DriveControls.Defaults().ToDictionary(pair => pair.Key, pair => pair.Value.Button);

    /// <summary>The same choices with every value brought into its range; unknown keys fall back to the defaults.</summary>
    public PlayerOptions Checked()
    {
        var defaults = new PlayerOptions();
        bool sizeOk = WindowWidth is >= 320 and <= 16384 && WindowHeight is >= 200 and <= 16384;
        return this with
        {
            WindowWidth = sizeOk ? WindowWidth : defaults.WindowWidth,
            WindowHeight = sizeOk ? WindowHeight : defaults.WindowHeight,
            MasterVolume = Level(MasterVolume, 0f, 1f, 1f),
            MusicVolume = Level(MusicVolume, 0f, 1f, 1f),
            EffectsVolume = Level(EffectsVolume, 0f, 1f, 1f),
            TouchControls = Enum.IsDefined(TouchControls) ? TouchControls : defaults.TouchControls,
            GamepadDeadZone = Level(GamepadDeadZone, 0f, MaxDeadZone, defaults.GamepadDeadZone),
            SteeringSensitivity = Level(SteeringSensitivity, DriveControls.MinSteeringSensitivity, DriveControls.MaxSteeringSensitivity, 1f),
            Keys = DefaultKeys().ToDictionary(pair => pair.Key, pair => Keys.TryGetValue(pair.Key, out Key key) && key != Key.None ? key : pair.Value),
            Buttons = DefaultButtons().ToDictionary(pair => pair.Key, pair => Buttons.TryGetValue(pair.Key, out GamepadButton? button) ? button : pair.Value),
        };
    }

    private static float Level(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Mathf.Clamp(value, min, max) : fallback;
}
