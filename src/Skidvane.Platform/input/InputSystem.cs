using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Keyboard, mouse, gamepad and the on-screen keyboard for one engine. The backend (or a script or test) fills
/// <see cref="Raw"/> before each frame; at the start of the frame this system takes that state, derives presses and
/// releases against the previous frame, steps the key-driven axes and clears what only lasts one frame (wheel, typed
/// text). Game code reads it through the static <see cref="Input"/>.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private readonly Dictionary<string, KeyAxis> _keyAxes = new();
    private readonly Dictionary<string, Func<float>> _providers = new();
    private readonly HashSet<string> _evaluating = new();
    private readonly HashSet<string> _reportedUnknown = new();
    private long _polledFrame = -1;

    public InputSystem()
    {
        _keyHeld = Frame.Key;
        AddKeyAxis(new KeyAxis(Horizontal, [Key.A, Key.Left], [Key.D, Key.Right]));
        AddKeyAxis(new KeyAxis(Vertical, [Key.S, Key.Down], [Key.W, Key.Up]));
    }

    public RawInput Raw { get; } = new();
    public GamepadResponse Gamepad { get; } = new();
    public OnScreenKeyboardState Keyboard { get; } = new();

    /// <summary>"Mouse X" and "Mouse Y" per pixel of mouse movement.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    /// <summary>True this frame when the on-screen keyboard had the keyboard, so game code saw no keys.</summary>
    public bool KeyboardCaptured { get; private set; }

    internal InputFrame Frame { get; } = new();

    /// <summary>Whether a key is held this frame, made once so that stepping the key axes allocates nothing.</summary>
    private readonly Func<Key, bool> _keyHeld;

    /// <summary>Adds or replaces a key-driven axis (remapped controls use this).</summary>
    public void AddKeyAxis(KeyAxis axis) => _keyAxes[axis.Name] = axis;

    public KeyAxis? GetKeyAxis(string name) => _keyAxes.GetValueOrDefault(name);

    /// <summary>
    /// Makes <paramref name="provider"/> the source of a named axis, for <see cref="GetAxis"/> and <see cref="GetAxisRaw"/>
    /// alike. A provider may read the same axis through <see cref="Input.GetAxis"/> to fall back on the built-in one.
    /// </summary>
    public void RegisterAxis(string name, Func<float> provider)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _providers[name] = provider ?? throw new ArgumentNullException(nameof(provider));
    }

    /// <summary>Removes a provider, but only the one given, so a later registration survives an earlier owner's clean-up.</summary>
    public void UnregisterAxis(string name, Func<float>? provider = null)
    {
        if (provider is null || (_providers.TryGetValue(name, out Func<float>? current) && current == provider)) _providers.Remove(name);
    }

    public float GetAxis(string name) => ReadAxis(name, raw: false);
    public float GetAxisRaw(string name) => ReadAxis(name, raw: true);

    /// <summary>The axis as the devices give it, ignoring registered providers.</summary>
    public float GetBuiltInAxis(string name, bool raw = false)
    {
        if (BuiltInAxis(name, raw) is float value) return value;
        if (_reportedUnknown.Add(name)) Log.Error($"Input axis '{name}' is not set up.");
        return 0f;
    }

    public Vector2 GamepadStick(bool left)
    {
        if (!Frame.GamepadConnected) return Vector2.Zero;
        Vector2 raw = left
            ? new Vector2(Frame.PadAxis(GamepadAxis.LeftX), Frame.PadAxis(GamepadAxis.LeftY))
            : new Vector2(Frame.PadAxis(GamepadAxis.RightX), Frame.PadAxis(GamepadAxis.RightY));
        return Gamepad.Stick(raw);
    }

    public float GetGamepadAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => GamepadStick(true).X,
        GamepadAxis.LeftY => GamepadStick(true).Y,
        GamepadAxis.RightX => GamepadStick(false).X,
        GamepadAxis.RightY => GamepadStick(false).Y,
        _ => Frame.GamepadConnected ? Gamepad.Trigger(Frame.PadAxis(axis)) : 0f,
    };

    protected internal override void EarlyUpdate() => EnsurePolled();

    /// <summary>Polls once per frame, whichever system asks first.</summary>
    internal void EnsurePolled()
    {
        long frame = Engine.Time.FrameCount;
        if (_polledFrame == frame) return;
        _polledFrame = frame;
        Frame.Advance(Raw);
        Raw.EndFrame();
        float delta = Engine.Time.UnscaledDeltaTime;
        KeyboardCaptured = Keyboard.Process(Frame, delta);
        foreach (KeyAxis axis in _keyAxes.Values)
        {
            if (KeyboardCaptured) axis.Reset();
            else axis.Step(_keyHeld, delta);
        }
    }

    private float ReadAxis(string name, bool raw)
    {
        if (_providers.TryGetValue(name, out Func<float>? provider) && _evaluating.Add(name))
        {
            try
            {
                return provider();
            }
            finally
            {
                _evaluating.Remove(name);
            }
        }
        return GetBuiltInAxis(name, raw);
    }

    private float? BuiltInAxis(string name, bool raw)
    {
        if (name == MouseX) return Frame.MouseDelta.X * MouseAxisScale;
        if (name == MouseY) return -Frame.MouseDelta.Y * MouseAxisScale;
        if (!_keyAxes.TryGetValue(name, out KeyAxis? keys)) return null;
        float fromKeys = raw ? keys.Raw : keys.Value;
        float fromStick = name switch
        {
            Horizontal => GamepadStick(true).X,
            Vertical => GamepadStick(true).Y,
            _ => 0f,
        };
        return MathF.Abs(fromStick) > MathF.Abs(fromKeys) ? fromStick : fromKeys;
    }
}
