using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// This frame's input for game code. Keys read as released while the on-screen keyboard is open. The mouse is the
/// primary touch: with the left button held (or released this frame) there is one touch, finger 0.
/// </summary>
public static class Input
{
    private static InputSystem System
    {
        get
        {
            InputSystem system = GameEngine.Current.Services.Get<InputSystem>();
            system.EnsurePolled();
            return system;
        }
    }

    private static InputFrame Frame => System.Frame;
    private static bool Captured => System.KeyboardCaptured;

    public static bool GetKey(Key key) => !Captured && Frame.Key(key);
    public static bool GetKeyDown(Key key) => !Captured && Frame.KeyDown(key);
    public static bool GetKeyUp(Key key) => !Captured && Frame.KeyUp(key);

    /// <summary>A key, mouse button or gamepad button went down this frame.</summary>
    public static bool AnyKeyDown => (!Captured && Frame.AnyKeyDown) || Frame.AnyMouseDown || (Frame.GamepadConnected && Frame.AnyPadDown);

    /// <summary>
    /// The device back key: Escape, or a gamepad's B, pressed this frame. Neither counts while the on-screen
    /// keyboard is open: Escape cancels its prompt then.
    /// </summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape) || (!Captured && Frame.GamepadConnected && Frame.PadDown(GamepadButton.B));

    /// <summary>Characters typed this frame; empty while the on-screen keyboard takes them.</summary>
    public static string TypedText => Captured ? "" : Frame.TypedText;

    public static bool GetMouseButton(int button) => Frame.Mouse(CheckButton(button));
    public static bool GetMouseButtonDown(int button) => Frame.MouseDown(CheckButton(button));
    public static bool GetMouseButtonUp(int button) => Frame.MouseUp(CheckButton(button));

    /// <summary>Pointer position in window pixels, origin at the top-left.</summary>
    public static Vector2 MousePosition => Frame.MousePosition;
    public static Vector2 MouseDelta => Frame.MouseDelta;
    public static float MouseScroll => Frame.MouseScroll;
    public static Vector2 WindowSize => Frame.WindowSize;

    public static int TouchCount => Frame.Mouse(0) || Frame.MouseUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        InputFrame frame = Frame;
        TouchPhase phase = frame.MouseDown(0) ? TouchPhase.Began
            : frame.MouseUp(0) ? TouchPhase.Ended
            : frame.MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, phase, frame.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : frame.MouseDelta);
    }

    public static bool GamepadConnected => Frame.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton button) => Frame.Pad(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => Frame.PadDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => Frame.PadUp(button);

    /// <summary>A stick or trigger after the dead zone and the response curve.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => System.GetGamepadAxis(axis);

    public static float GamepadDeadZone
    {
        get => System.Gamepad.DeadZone;
        set => System.Gamepad.DeadZone = value;
    }

    /// <summary>A named axis in [-1, 1], smoothed for keys: "Horizontal", "Vertical", "Mouse X", "Mouse Y" or a registered one.</summary>
    public static float GetAxis(string name) => System.GetAxis(name);

    /// <summary>A named axis without key smoothing.</summary>
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    public static void RegisterAxis(string name, Func<float> provider) => System.RegisterAxis(name, provider);
    public static void UnregisterAxis(string name, Func<float>? provider = null) => System.UnregisterAxis(name, provider);

    private static int CheckButton(int button) =>
        button is >= 0 and <= 2 ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
