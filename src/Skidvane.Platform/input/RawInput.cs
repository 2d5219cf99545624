using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// What the backend (window, script player or test) reports for the coming frame: the whole device state, not
/// events. The input system derives presses and releases by comparing it with the previous frame.
/// </summary>
public sealed class RawInput
{
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Pointer position in window pixels, origin at the top-left.</summary>
    public Vector2 MousePosition { get; set; }
    public bool[] MouseButtonsHeld { get; } = new bool[3];
    public float MouseWheel { get; set; }

    /// <summary>Characters typed this frame, for text entry.</summary>
    public List<char> TypedCharacters { get; } = new();

    public bool GamepadConnected { get; set; }
    public HashSet<GamepadButton> GamepadButtonsHeld { get; } = new();
    public float[] GamepadAxes { get; } = new float[6];

    /// <summary>Window size in pixels; the UI scales its 1920×1080 reference to it.</summary>
    public Vector2 WindowSize { get; set; } = new(1920, 1080);

    public bool WindowFocused { get; set; } = true;

    /// <summary>Clears what only lasts one frame (wheel and typed text).</summary>
    public void EndFrame()
    {
        MouseWheel = 0f;
        TypedCharacters.Clear();
    }
}
