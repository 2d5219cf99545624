namespace Skidvane.Platform;

/// <summary>Keyboard keys the game and scripts use, by their usual names.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Home, End, PageUp, PageDown, Minus, Equals,
}

/// <summary>Buttons of a gamepad in the common layout (A at the bottom of the face buttons).</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Analogue axes of a gamepad: sticks in [-1, 1] (up is positive Y), triggers in [0, 1].</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
