using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The device state of this frame and of the previous one, from which presses and releases are derived. A press
/// that begins and ends between two polls is never seen: scripts and tests hold a key for at least one frame.
/// </summary>
internal sealed class InputFrame
{
    private HashSet<Key> _keys = new(), _previousKeys = new();
    private HashSet<GamepadButton> _pad = new(), _previousPad = new();
    private readonly bool[] _mouse = new bool[3], _previousMouse = new bool[3];
    private readonly float[] _axes = new float[6];
    private bool _hasMousePosition;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseScroll { get; private set; }
    public string TypedText { get; private set; } = "";
    public bool GamepadConnected { get; private set; }
    public Vector2 WindowSize { get; private set; } = new(1920, 1080);

    public bool Key(Key key) => _keys.Contains(key);
    public bool KeyDown(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);
    public bool KeyUp(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);
    public bool AnyKeyDown => _keys.Any(k => !_previousKeys.Contains(k));

    public bool Mouse(int button) => _mouse[button];
    public bool MouseDown(int button) => _mouse[button] && !_previousMouse[button];
    public bool MouseUp(int button) => !_mouse[button] && _previousMouse[button];
    public bool AnyMouseDown => MouseDown(0) || MouseDown(1) || MouseDown(2);

    public bool Pad(GamepadButton button) => _pad.Contains(button);
    public bool PadDown(GamepadButton button) => _pad.Contains(button) && !_previousPad.Contains(button);
    public bool PadUp(GamepadButton button) => !_pad.Contains(button) && _previousPad.Contains(button);
    public bool AnyPadDown => _pad.Any(b => !_previousPad.Contains(b));
    public float PadAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>Takes the new device state. An unfocused window reads as nothing held, so no key stays stuck.</summary>
    public void Advance(RawInput raw)
    {
        (_previousKeys, _keys) = (_keys, _previousKeys);
        (_previousPad, _pad) = (_pad, _previousPad);
        Array.Copy(_mouse, _previousMouse, _mouse.Length);
        _keys.Clear();
        _pad.Clear();
        Array.Clear(_mouse);
        Array.Clear(_axes);

        bool focused = raw.WindowFocused;
        if (focused)
        {
            // A loop over the set itself: UnionWith takes any sequence and boxes the set's enumerator every frame.
            foreach (Key key in raw.KeysHeld) _keys.Add(key);
            for (int i = 0; i < _mouse.Length && i < raw.MouseButtonsHeld.Length; i++) _mouse[i] = raw.MouseButtonsHeld[i];
        }

        GamepadConnected = raw.GamepadConnected;
        if (focused && raw.GamepadConnected)
        {
            _pad.UnionWith(raw.GamepadButtonsHeld);
            for (int i = 0; i < _axes.Length && i < raw.GamepadAxes.Length; i++)
                _axes[i] = float.IsFinite(raw.GamepadAxes[i]) ? Mathf.Clamp(raw.GamepadAxes[i], -1f, 1f) : 0f;
        }

        Vector2 position = Finite(raw.MousePosition) ? raw.MousePosition : MousePosition;
        MouseDelta = _hasMousePosition ? position - MousePosition : Vector2.Zero;
        MousePosition = position;
        _hasMousePosition = true;
        MouseScroll = focused && float.IsFinite(raw.MouseWheel) ? raw.MouseWheel : 0f;
        TypedText = focused ? new string(raw.TypedCharacters.ToArray()) : "";
        if (Finite(raw.WindowSize) && raw.WindowSize.X >= 1f && raw.WindowSize.Y >= 1f) WindowSize = raw.WindowSize;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
