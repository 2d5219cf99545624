using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>
/// The settings panel and its controls panel, over whatever scene runs. <see cref="Open"/> is the one way in, from
/// any scene: it builds the panel into the scene the first time and shows it. The controls panel rebinds a driving
/// action: its key button waits for the next key (Escape cancels), its gamepad button for the next pad button.
/// </summary>
public sealed class OptionsPanel : Component
{
    public const string CanvasName = "OptionsCanvas";

    internal GameObject? SettingsWindow;
    internal GameObject? ControlsWindow;
    internal Text? ControlsHint;
    internal readonly Dictionary<string, Text> Values = new();
    internal readonly Dictionary<DriveAction, (Text Key, Text Button)> Bindings = new();

    /// <summary>The action and device waiting for the player's next press; null when none.</summary>
    public (DriveAction Action, bool Gamepad)? Rebinding { get; private set; }

    public bool IsOpen => GameObject.ActiveInHierarchy;

    /// <summary>The panel of the running scene, if it was ever opened there.</summary>
    public static OptionsPanel? Find() => GameObject.FindObjectOfType<OptionsPanel>(includeInactive: true);

    /// <summary>Shows the settings panel in the running scene, building it on first use.</summary>
    public static OptionsPanel Open()
    {
        OptionsPanel panel = Find() ?? OptionsPanelBuilder.Build();
        panel.GameObject.SetActive(true);
        panel.ShowControls(false);
        return panel;
    }

    public void Close()
    {
        Rebinding = null;
        GameObject.SetActive(false);
    }

    public void ShowControls(bool controls)
    {
        Rebinding = null;
        SettingsWindow?.SetActive(!controls);
        ControlsWindow?.SetActive(controls);
        Refresh();
    }

    public void Step(OptionRow row, int direction) => PlayerOptionsService.Current.Change(o => row.Step(o, direction));

    public void StartRebinding(DriveAction action, bool gamepad)
    {
        Rebinding = (action, gamepad);
        Refresh();
    }

    public void ResetControls() => PlayerOptionsService.Current.Change(o => o with
    {
        Keys = PlayerOptions.DefaultKeys(),
        Buttons = PlayerOptions.DefaultButtons(),
    });

    protected override void OnEnable() => PlayerOptionsService.Current.Changed += OnChanged;

    protected override void OnDisable() => PlayerOptionsService.Current.Changed -= OnChanged;

    protected override void Update()
    {
        if (Rebinding is { } wanted)
        {
            CaptureBinding(wanted.Action, wanted.Gamepad);
            return;
        }
        if (!Input.BackKeyDown) return;
        if (ControlsWindow is { ActiveSelf: true }) ShowControls(false);
        else Close();
    }

    private void CaptureBinding(DriveAction action, bool gamepad)
    {
        if (Input.BackKeyDown)
        {
            Rebinding = null;
            Refresh();
            return;
        }
        if (gamepad)
        {
            foreach (GamepadButton button in Enum.GetValues<GamepadButton>())
                if (Input.GetGamepadButtonDown(button)) Bind(o => o with { Buttons = With(o.Buttons, action, button) });
            return;
        }
        foreach (Key key in Enum.GetValues<Key>())
            if (key != Key.None && Input.GetKeyDown(key)) Bind(o => o with { Keys = With(o.Keys, action, key) });
    }

    private void Bind(Func<PlayerOptions, PlayerOptions> edit)
    {
        Rebinding = null;
        PlayerOptionsService.Current.Change(edit);
    }

    private static Dictionary<DriveAction, T> With<T>(IReadOnlyDictionary<DriveAction, T> map, DriveAction action, T value) =>
        new(map) { [action] = value };

    private void OnChanged(PlayerOptions options) => Refresh();

    private void Refresh()
    {
        PlayerOptions options = PlayerOptionsService.Current.Options;
        foreach (OptionRow row in OptionRows.All)
            if (Values.TryGetValue(row.Name, out Text? value)) value.Content = row.Show(options);
        foreach ((DriveAction action, (Text key, Text button)) in Bindings)
        {
            bool waiting = Rebinding?.Action == action;
            key.Content = waiting && Rebinding?.Gamepad == false ? "PRESS A KEY" : KeyName(options.Keys[action]);
            button.Content = waiting && Rebinding?.Gamepad == true ? "PRESS A BUTTON" : ButtonName(options.Buttons[action]);
        }
        if (ControlsHint is not null)
            ControlsHint.Content = Rebinding is { } r
                ? $"{OptionsPanelBuilder.ActionCaption(r.Action)}: {(r.Gamepad ? "PRESS A GAMEPAD BUTTON" : "PRESS A KEY")}; ESCAPE CANCELS"
                : "PRESS A KEY OR BUTTON BOX TO CHANGE IT; THE ARROWS AND THE TRIGGERS ALWAYS DRIVE TOO";
    }

    public static string KeyName(Key key) => key.ToString().Replace("Alpha", "", StringComparison.Ordinal).ToUpperInvariant();

    public static string ButtonName(GamepadButton? button) => button is { } b ? "PAD " + b.ToString().ToUpperInvariant() : "-";
}
