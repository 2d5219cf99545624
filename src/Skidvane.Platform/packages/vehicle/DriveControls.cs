namespace Skidvane.Platform;

/// <summary>What the driver can ask of the car with a key or a gamepad button.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake }

/// <summary>The keys and gamepad buttons of one action: the player's choice first, then a fixed second key and button.</summary>
public readonly record struct DriveBinding(Key Key, Key AltKey = Key.None, GamepadButton? Button = null, GamepadButton? AltButton = null)
{
    public bool Held(bool pad) =>
        (Key != Key.None && Input.GetKey(Key)) || (AltKey != Key.None && Input.GetKey(AltKey))
        || (pad && ((Button is { } button && Input.GetGamepadButton(button)) || (AltButton is { } alt && Input.GetGamepadButton(alt))));
}

/// <summary>
/// The driving controls the player chose: a binding per action and how strongly the stick steers. One per engine
/// (<see cref="Of"/>); an engine nobody configured drives with the defaults of <see cref="DriverDeviceReader"/>.
/// </summary>
public sealed class DriveControls
{
    public const float MinSteeringSensitivity = 0.5f;
    public const float MaxSteeringSensitivity = 2f;

    private readonly Dictionary<DriveAction, DriveBinding> _bindings = Defaults();
    private float _steeringSensitivity = 1f;

    public static DriveControls Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new DriveControls());

    public static Dictionary<DriveAction, DriveBinding> Defaults() => new()
    {
        [DriveAction.Throttle] = new(Key.W, Key.Up),
        [DriveAction.Brake] = new(Key.S, Key.Down),
        [DriveAction.SteerLeft] = new(Key.A, Key.Left),
        [DriveAction.SteerRight] = new(Key.D, Key.Right),
        [DriveAction.Handbrake] = new(Key.Space, Key.None, GamepadButton.A, GamepadButton.X),
    };

    public DriveBinding this[DriveAction action]
    {
        get => _bindings[action];
        set => _bindings[action] = value;
    }

    /// <summary>Multiplies the stick's steering, in [0.5, 2]; 1 steers as the stick reads.</summary>
    public float SteeringSensitivity
    {
        get => _steeringSensitivity;
        set => _steeringSensitivity = float.IsFinite(value) ? Mathf.Clamp(value, MinSteeringSensitivity, MaxSteeringSensitivity) : 1f;
    }
}
