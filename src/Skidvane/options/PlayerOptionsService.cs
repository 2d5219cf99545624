using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>
/// The player's options of one run: loaded from the settings store when the game starts, changed by the settings
/// panel (each change stored at once) and applied to the mix, the gamepad, the driving controls and the window.
/// </summary>
public sealed class PlayerOptionsService
{
    public static PlayerOptionsService Current => GameEngine.Current.Services.GetOrAdd(static () => new PlayerOptionsService());

    public PlayerOptions Options { get; private set; } = new();

    /// <summary>
    /// A script or the benchmark drives this run: nobody is there to resume it, so losing the window's focus (to
    /// another window on a shared display) never pauses it.
    /// </summary>
    public bool Unattended { get; set; }

    /// <summary>Raised with the new options after each change.</summary>
    public event Action<PlayerOptions>? Changed;

    /// <summary>Reads the stored options and applies the mix and the controls; the window takes its own with <see cref="ApplyWindow"/>.</summary>
    public void Load()
    {
        Options = PlayerOptionsStore.Load();
        ApplyMixAndControls();
    }

    /// <summary>Stores and applies <paramref name="edit"/> of the current options, brought into range.</summary>
    public void Change(Func<PlayerOptions, PlayerOptions> edit)
    {
        PlayerOptions before = Options;
        Options = edit(Options).Checked();
        PlayerOptionsStore.Save(Options);
        ApplyMixAndControls();
        if (before.WindowWidth != Options.WindowWidth || before.WindowHeight != Options.WindowHeight
            || before.Fullscreen != Options.Fullscreen || before.VSync != Options.VSync) ApplyWindow();
        Changed?.Invoke(Options);
    }

    private void ApplyMixAndControls()
    {
        GameEngine engine = GameEngine.Current;
        if (engine.Services.Find<AudioSystem>() is { } audio)
        {
            audio.Mix.Master = Options.MasterVolume;
            audio.Mix.Music = Options.MusicVolume;
            audio.Mix.Effects = Options.EffectsVolume;
        }
        if (engine.Services.Find<InputSystem>() is { } input) input.Gamepad.DeadZone = Options.GamepadDeadZone;
        DriveControls controls = DriveControls.Of(engine);
        controls.SteeringSensitivity = Options.SteeringSensitivity;
        foreach ((DriveAction action, DriveBinding binding) in DriveControls.Defaults())
            controls[action] = binding with { Key = Options.Keys[action], Button = Options.Buttons[action] };
    }

    /// <summary>Gives the open window the stored size, fullscreen and v-sync; nothing without a window.</summary>
    public void ApplyWindow()
    {
        if (GameEngine.Current.Services.Find<IWindowControl>() is not { } window) return;
        window.SetVSync(Options.VSync);
        if (Options.Fullscreen) window.SetFullscreen(true);
        else window.SetWindowSize(Options.WindowWidth, Options.WindowHeight);
    }
}
