using System.Globalization;

namespace Skidvane.Options;

/// <summary>
/// One line of the settings panel: what it shows of the options and how its "&lt;" and "&gt;" buttons step them.
/// <see cref="Name"/> names the line's objects ("MasterVolumeLess", "MasterVolumeValue", "MasterVolumeMore").
/// </summary>
public sealed record OptionRow(string Name, string Caption, Func<PlayerOptions, string> Show, Func<PlayerOptions, int, PlayerOptions> Step);

/// <summary>The settings panel's lines, in order.</summary>
public static class OptionRows
{
    /// <summary>Window sizes offered, smallest first; a stored size not among them steps to its neighbours.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    private const float VolumeStep = 0.1f;
    private const float DeadZoneStep = 0.05f;
    private const float SensitivityStep = 0.1f;

    public static IReadOnlyList<OptionRow> All { get; } =
    [
        new("WindowSize", "WINDOW SIZE", o => $"{o.WindowWidth} x {o.WindowHeight}", StepWindowSize),
        new("Fullscreen", "FULLSCREEN (ALT+ENTER)", o => OnOff(o.Fullscreen), (o, _) => o with { Fullscreen = !o.Fullscreen }),
        new("VSync", "V-SYNC", o => OnOff(o.VSync), (o, _) => o with { VSync = !o.VSync }),
        new("MasterVolume", "MASTER VOLUME", o => Percent(o.MasterVolume), (o, d) => o with { MasterVolume = Stepped(o.MasterVolume, d, VolumeStep) }),
        new("MusicVolume", "MUSIC VOLUME", o => Percent(o.MusicVolume), (o, d) => o with { MusicVolume = Stepped(o.MusicVolume, d, VolumeStep) }),
        new("EffectsVolume", "EFFECTS VOLUME", o => Percent(o.EffectsVolume), (o, d) => o with { EffectsVolume = Stepped(o.EffectsVolume, d, VolumeStep) }),
        new("TouchControls", "TOUCH CONTROLS", o => o.TouchControls.ToString().ToUpperInvariant(), StepTouchControls),
        new("DeadZone", "GAMEPAD DEAD ZONE", o => Percent(o.GamepadDeadZone), (o, d) => o with { GamepadDeadZone = Stepped(o.GamepadDeadZone, d, DeadZoneStep) }),
        new("SteeringSensitivity", "STEERING SENSITIVITY", o => Percent(o.SteeringSensitivity), (o, d) => o with { SteeringSensitivity = Stepped(o.SteeringSensitivity, d, SensitivityStep) }),
        new("AutoPause", "PAUSE WHEN THE WINDOW IS LEFT", o => OnOff(o.AutoPause), (o, _) => o with { AutoPause = !o.AutoPause }),
    ];

    private static PlayerOptions StepWindowSize(PlayerOptions options, int direction)
    {
        int area = options.WindowWidth * options.WindowHeight;
        (int Width, int Height) next = direction > 0
            ? WindowSizes.FirstOrDefault(s => s.Width * s.Height > area, WindowSizes[^1])
            : WindowSizes.LastOrDefault(s => s.Width * s.Height < area, WindowSizes[0]);
        return options with { WindowWidth = next.Width, WindowHeight = next.Height, Fullscreen = false };
    }

    private static PlayerOptions StepTouchControls(PlayerOptions options, int direction)
    {
        int count = Enum.GetValues<TouchControlsMode>().Length;
        return options with { TouchControls = (TouchControlsMode)(((int)options.TouchControls + direction + count) % count) };
    }

    /// <summary>One step up or down, rounded to the step so repeated presses land on whole steps.</summary>
    private static float Stepped(float value, int direction, float step) => MathF.Round((value + direction * step) / step) * step;

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Percent(float value) => (value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
}
